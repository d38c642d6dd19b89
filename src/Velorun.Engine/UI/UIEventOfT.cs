namespace Velorun.Engine;

/// <summary>Listeners called with a widget's new value (a toggle's state, a slider's value, a dropdown's index).</summary>
[Serializable]
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    [NonSerialized]
    private Action<T>[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.Count;
        if (snapshot is null || snapshot.Length < count)
        {
            snapshot = new Action<T>[Math.Max(4, count)];
        }
        listeners.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var listener = snapshot[i];
            snapshot[i] = null!;
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error("UI listener failed: " + e);
            }
        }
    }
}
