namespace Velorun.Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and components.
/// An object made with <see cref="CreateTemplate"/> is a template: inactive, outside every scene, copied with Instantiate.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string tag = Tags.Untagged;
    private int layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name) : this(name, GameHost.Current?.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates an active object with the given components.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    /// <summary>A bare copy of another object's own state, outside any scene and without components.</summary>
    internal GameObject(GameObject source)
    {
        Name = source.Name;
        tag = source.tag;
        layer = source.layer;
        activeSelf = source.activeSelf;
        Transform = null!;
    }

    private GameObject(string name, Scene? scene, bool rect = false)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = scene is not null && scene.IsLoaded;
    }

    /// <summary>Creates a template root: kept outside the scenes, never updated, copied by Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> (for user-interface widgets).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent is null ? GameHost.Current?.Scenes.ActiveScene : null, rect: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>The scene holding the object; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for templates and objects inside them.</summary>
    public bool IsTemplate => Scene is null;

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => tag;
        set => tag = value ?? Tags.Untagged;
    }

    /// <summary>Layer index 0 to 31 (see <see cref="LayerMask"/>).</summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents and in a scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        RefreshActive();
    }

    internal IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform) && Transform is RectTransform existing)
        {
            return (T)(Component)existing;
        }
        var component = new T();
        return (T)AddComponentInstance(component);
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException("Cannot create " + type.Name, nameof(type)));
        return AddComponentInstance(component);
    }

    private Component AddComponentInstance(Component component)
    {
        component.Attach(this);
        if (component is Transform newTransform)
        {
            ReplaceTransform(newTransform);
            return component;
        }
        components.Add(component);
        component.OnAttached();
        if (activeInHierarchy)
        {
            component.OnHierarchyActiveChanged(true);
        }
        return component;
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.CopyFrom(old);
        components[0] = replacement;
        Transform = replacement;
    }

    internal void AddCopiedComponent(Component component)
    {
        component.Attach(this);
        if (component is Transform t)
        {
            Transform = t;
        }
        components.Add(component);
        component.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!includeInactive && !child.activeSelf)
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Sends a message to every component of this object that has a handler named <paramref name="methodName"/>.</summary>
    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        MessageDispatcher.Send(this, methodName, NoArgument.Value, options, false);

    public void SendMessage<TArg>(string methodName, TArg argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        MessageDispatcher.Send(this, methodName, argument, options, false);

    /// <summary>
    /// Looks up now the handlers this object's components have for a message, so that its first send (mid-race, say)
    /// finds them ready and makes nothing.
    /// </summary>
    /// <param name="methodName">The message's name.</param>
    /// <param name="withDescendants">Also every descendant, active or not: the message is broadcast.</param>
    public void PrepareMessage(string methodName, bool withDescendants = false) =>
        MessageDispatcher.Prepare<NoArgument>(this, methodName, withDescendants);

    /// <summary>As <see cref="PrepareMessage(string, bool)"/>, for a message sent with an argument of this type.</summary>
    public void PrepareMessage<TArg>(string methodName, bool withDescendants = false) =>
        MessageDispatcher.Prepare<TArg>(this, methodName, withDescendants);

    /// <summary>Sends a message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        MessageDispatcher.Send(this, methodName, NoArgument.Value, options, true);

    public void BroadcastMessage<TArg>(string methodName, TArg argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        MessageDispatcher.Send(this, methodName, argument, options, true);

    /// <summary>The first active object of that name in the loaded scenes, or a path such as "Root/Child".</summary>
    public static GameObject? Find(string name) => GameHost.Current?.Scenes.Find(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current?.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        GameHost.Current?.Scenes.FindAllWithTag(tag, list);
        return list.ToArray();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var shouldBe = activeSelf && Scene is not null && Scene.IsLoaded && !IsDestroyed && (parent is null || parent.GameObject.activeInHierarchy);
        if (shouldBe == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = shouldBe;
        // Copy: handlers may add or remove components while they run.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                c.OnHierarchyActiveChanged(shouldBe);
            }
            if (activeInHierarchy != shouldBe)
            {
                return;
            }
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.RefreshActive();
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetSceneRecursive(scene);
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.OnTeardown();
        component.MarkDestroyed();
        components.Remove(component);
    }

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Children first, as they are torn down with their parent.
        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            t.GetChild(i).GameObject.DestroyNowInternal();
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                c.OnTeardown();
            }
        }
        activeInHierarchy = false;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].MarkDestroyed();
        }
        IsDestroyed = true;
        IsDestroyPending = false;
        t.DetachFromParent();
        Scene?.RemoveRoot(this);
    }
}

/// <summary>Marker for a message sent without an argument.</summary>
internal readonly struct NoArgument
{
    public static readonly NoArgument Value;
}
