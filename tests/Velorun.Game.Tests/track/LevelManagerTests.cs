/*
 * Checks the level's spatial index, from filing objects into a tree of cells to querying them by
 * box, category and mask, and the storing of dates in player preferences. Level builds one road
 * token and one plain object under a shared manager, and Initialize must run before queries find
 * them. The date test stands apart and uses an in-memory preference store.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class LevelManagerTests
{
    /// <summary>
    /// The token is 4 m wide and 5 m long from (25, 0, 22), which gives x 23 to 27 and z 22 to 27.
    /// The other object has no Mark, and its category and mask differ, so a query can pick out
    /// either one.
    /// </summary>
    private static (LevelManager Manager, LevelObject Token, LevelObject Point) Level()
    {
        var root = new GameObject("level");
        var manager = root.AddComponent<LevelManager>();
        manager.worldBoundsMin = new Vector3(0f, -10f, 0f);
        manager.worldBoundsMax = new Vector3(160f, 10f, 160f);
        var tokenGo = new GameObject("token");
        tokenGo.Transform.SetParent(root.Transform);
        tokenGo.Transform.Position = new Vector3(25f, 0f, 22f);
        var token = tokenGo.AddComponent<Mark>();
        token.type = MarkType.Rect;
        token.lengthOrRadius = 5f;
        token.width = 4f;
        var tokenObject = tokenGo.AddComponent<LevelObject>();
        tokenObject.category = MarkManager.TokensCategory;
        tokenObject.layersMask = 1;
        var pointGo = new GameObject("point");
        pointGo.Transform.SetParent(root.Transform);
        pointGo.Transform.Position = new Vector3(100f, 0f, 100f);
        var point = pointGo.AddComponent<LevelObject>();
        point.category = "props";
        point.layersMask = 2;
        return (manager, tokenObject, point);
    }

    [Fact]
    public void Initialize_files_every_object_in_the_deepest_cell_holding_its_box()
    {
        using var scene = new TrackScene();
        var (manager, token, point) = Level();
        // The objects already exist here, but the index stays empty until Initialize files them.
        Assert.Empty(manager.Query(MarkManager.TokensCategory));

        manager.Initialize();

        // The token's own flat box (23..27, 22..27) replaced the zero box: a 10 m leaf holds it.
        Assert.Equal(10f, token.Cell!.Bounds.size.x, 3);
        Assert.Equal(23f, token.Bounds.min.x, 3);
        Assert.Equal(27f, token.Bounds.max.z, 3);
        // The root's counts include objects filed further down, since the token itself sits in a
        // 10 m leaf.
        Assert.Equal(2, manager.RootCell!.GetNumObjectsOfCategory(MarkManager.TokensCategory) + manager.RootCell.GetNumObjectsOfCategory("props"));
        // Halving 160 m four times gives 10 m leaves, and four children per cell make 1 + 4 + 16 +
        // 64 + 256 = 341 cells.
        Assert.Equal(341, CountCells(manager.RootCell));
    }

    /// <summary>
    /// A null category leaves the category open, and mask -1 has every bit set. Mask 2 shares no
    /// bit with the token's 1, so just the point remains; mask 0 shares a bit with neither object.
    /// </summary>
    [Theory]
    [InlineData(15f, 15f, 30f, 30f, null, -1, "token")]
    [InlineData(0f, 0f, 160f, 160f, "props", -1, "point")]
    [InlineData(0f, 0f, 160f, 160f, null, 2, "point")]
    [InlineData(0f, 0f, 160f, 160f, null, 0, "")]
    // Boxes that only touch intersect.
    [InlineData(27f, 27f, 30f, 30f, null, -1, "token")]
    [InlineData(300f, 300f, 400f, 400f, null, -1, "")]
    public void Queries_select_by_box_category_and_mask(float x0, float z0, float x1, float z1, string? category, int mask, string expected)
    {
        using var scene = new TrackScene();
        var (manager, _, _) = Level();
        manager.Initialize();

        var found = manager.Query(new BoundsG { min = new Vector3G(x0, -1f, z0), max = new Vector3G(x1, 1f, z1) }, category, mask);

        Assert.Equal(expected, string.Join(",", found.Select(o => o.Name)));
    }

    /// <summary>
    /// "abc" is no number, "-5" is a number below the smallest tick count a DateTime can hold, and
    /// null leaves the key unwritten.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData(null)]
    public void An_unreadable_or_missing_date_reads_as_tick_zero_in_universal_time(string? stored)
    {
        PlayerPrefs.UseMemory();
        if (stored is not null)
        {
            PlayerPrefs.SetString("DATE", stored);
        }

        var date = LevelManager.GetUtcDate("DATE");

        Assert.Equal(0L, date.Ticks);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        var now = new DateTime(2026, 12, 23, 6, 30, 0);
        LevelManager.SetUtcDate("DATE", now);
        // Ticks are compared because the value written has an unspecified kind, while stored dates
        // are read back as universal time.
        Assert.Equal(now.Ticks, LevelManager.GetUtcDate("DATE").Ticks);
    }

    private static int CountCells(LevelCell cell) => 1 + cell.Children.Sum(CountCells);
}
