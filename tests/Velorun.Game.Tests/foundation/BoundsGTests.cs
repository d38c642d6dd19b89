/*
 * Checks BoundsG, a box stored as a minimum and a maximum corner, in three respects: how MathC
 * sorts a pair of boxes into inside, overlapping or outside, how a reset box behaves, and how the
 * box converts to and from the engine's centre-and-size Bounds. The boxes are mostly built by Box
 * straight from their corners, so the expected limits can be read off the arguments.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class BoundsGTests
{
    private static BoundsG Box(float minX, float minY, float minZ, float maxX, float maxY, float maxZ) =>
        new() { min = new Vector3G(minX, minY, minZ), max = new Vector3G(maxX, maxY, maxZ) };

    /// <summary>
    /// Each row asks how the second box lies to the first. Touching faces still overlap (a second
    /// box starting at x = 10), while 10.01 is already outside. The last row is apart on z alone,
    /// which is enough for outside although x and y overlap.
    /// </summary>
    public static TheoryData<BoundsG, BoundsG, MathC.ClipStatus> ClipCases => new()
    {
        { Box(0, 0, 0, 10, 10, 10), Box(1, 1, 1, 9, 9, 9), MathC.ClipStatus.Inside },
        // Strict on the minimum side: a box does not contain itself or a box sharing its minimum corner.
        { Box(0, 0, 0, 10, 10, 10), Box(0, 0, 0, 10, 10, 10), MathC.ClipStatus.Overlapping },
        { Box(0, 0, 0, 10, 10, 10), Box(0, 1, 1, 9, 9, 9), MathC.ClipStatus.Overlapping },
        // Inclusive on the maximum side.
        { Box(0, 0, 0, 10, 10, 10), Box(1, 1, 1, 10, 10, 10), MathC.ClipStatus.Inside },
        { Box(0, 0, 0, 10, 10, 10), Box(10, 0, 0, 20, 10, 10), MathC.ClipStatus.Overlapping },
        { Box(0, 0, 0, 10, 10, 10), Box(10.01f, 0, 0, 20, 10, 10), MathC.ClipStatus.Outside },
        { Box(0, 0, 0, 10, 10, 10), Box(-5, -5, -20, 5, 5, -0.5f), MathC.ClipStatus.Outside },
    };

    [Theory]
    [MemberData(nameof(ClipCases))]
    public void Clip_status_tells_inside_from_touching_and_apart(BoundsG a, BoundsG b, MathC.ClipStatus expected) =>
        Assert.Equal(expected, MathC.GetClipStatus(a, b));

    /// <summary>
    /// A reset box has to fail against even an enormous box, and Intersect has to agree whichever
    /// box it is called on.
    /// </summary>
    [Fact]
    public void A_reset_box_neither_contains_nor_intersects_any_box()
    {
        var empty = Box(0, 0, 0, 1, 1, 1);
        empty.Reset();
        var huge = Box(-1e30f, -1e30f, -1e30f, 1e30f, 1e30f, 1e30f);

        Assert.False(empty.Contains(huge));
        Assert.False(empty.Intersect(huge));
        Assert.False(huge.Intersect(empty));
        Assert.Equal(MathC.ClipStatus.Outside, MathC.GetClipStatus(empty, Box(0, 0, 0, 0, 0, 0)));
    }

    [Fact]
    public void Centre_and_size_convert_to_and_from_the_engine_box()
    {
        // The constructor takes centre and full size: the minimum is 1 - 4/2, 2 - 6/2, 3 - 8/2,
        // thus -1 on each axis, and extents are half the size.
        var g = new BoundsG(new Vector3G(1f, 2f, 3f), new Vector3G(4f, 6f, 8f));

        Assert.Equal(new Vector3G(-1f, -1f, -1f), g.min);
        Assert.Equal(new Vector3G(3f, 5f, 7f), g.max);
        Assert.Equal(new Vector3G(2f, 3f, 4f), g.extents);
        Bounds engine = g;
        Assert.Equal(new Vector3(1f, 2f, 3f), engine.Center);
        Assert.Equal(new Vector3(4f, 6f, 8f), engine.Size);
        BoundsG back = new Bounds(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Assert.Equal(Box(-1, -1, 9, 1, 1, 11), back);
        Assert.Equal("min: (-1, -1, 9), max: (1, 1, 11)", back.ToString());
    }
}
