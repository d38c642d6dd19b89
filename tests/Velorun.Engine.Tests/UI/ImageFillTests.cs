/*
 * Pins down the rectangles, texture coordinates and triangles an Image sends to the painter for
 * its fill, slice, aspect, fade and shadow settings. A test builds a widget in its own UIFixture,
 * sets up the Image, calls ui.Draw() and checks the lists kept by the painter that comes back.
 * Widgets are placed in canvas units with y going up, while recorded rectangles have y going down
 * from the top of a 720-high canvas, so a widget's painter y is 720 minus its top edge.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class ImageFillTests
{
    // A 200x100 image whose lower-left corner is at canvas (100, 100): painter rect (100, 520, 200, 100).
    private static Image FilledImage(UIFixture ui, FillMethod method, int origin, float amount)
    {
        var go = ui.Widget("bar", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
        // With the pivot at zero the position given above is the lower-left corner, which the
        // expected rectangles rely on.
        go.RectTransform!.Pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Horizontal origin 0 grows from the left and 1 from the right: 0.3 of 200 is 60, so the
    /// right-hand strip starts at 300 - 60 = 240. Vertical origin 0 grows from the bottom, where
    /// painter y is largest: 25 high, starting at 620 - 25 = 595. An amount of 1.5 is held to the
    /// full rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 100f, 520f, 60f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 240f, 520f, 60f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 100f, 595f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 100f, 520f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 100f, 520f, 200f, 100f)]
    public void A_linear_fill_draws_the_share_of_the_rectangle_from_its_origin(FillMethod method, int origin, float amount,
        float x, float y, float w, float h)
    {
        using var ui = new UIFixture();
        FilledImage(ui, method, origin, amount);

        var drawn = Assert.Single(ui.Draw().Rects).Rect;

        Assert.Equal(x, drawn.X, 3);
        Assert.Equal(y, drawn.Y, 3);
        Assert.Equal(w, drawn.Width, 3);
        Assert.Equal(h, drawn.Height, 3);
    }

    [Fact]
    public void A_linear_fill_of_a_sprite_crops_its_texture_coordinates_the_same_way()
    {
        using var ui = new UIFixture();
        var image = FilledImage(ui, FillMethod.Horizontal, 1, 0.25f);
        // The sprite is the left half of a 64-wide texture, so its u runs from 0 to 0.5. The
        // right-hand quarter is 0.125 wide and starts at 0.5 - 0.125 = 0.375; v stays whole.
        image.Sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0f, 0f, 32f, 32f));

        var (_, uv, _) = Assert.Single(ui.Draw().Textures);

        Assert.Equal(new Rect(0.375f, 0f, 0.125f, 1f), uv);
    }

    /// <summary>
    /// The last row shows that the sweep follows the rectangle's proportions, not true screen
    /// angles. An eighth must cover 2500, the triangle from the centre to the bottom middle and on
    /// to a corner (100 * 50 / 2). A true 45 degree sweep would stop 50 units along the bottom edge
    /// and cover 1250.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 1f)]
    [InlineData(0, 0.125f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(int origin, float amount)
    {
        using var ui = new UIFixture();
        FilledImage(ui, FillMethod.Radial360, origin, amount);

        var painter = ui.Draw();

        Assert.Equal(200f * 100f * amount, painter.TriangleArea(), 1);
    }

    [Theory]
    [InlineData(0, true, 100f)]
    [InlineData(0, false, 300f)]
    [InlineData(2, true, 300f)]
    public void A_quarter_radial_fill_sweeps_toward_the_side_its_direction_says(int origin, bool clockwise, float sideX)
    {
        using var ui = new UIFixture();
        var image = FilledImage(ui, FillMethod.Radial360, origin, 0.25f);
        image.FillClockwise = clockwise;

        var painter = ui.Draw();

        // Clockwise as seen on screen: from the bottom it turns left, from the top right. Every point of the fan
        // lies on the centre's vertical or on that side.
        Assert.NotEmpty(painter.Triangles);
        foreach (var (a, b, c) in painter.Triangles)
        {
            foreach (var p in new[] { a, b, c })
            {
                // The centre is at x 200, so the product is negative when the point and sideX lie
                // on opposite sides. Points on the vertical give zero, and the small tolerance
                // absorbs rounding there.
                Assert.True((p.X - 200f) * (sideX - 200f) >= -0.01f, "point " + p + " is on the wrong side");
            }
        }
    }

    [Fact]
    public void An_empty_or_impossible_fill_draws_nothing()
    {
        using var ui = new UIFixture();
        FilledImage(ui, FillMethod.Radial360, 0, 0f);
        FilledImage(ui, FillMethod.Horizontal, 0, 0f);
        // NaN fails ordinary comparisons, so a plain "amount <= 0" test would let it through; it
        // has to end up drawing nothing as well.
        FilledImage(ui, FillMethod.Vertical, 0, float.NaN);

        var painter = ui.Draw();

        Assert.Empty(painter.Triangles);
        Assert.Empty(painter.Rects);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_at_their_pixel_size()
    {
        using var ui = new UIFixture();
        var go = ui.Widget("panel", Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f));
        go.RectTransform!.Pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Sprite = Sprite.Create(new Texture2D(32, 32), new Vector4(8f, 8f, 8f, 8f));

        var parts = ui.Draw().Textures;

        // Borders of 8 cut the sprite into a 3 by 3 grid. The lower-left corner keeps its 8 by 8
        // size at painter y 720 - 8 = 712 and takes 8/32 = 0.25 of the texture, while the middle
        // stretches to 300 - 16 by 200 - 16.
        Assert.Equal(9, parts.Count);
        Assert.Contains(parts, p => p.Rect == new Rect(0f, 712f, 8f, 8f) && p.Uv == new Rect(0f, 0f, 0.25f, 0.25f));
        Assert.Contains(parts, p => p.Rect == new Rect(8f, 528f, 284f, 184f));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_centred_inside_the_rectangle()
    {
        using var ui = new UIFixture();
        var go = ui.Widget("icon", Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f));
        go.RectTransform!.Pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(16, 16));
        image.PreserveAspect = true;

        var (rect, _, _) = Assert.Single(ui.Draw().Textures);

        // A square sprite in a 200 by 100 box is limited by the height, giving 100 by 100 with 50
        // left free on either side. The box's top edge is at painter y 720 - 100 = 620.
        Assert.Equal(new Rect(50f, 620f, 100f, 100f), rect);
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        using var ui = new UIFixture();
        var group = ui.CanvasObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var go = ui.Widget("dot", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        go.AddComponent<Image>().Color = new Color(1f, 0f, 0f, 0.5f);

        // The group's alpha multiplies the image's own: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, Assert.Single(ui.Draw().Rects).Color.A, 4);
    }

    [Fact]
    public void A_drop_shadow_is_drawn_first_offset_down_and_right_in_its_own_colour()
    {
        using var ui = new UIFixture();
        var go = ui.Widget("card", Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f));
        go.RectTransform!.Pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        // Setting the offset is enough to get a shadow; the 0.35 alpha checked below is its
        // default colour. The offset is in canvas units, so y -6 means down and becomes +6 in
        // painter coordinates.
        image.ShadowOffset = new Vector2(4f, -6f);

        var rects = ui.Draw().Rects;

        // List order is draw order, so the shadow must come first or it would cover the card.
        Assert.Equal(2, rects.Count);
        Assert.Equal(new Rect(4f, 670f + 6f, 100f, 50f), rects[0].Rect);
        Assert.Equal(0.35f, rects[0].Color.A, 3);
        Assert.Equal(new Rect(0f, 670f, 100f, 50f), rects[1].Rect);
    }
}
