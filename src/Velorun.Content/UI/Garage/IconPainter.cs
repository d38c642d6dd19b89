using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>A small square picture drawn pixel by pixel with soft-edged discs, rings, boxes and thick lines.</summary>
public sealed class IconPainter
{
    private readonly Texture2D texture;
    private readonly int size;

    public IconPainter(int size, string name, Color background = default)
    {
        this.size = size;
        texture = new Texture2D(size, size, name) { Bilinear = true };
        texture.Fill(background);
    }

    /// <summary>Points are in 0..1 of the picture, y down.</summary>
    public IconPainter Disc(float cx, float cy, float radius, Color color) =>
        Shape(color, p => radius - Vector2.Distance(p, new Vector2(cx, cy)));

    public IconPainter Ring(float cx, float cy, float radius, float width, Color color) =>
        Shape(color, p => width * 0.5f - MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius));

    public IconPainter Box(float x0, float y0, float x1, float y1, Color color) =>
        Shape(color, p => MathF.Min(MathF.Min(p.X - x0, x1 - p.X), MathF.Min(p.Y - y0, y1 - p.Y)));

    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return Shape(color, p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return width * 0.5f - Vector2.Distance(p, a + ab * t);
        });
    }

    public IconPainter Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Shape(color, p => MathF.Min(MathF.Min(Edge(a, b, p), Edge(b, c, p)), Edge(c, a, p)));

    public Sprite ToSprite()
    {
        texture.Apply();
        return Sprite.Create(texture, name: texture.Name);
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
        return -Vector2.Dot(p - a, n);
    }

    /// <summary>Paints where the signed distance (in picture units, positive inside) says, blending one pixel of edge.</summary>
    private IconPainter Shape(Color color, Func<Vector2, float> inside)
    {
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = inside(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                var cover = Math.Clamp(d / pixel + 0.5f, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                // Texture rows run bottom to top; the painter's y runs down.
                var row = size - 1 - y;
                var under = texture.GetPixel(x, row);
                var a = color.A * cover;
                var outA = a + under.A * (1f - a);
                var mix = outA <= 0f ? color : new Color(
                    (color.R * a + under.R * under.A * (1f - a)) / outA,
                    (color.G * a + under.G * under.A * (1f - a)) / outA,
                    (color.B * a + under.B * under.A * (1f - a)) / outA,
                    outA);
                texture.SetPixel(x, row, mix);
            }
        }
        return this;
    }
}
