namespace Velorun.Engine;

/// <summary>
/// The listeners of a <see cref="UIEvent"/> or <see cref="UIEvent{T}"/>, and the reused array an invocation walks
/// so that listeners may add or remove listeners while it runs.
/// </summary>
[Serializable]
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    [NonSerialized]
    private TDelegate[]? snapshot;

    public int Count => listeners.Count;

    public void Add(TDelegate listener) => listeners.Add(listener);

    public void Remove(TDelegate listener) => listeners.Remove(listener);

    public void Clear() => listeners.Clear();

    [NonSerialized]
    private bool snapshotInUse;

    /// <summary>
    /// The listeners present now, in the first <paramref name="count"/> entries of the returned array; hand it back
    /// with <see cref="Release"/>. An event fired again from one of its own listeners gets an array of its own.
    /// </summary>
    public TDelegate[] Snapshot(out int count)
    {
        count = listeners.Count;
        if (snapshotInUse)
        {
            return listeners.ToArray();
        }
        if (snapshot is null || snapshot.Length < count)
        {
            snapshot = new TDelegate[Math.Max(4, count)];
        }
        listeners.CopyTo(snapshot);
        snapshotInUse = true;
        return snapshot;
    }

    public void Release(TDelegate[] array, int count)
    {
        Array.Clear(array, 0, count);
        if (ReferenceEquals(array, snapshot))
        {
            snapshotInUse = false;
        }
    }

    public static void Failed(Exception e) => Log.Error("UI listener failed: " + e);
}
