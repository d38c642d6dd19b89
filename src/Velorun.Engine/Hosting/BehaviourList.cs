namespace Velorun.Engine;

/// <summary>
/// Behaviours called in one phase of the frame. Removal leaves a hole that the next walk closes, so removing or
/// adding during a walk is safe and nothing allocates once the array has grown.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slot;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private bool holes;

    public BehaviourList(int slot) => this.slot = slot;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (b.listIndex[slot] >= 0)
        {
            return;
        }
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        b.listIndex[slot] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.listIndex[slot];
        if (i < 0)
        {
            return;
        }
        items[i] = null;
        b.listIndex[slot] = -1;
        holes = true;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (!holes)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null)
            {
                continue;
            }
            b.listIndex[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public Behaviour? this[int index] => items[index];
}
