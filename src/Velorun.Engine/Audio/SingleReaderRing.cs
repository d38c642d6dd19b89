namespace Velorun.Engine;

/// <summary>
/// A fixed ring that one thread writes and one other thread reads, without locks: neither ever waits for the
/// other, so the device's thread is never held up by a game thread the system has put aside. Full, it refuses.
/// </summary>
internal sealed class SingleReaderRing<T>
{
    private readonly T[] items;
    private long written;
    private long read;

    public SingleReaderRing(int capacity) => items = new T[capacity];

    /// <summary>Adds an item (the writing thread only); false when full.</summary>
    public bool TryWrite(in T item)
    {
        var at = written;
        if (at - Volatile.Read(ref read) >= items.Length)
        {
            return false;
        }
        items[at % items.Length] = item;
        Volatile.Write(ref written, at + 1);
        return true;
    }

    /// <summary>Takes the oldest item (the reading thread only); false when empty.</summary>
    public bool TryRead(out T item)
    {
        var at = read;
        if (at == Volatile.Read(ref written))
        {
            item = default!;
            return false;
        }
        var slot = at % items.Length;
        item = items[slot];
        items[slot] = default!;
        Volatile.Write(ref read, at + 1);
        return true;
    }
}
