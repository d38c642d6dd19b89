/*
 * Passes a value to the registered listeners in index order, working from a snapshot that is
 * handed back after the loop.
 */
namespace Velorun.Engine;

/// <summary>Listeners called with a widget's new value (a toggle's state, a slider's value, a dropdown's index).</summary>
[Serializable]
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var called = listeners.Snapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            var listener = called[i];
            // The try sits inside the loop, so one throwing listener goes to Failed without ending
            // the pass.
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                ListenerList<Action<T>>.Failed(e);
            }
        }
        // Pairs with Snapshot above and needs the same count.
        listeners.Release(called, count);
    }
}
