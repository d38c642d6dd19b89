/*
 * Checks the shapes SpriteBuilder rasterises by measuring their covered area and by reading single
 * pixels where shapes overlap. CoveredArea adds up pixel alpha, which the area test compares with
 * the geometric formula; the other test follows the pixels on into the finished sprite.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class SpriteBuilderTests
{
    /// <summary>
    /// Sums alpha over the whole bitmap, so a half-covered edge pixel counts as 0.5 and smooth
    /// edges add up to the true area. This holds only for opaque colours on an empty builder.
    /// </summary>
    private static float CoveredArea(SpriteBuilder b)
    {
        var sum = 0f;
        for (var y = 0; y < b.Height; y++)
        {
            for (var x = 0; x < b.Width; x++)
            {
                sum += b.GetPixel(x, y).A;
            }
        }
        return sum;
    }

    /// <summary>
    /// The ring's radius runs along the middle of its 4-wide band, from 18 to 22, so its area is
    /// 2π·20·4, about 503. The line's extra π·3·3 is its two round caps, and the rounded rectangle
    /// loses (4 - π)·8·8 at its corners.
    /// </summary>
    [Theory]
    [InlineData("circle", 3.14159265f * 20f * 20f)]
    [InlineData("ring", 2f * 3.14159265f * 20f * 4f)]
    [InlineData("rounded", 40f * 30f - (4f - 3.14159265f) * 8f * 8f)]
    [InlineData("line", 30f * 6f + 3.14159265f * 3f * 3f)]
    [InlineData("triangle", 0.5f * 40f * 30f)]
    public void Each_shape_covers_its_own_area_with_smooth_edges(string shape, float area)
    {
        var b = new SpriteBuilder(64, 64);
        switch (shape)
        {
            case "circle": b.Circle(new Vector2(32f, 32f), 20f, Color.White); break;
            case "ring": b.Ring(new Vector2(32f, 32f), 20f, 4f, Color.White); break;
            case "rounded": b.RoundedRect(new Rect(10f, 10f, 40f, 30f), 8f, Color.White); break;
            case "line": b.Line(new Vector2(10f, 20f), new Vector2(40f, 20f), 6f, Color.White); break;
            default: b.Polygon(new[] { new Vector2(10f, 10f), new Vector2(50f, 10f), new Vector2(50f, 40f) }, Color.White); break;
        }

        Assert.Equal(area, CoveredArea(b), area * 0.02f);
    }

    [Fact]
    public void Shapes_lie_over_what_was_drawn_before_and_edges_blend_into_it()
    {
        var b = new SpriteBuilder(32, 32)
            .Gradient(Color.Blue, Color.Blue)
            .Circle(new Vector2(16f, 16f), 10.5f, Color.Red);

        Assert.Equal(Color.Red, b.GetPixel(16, 16));
        Assert.Equal(Color.Blue, b.GetPixel(1, 1));
        // The circle ends at x = 16 + 10.5 = 26.5, halfway through pixel 26, so that pixel must
        // hold both colours while staying opaque.
        var edge = b.GetPixel(26, 16);
        Assert.True(edge.R > 0.2f && edge.B > 0.2f, "the edge pixel mixes both: " + edge);
        Assert.Equal(1f, edge.A, 3);

        var sprite = b.ToSprite("badge", new Vector4(4f));
        Assert.Equal(32f, sprite.Width);
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(16, 16));
        Assert.Equal(new Vector4(4f), sprite.Border);
    }
}
