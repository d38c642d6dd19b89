namespace Velorun.Engine;

/// <summary>
/// Listeners called when a widget acts (a button's click). A listener bound to a component of a copied template
/// is rebound to the copy's component. A failing listener is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    [NonSerialized]
    private Action[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Listeners may add or remove listeners; call the ones present when the event fired.
        var count = listeners.Count;
        if (snapshot is null || snapshot.Length < count)
        {
            snapshot = new Action[Math.Max(4, count)];
        }
        listeners.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var listener = snapshot[i];
            snapshot[i] = null!;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error("UI listener failed: " + e);
            }
        }
    }
}
