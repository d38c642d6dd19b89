namespace Velorun.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object stays a live C# reference but tests as absent through <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int lastInstanceId;

    private string name = "";

    // Given on first request, so a copy gets its own.
    [NonSerialized]
    private int instanceId;

    /// <summary>The object's name. Components share their game object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>A number no other engine object of this run shares.</summary>
    public int GetInstanceID()
    {
        if (instanceId == 0)
        {
            instanceId = Interlocked.Increment(ref lastInstanceId);
        }
        return instanceId;
    }

    /// <summary>True once the object has been torn down.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a <see cref="Destroy(EngineObject?)"/> call until the end of the frame tears it down.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (at once when no host is running).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive() || obj!.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        var host = GameHost.Current;
        if (host is null || !host.IsInFrame)
        {
            obj.DestroyNow();
            return;
        }
        host.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (delay <= 0f || GameHost.Current is null)
        {
            Destroy(obj);
            return;
        }
        if (obj.IsAlive())
        {
            GameHost.Current.QueueDelayedDestroy(obj!, delay);
        }
    }

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj.IsAlive())
        {
            obj!.DestroyNow();
        }
    }

    /// <summary>Copies a scene object or template, with references inside the copy remapped to the copy.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => ObjectCloner.Instantiate(original, null, false);

    /// <summary>Copies under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var copy = ObjectCloner.Instantiate(original, parent, false, position, rotation);
        return copy;
    }

    /// <summary>The first live object of a type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        GameHost.Current?.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live object of a type in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        GameHost.Current?.Scenes.FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is not null)
        {
            GameHost.Current?.Scenes.MarkPersistent(go.Transform.Root.GameObject);
        }
    }

    internal abstract void DestroyNow();

    internal EngineObject CloneShallow() => (EngineObject)MemberwiseClone();

    public override string ToString() => Name;
}

/// <summary>Existence test under which destroyed objects are absent.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
