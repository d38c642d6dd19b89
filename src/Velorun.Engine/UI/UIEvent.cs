namespace Velorun.Engine;

/// <summary>
/// Listeners called when a widget acts (a button's click). A listener bound to a component of a copied template
/// is rebound to the copy's component. A failing listener is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var called = listeners.Snapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            var listener = called[i];
            try
            {
                listener();
            }
            catch (Exception e)
            {
                ListenerList<Action>.Failed(e);
            }
        }
        listeners.Release(called, count);
    }
}
