/*
 * Checks how a canvas maps its 1280 by 720 reference size to windows of other sizes, and how
 * anchors, pivots and offsets place widgets on it. Each test builds a UIFixture, lays out widgets
 * in canvas units, and compares rectangles, drawn output or click counts. Layout rectangles stay
 * in canvas units, while drawing, clicks and ScreenRect use window pixels, so expected values
 * there are multiplied by the scale factor.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    public void Scale_factor_blends_width_and_height_ratios(int width, int height, float match, float expected)
    {
        using var ui = new UIFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        // The blend is geometric, not an average: 2560x720 has ratios 2 and 1, and a match of 0.5
        // gives the square root of 2, about 1.414, where an average would give 1.5.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, ui.Canvas.CanvasRect.Width, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 720)]
    public void A_widget_anchored_to_the_top_right_corner_keeps_its_margin_in_scaled_pixels(int width, int height)
    {
        using var ui = new UIFixture(width, height);
        var go = ui.Widget("pause", new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(100f, 40f));
        // With the pivot in the top right corner, the anchored position is the offset of that
        // corner, so the margins are exactly 20 and 10 units.
        go.RectTransform!.Pivot = new Vector2(1f, 1f);
        go.AddComponent<Image>();
        var scale = ui.Canvas.ScaleFactor;

        var drawn = Assert.Single(ui.Draw().Rects).Rect;

        // Painter rectangles are top-left, y down.
        Assert.Equal(width - 20f * scale - 100f * scale, drawn.X, 2);
        Assert.Equal(10f * scale, drawn.Y, 2);
        Assert.Equal(100f * scale, drawn.Width, 2);
        Assert.Equal(40f * scale, drawn.Height, 2);
    }

    [Fact]
    public void A_stretched_panel_follows_the_window_and_its_children_follow_the_panel()
    {
        using var ui = new UIFixture(1920, 1080);
        var panel = GameObject.CreateUI("panel", ui.CanvasObject.Transform);
        panel.RectTransform!.Stretch(10f);
        var child = ui.Widget("bar", new Vector2(0f, 0f), Vector2.Zero, new Vector2(50f, 20f), panel.Transform);
        child.RectTransform!.Pivot = Vector2.Zero;

        Assert.Equal(new Rect(10f, 10f, 1280f - 20f, 720f - 20f), panel.RectTransform.Rect);
        // The child's rectangle starts at the panel's corner (10, 10), not at zero, so Rect is
        // measured from the canvas.
        Assert.Equal(new Rect(10f, 10f, 50f, 20f), child.RectTransform.Rect);

        // The window shrinks but keeps its shape, so the scale drops from 1.5 to 1 and the size in
        // canvas units stays the same.
        Screen.SetSize(1280, 720);
        Assert.Equal(new Rect(10f, 10f, 1280f - 20f, 720f - 20f), panel.RectTransform.Rect);
    }

    [Fact]
    public void Clicks_land_on_the_scaled_widget_and_miss_just_outside_it()
    {
        using var ui = new UIFixture(1920, 1080);
        var (button, clicks) = ui.AddButton("ok", new Vector2(100f, 0f), new Vector2(200f, 80f));
        // Canvas centre (640, 360) + 100 → x 640..840, y 320..400 in canvas units; ×1.5 in pixels.
        ui.Click(new Vector2(1250f, 590f));
        Assert.Equal(1, clicks.Count);

        // In pixels the button covers x 960..1260 and y 480..600, so this click misses by 5 to the
        // right and the next by 5 in y.
        ui.Click(new Vector2(1265f, 590f));
        ui.Click(new Vector2(1000f, 605f));
        Assert.Equal(1, clicks.Count);

        Assert.Equal(new Rect(960f, 480f, 300f, 120f), button.RectTransform.ScreenRect);
        ui.Click(button.RectTransform.ScreenRect.Center);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Corner_offsets_move_the_edges_of_a_stretched_rectangle_independently()
    {
        using var ui = new UIFixture();
        var rt = GameObject.CreateUI("bar", ui.CanvasObject.Transform).RectTransform!;
        rt.Stretch();

        rt.OffsetMin = new Vector2(10f, 20f);
        rt.OffsetMax = new Vector2(-30f, -40f);

        Assert.Equal(new Rect(10f, 20f, 1280f - 40f, 720f - 60f), rt.Rect);
        // Setting OffsetMax afterwards must leave the opposite corner where it was.
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
    }
}
