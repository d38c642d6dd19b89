/*
 * Files level objects in a tree of nested boxes so that a box query can skip whole subtrees. Each
 * object sits in one cell, but the counters of that cell and of every ancestor include it, which
 * lets RecurseQuery drop a subtree whose counter is zero. LevelManager links the cells through
 * Parent first; a LevelObject then finds its cell with FindObjectContainmentCell and calls
 * AttachObject. Later moves pair DetachObject with AttachObject, and category or mask changes go
 * through the Notify methods, so that the counters keep matching the objects.
 */
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>One node of the level's quad tree, with counts per category and per layer bit for its whole subtree.</summary>
public class LevelCell
{
    private const int MaskBits = 32;

    public BoundsG bounds;
    public List<LevelObject> objects = new();
    public Dictionary<string, int> numObjectsByCat = new(StringComparer.Ordinal);
    public int[] numObjectsByMask = new int[MaskBits];
    public LevelCell? parent;
    public List<LevelCell> children = new();

    public LevelCell(BoundsG bounds) => this.bounds = bounds;

    public BoundsG Bounds => bounds;

    public IReadOnlyList<LevelObject> Objects => objects;

    public IReadOnlyList<LevelCell> Children => children;

    public LevelCell? Parent
    {
        get => parent;
        // Relinks the two child lists only. Counters are not carried over, so cells are linked
        // before objects are attached beneath them.
        set
        {
            parent?.children.Remove(this);
            parent = value;
            parent?.children.Add(this);
        }
    }

    public void AttachObject(LevelObject obj)
    {
        objects.Add(obj);
        UpdateNumObjectsOfCategory(obj.category, 1);
        UpdateNumObjectsWithMask(obj.layersMask, 1);
    }

    public void DetachObject(LevelObject obj)
    {
        // Call this on the cell that holds the object, while its category and mask are still those
        // counted on attach: the same counters are lowered here, up to the root.
        objects.Remove(obj);
        UpdateNumObjectsOfCategory(obj.category, -1);
        UpdateNumObjectsWithMask(obj.layersMask, -1);
    }

    public void UpdateNumObjectsOfCategory(string? category, int delta)
    {
        // An object without a category enters no counter, and only queries with a null category
        // return it.
        if (category is null)
        {
            return;
        }
        for (var cell = this; cell is not null; cell = cell.parent)
        {
            cell.numObjectsByCat.TryGetValue(category, out var count);
            cell.numObjectsByCat[category] = count + delta;
        }
    }

    public void UpdateNumObjectsWithMask(int mask, int delta)
    {
        if (mask == 0)
        {
            return;
        }
        for (var cell = this; cell is not null; cell = cell.parent)
        {
            for (var b = 0; b < MaskBits; b++)
            {
                // Mask 5 has bits 0 and 2, so delta goes to counters 0 and 2 of this cell and of
                // every ancestor.
                if ((mask & (1 << b)) != 0)
                {
                    cell.numObjectsByMask[b] += delta;
                }
            }
        }
    }

    public int GetNumObjectsOfCategory(string category) => numObjectsByCat.TryGetValue(category, out var count) ? count : 0;

    /// <summary>Sum of the counters of the mask's bits: an object with several of them counts once per bit.</summary>
    public int GetNumObjectsWithMask(int mask)
    {
        // Precise enough for RecurseQuery, which only compares the sum with zero: one object with
        // mask 5, asked for mask 5, gives 2.
        var sum = 0;
        for (var b = 0; b < MaskBits; b++)
        {
            if ((mask & (1 << b)) != 0)
            {
                sum += numObjectsByMask[b];
            }
        }
        return sum;
    }

    public void NotifyObjectCategory(LevelObject obj, string? oldCat, string? newCat)
    {
        UpdateNumObjectsOfCategory(oldCat, -1);
        UpdateNumObjectsOfCategory(newCat, 1);
    }

    public void NotifyObjectLayersMask(LevelObject obj, int oldMask, int newMask)
    {
        // Going from mask 1 to mask 3, counter 0 drops and rises again while counter 1 gains one,
        // so bits present in both masks are unchanged.
        UpdateNumObjectsWithMask(oldMask, -1);
        UpdateNumObjectsWithMask(newMask, 1);
    }

    /// <summary>The deepest cell at or around this one that contains the object's box.</summary>
    public LevelCell FindObjectContainmentCell(LevelObject obj)
    {
        var box = obj.Bounds;
        var cell = this;
        // Starting from the present cell keeps a small move cheap. The climb stops at the root
        // even when the root's box does not contain the object.
        while (cell.parent is not null && !cell.bounds.Contains(box))
        {
            cell = cell.parent;
        }
        var descended = true;
        while (descended)
        {
            descended = false;
            for (var i = 0; i < cell.children.Count; i++)
            {
                // A box that crosses the border between children fits none of them and stays with
                // the parent.
                if (cell.children[i].bounds.Contains(box))
                {
                    cell = cell.children[i];
                    descended = true;
                    break;
                }
            }
        }
        return cell;
    }

    public void RecurseQuery(BoundsG bbox, MathC.ClipStatus clipStatus, string? category, int mask, List<LevelObject> results)
    {
        if (category is not null && GetNumObjectsOfCategory(category) == 0)
        {
            return;
        }
        if (mask != -1 && GetNumObjectsWithMask(mask) == 0)
        {
            return;
        }
        // Once a cell is neither Overlapping nor Outside, that status is handed down and its whole
        // subtree skips the box tests.
        if (clipStatus == MathC.ClipStatus.Overlapping)
        {
            clipStatus = MathC.GetClipStatus(bbox, bounds);
        }
        if (clipStatus == MathC.ClipStatus.Outside)
        {
            return;
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            // The counters only tell that a match exists somewhere in the subtree, so each object
            // still has to pass the filters itself.
            if (mask != -1 && (obj.layersMask & mask) == 0)
            {
                continue;
            }
            if (category is not null && !string.Equals(category, obj.category, StringComparison.Ordinal))
            {
                continue;
            }
            if (clipStatus == MathC.ClipStatus.Overlapping && MathC.GetClipStatus(bbox, obj.Bounds) == MathC.ClipStatus.Outside)
            {
                continue;
            }
            results.Add(obj);
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RecurseQuery(bbox, clipStatus, category, mask, results);
        }
    }
}
