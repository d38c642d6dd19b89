using System.Numerics;

namespace Velorun.Engine;

/// <summary>The running host's physics: gravity, which layers meet, and ray casts.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public const int AllLayers = ~0;

    /// <summary>World gravity in m/s² ((0, −9.81, 0) by default).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.ForCurrentHost()?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (PhysicsWorld.ForCurrentHost() is { } world)
            {
                world.Gravity = value;
            }
        }
    }

    /// <summary>Whether ray casts see trigger volumes when they do not say (false by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.ForCurrentHost()?.QueriesHitTriggers ?? false;
        set
        {
            if (PhysicsWorld.ForCurrentHost() is { } world)
            {
                world.QueriesHitTriggers = value;
            }
        }
    }

    /// <summary>
    /// Readies library bodies for <paramref name="count"/> colliders and bodies that join the physics later (a
    /// world's inactive copies), so that their first appearance while racing makes none.
    /// </summary>
    public static void ReserveBodies(int count) => PhysicsWorld.ForCurrentHost()?.ReserveBodies(count);

    /// <summary>True when a ray from <paramref name="origin"/> meets a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets on a layer in <paramref name="layerMask"/>. Disabled
    /// colliders are never hit, triggers only when asked, and a collider the ray starts inside is passed through.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var world = PhysicsWorld.ForCurrentHost();
        if (world is null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>Makes colliders on the two layers pass through each other (or meet again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.ForCurrentHost()?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && PhysicsWorld.ForCurrentHost() is { } world && !world.LayersCollide(layer1, layer2);

    /// <summary>Brings transforms moved since the last step into the world now (ray casts do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.ForCurrentHost()?.SyncTransforms();
}
