/*
 * Builds the quad tree, files the level's objects in it and answers queries against it. Initialize
 * has a fixed order: first the tree, then each object's own Initialize, which looks up RootCell
 * through its parents, then a message to all of them. The Query overloads end in the one taking
 * box, category and mask, where a null category or a mask of −1 switches that filter off; until
 * Initialize has run they return empty arrays. The date helpers use only PlayerPrefs and share no
 * state with the tree.
 */
using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>
/// The level root and its quad tree of level objects over the ground plane, queried by box, category and layer mask.
/// Also carries the date helpers over the preference store.
/// </summary>
public class LevelManager : Singleton<LevelManager>
{
    public const string OnPostInitMessage = "OnPostInit";

    /// <summary>
    /// Levels including the root: 5 gives 1 + 4 + 16 + 64 + 256 = 341 cells, and a leaf spans a
    /// sixteenth of the world along each split axis.
    /// </summary>
    private const int TreeDepth = 5;

    public Vector3 worldBoundsMin;
    public Vector3 worldBoundsMax;

    [NonSerialized]
    private LevelCell? rootCell;
    private BoundsG worldBounds;
    private readonly List<LevelObject> queryResults = new();
    private readonly List<LevelObject> levelObjects = new();

    public Transform Root => Transform;

    public LevelCell? RootCell => rootCell;

    /// <summary>Builds the tree and registers every level object beneath the root, inactive ones included.</summary>
    public void Initialize()
    {
        worldBounds = new BoundsG { min = worldBoundsMin, max = worldBoundsMax };
        rootCell = BuildQuadTree(worldBounds, TreeDepth, true);
        levelObjects.Clear();
        GameObject.GetComponentsInChildren(levelObjects, true);
        for (var i = 0; i < levelObjects.Count; i++)
        {
            levelObjects[i].Initialize();
        }
        // A separate pass, so that a handler runs only after every object in the list has been
        // initialized.
        for (var i = 0; i < levelObjects.Count; i++)
        {
            levelObjects[i].SendMessage(OnPostInitMessage, SendMessageOptions.DontRequireReceiver);
        }
    }

    public LevelCell BuildQuadTree(BoundsG bounds, int depth, bool yUp)
    {
        // The depth must be at least 1, because the recursion ends only when the level index
        // equals depth − 1.
        var root = new LevelCell(bounds);
        RecursiveBuildQuadTree(null, root, 0, depth - 1, yUp);
        return root;
    }

    public void RecursiveBuildQuadTree(LevelCell? parentCell, LevelCell cell, int depth, int maxDepth, bool yUp)
    {
        cell.Parent = parentCell;
        if (depth == maxDepth)
        {
            return;
        }
        var c = cell.bounds.center;
        var mn = cell.bounds.min;
        var mx = cell.bounds.max;
        var s = cell.bounds.size;
        // Only the two split axes are halved. The remaining one, y when yUp is true and z
        // otherwise, keeps its full size, so cells of one level never stack along it.
        var childSize = yUp ? new Vector3G(s.x * 0.5f, s.y, s.z * 0.5f) : new Vector3G(s.x * 0.5f, s.y * 0.5f, s.z);
        // Child centres lie midway between the cell's centre and its faces: for x from 0 to 100
        // they are 25 and 75, and with size 50 the children cover 0 to 50 and 50 to 100.
        var lowX = (mn.x + c.x) * 0.5f;
        var highX = (mx.x + c.x) * 0.5f;
        var lowB = yUp ? (mn.z + c.z) * 0.5f : (mn.y + c.y) * 0.5f;
        var highB = yUp ? (mx.z + c.z) * 0.5f : (mx.y + c.y) * 0.5f;
        Span<float> xs = stackalloc float[] { lowX, highX, highX, lowX };
        Span<float> bs = stackalloc float[] { lowB, lowB, highB, highB };
        for (var i = 0; i < 4; i++)
        {
            var center = yUp ? new Vector3G(xs[i], c.y, bs[i]) : new Vector3G(xs[i], bs[i], c.z);
            RecursiveBuildQuadTree(cell, new LevelCell(new BoundsG(center, childSize)), depth + 1, maxDepth, yUp);
        }
    }

    public LevelObject[] Query(BoundsG bbox, string? category, int mask)
    {
        if (rootCell is null)
        {
            return Array.Empty<LevelObject>();
        }
        queryResults.Clear();
        // Passing Overlapping makes the root test its own box instead of taking it as accepted.
        rootCell.RecurseQuery(bbox, MathC.ClipStatus.Overlapping, category, mask, queryResults);
        // The list is shared and cleared by the next query, so the caller gets an array of its
        // own.
        return queryResults.ToArray();
    }

    public LevelObject[] Query(BoundsG bbox, string? category) => Query(bbox, category, -1);

    public LevelObject[] Query(BoundsG bbox, int mask) => Query(bbox, null, mask);

    public LevelObject[] Query(BoundsG bbox) => Query(bbox, null, -1);

    public LevelObject[] Query(string category) => rootCell is null ? Array.Empty<LevelObject>() : Query(rootCell.bounds, category, -1);

    public LevelObject[] Query(int mask) => rootCell is null ? Array.Empty<LevelObject>() : Query(rootCell.bounds, null, mask);

    /// <summary>Stores a date's tick count under a key.</summary>
    public static void SetUtcDate(string key, DateTime dateTime) =>
        PlayerPrefs.SetString(key, dateTime.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>The date stored under a key as universal time; tick 0 when absent or unreadable.</summary>
    public static DateTime GetUtcDate(string key)
    {
        var text = PlayerPrefs.GetString(key, "");
        // NumberStyles.None admits digits only, so a sign or a blank fails the parse; the upper
        // limit is checked because the DateTime constructor throws above it.
        if (text.Length > 0 && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            && ticks <= DateTime.MaxValue.Ticks)
        {
            // Ticks are stored without zone conversion and labelled universal here, so SetUtcDate
            // has to be given a universal time.
            return new DateTime(ticks, DateTimeKind.Utc);
        }
        return new DateTime(0L, DateTimeKind.Utc);
    }

    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
}
