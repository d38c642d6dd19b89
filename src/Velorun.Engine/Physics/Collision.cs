using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// What a contact handler learns about the other side. The engine reuses one instance for every call:
/// copy what you need, do not keep the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body; null for static scenery.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other side's velocity minus this side's, both taken before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>A world point where the two touch.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one.</summary>
    public Vector3 ContactNormal { get; internal set; }
}
