/*
 * Checks two MathC helpers on plain numbers: limiting how far a value may move in one step, and
 * sorting a pair of rectangles.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class MathCTests
{
    /// <summary>
    /// From 10, a target of 15 is capped at 10 + 2 = 12 and a target of 5 at 10 - 3 = 7; smaller
    /// moves pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 15f, 2f, 3f, 12f)]
    [InlineData(10f, 5f, 2f, 3f, 7f)]
    [InlineData(10f, 11f, 2f, 3f, 11f)]
    [InlineData(10f, 8f, 2f, 3f, 8f)]
    public void RateLimit_caps_the_rise_and_the_fall_separately(float prev, float value, float pos, float neg, float expected) =>
        Assert.Equal(expected, MathC.RateLimit(prev, value, pos, neg));

    /// <summary>
    /// The second row shows that a rectangle contains itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 2f, MathC.ClipStatus.Inside)]
    [InlineData(0f, 0f, 10f, 10f, MathC.ClipStatus.Inside)]
    [InlineData(10f, 5f, 3f, 3f, MathC.ClipStatus.Overlapping)]
    [InlineData(-3f, -3f, 2f, 2f, MathC.ClipStatus.Outside)]
    public void Rectangle_clip_status_is_inclusive_on_every_side(float x, float y, float w, float h, MathC.ClipStatus expected) =>
        Assert.Equal(expected, MathC.GetClipStatus(new Rect(0f, 0f, 10f, 10f), new Rect(x, y, w, h)));
}
