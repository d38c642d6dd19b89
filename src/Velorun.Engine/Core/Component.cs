namespace Velorun.Engine;

/// <summary>A part attached to a <see cref="Engine.GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? "";
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(methodName, options);

    public void SendMessage<TArg>(string methodName, TArg argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(methodName, argument, options);

    public void BroadcastMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.BroadcastMessage(methodName, options);

    public void BroadcastMessage<TArg>(string methodName, TArg argument, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.BroadcastMessage(methodName, argument, options);

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Called once when the component is attached or copied, before anything else.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the owner's activity in the hierarchy changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>Called when the component is torn down with or without its object.</summary>
    internal virtual void OnTeardown()
    {
    }

    /// <summary>Called on a fresh copy made by Instantiate, after every field is remapped and before it wakes.</summary>
    internal virtual void OnCopied(Component original)
    {
    }

    /// <summary>Clears engine bookkeeping on a shallow copy before its fields are remapped.</summary>
    internal virtual void ResetForCopy()
    {
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (this is Transform)
        {
            GameObject.DestroyNowInternal();
            return;
        }
        GameObject.RemoveComponentNow(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
    }
}
