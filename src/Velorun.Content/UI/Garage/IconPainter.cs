using System.Numerics;
using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// A small square picture drawn pixel by pixel with soft-edged discs, rings, boxes and thick lines. The shapes are
/// painted when the picture is first shown (or its pixels read), not when they are given.
/// </summary>
public sealed class IconPainter
{
    private readonly Texture2D texture;
    private readonly int size;
    private readonly Color background;
    private readonly List<Action> shapes = new();

    public IconPainter(int size, string name, Color background = default)
    {
        this.size = size;
        this.background = background;
        texture = Texture2D.PaintedOnFirstUse(size, size, name, _ => Paint());
        texture.Bilinear = true;
    }

    /// <summary>Points are in 0..1 of the picture, y down.</summary>
    public IconPainter Disc(float cx, float cy, float radius, Color color) => Add(color, new DiscShape(new Vector2(cx, cy), radius));

    public IconPainter Ring(float cx, float cy, float radius, float width, Color color) =>
        Add(color, new RingShape(new Vector2(cx, cy), radius, width));

    public IconPainter Box(float x0, float y0, float x1, float y1, Color color) => Add(color, new BoxShape(x0, y0, x1, y1));

    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        return Add(color, new LineShape(a, ab, MathF.Max(ab.LengthSquared(), 1e-6f), width));
    }

    public IconPainter Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(color, new TriangleShape(a, b, c));

    public Sprite ToSprite() => Sprite.Create(texture, name: texture.Name);

    private IconPainter Add<TShape>(Color color, TShape shape) where TShape : struct, IShape
    {
        shapes.Add(() => Shape(color, shape));
        return this;
    }

    private void Paint()
    {
        texture.Fill(background);
        foreach (var shape in shapes)
        {
            shape();
        }
    }

    /// <summary>Signed distance in picture units, positive inside.</summary>
    private interface IShape
    {
        float Inside(Vector2 p);
    }

    private readonly record struct DiscShape(Vector2 Centre, float Radius) : IShape
    {
        public float Inside(Vector2 p) => Radius - Vector2.Distance(p, Centre);
    }

    private readonly record struct RingShape(Vector2 Centre, float Radius, float Width) : IShape
    {
        public float Inside(Vector2 p) => Width * 0.5f - MathF.Abs(Vector2.Distance(p, Centre) - Radius);
    }

    private readonly record struct BoxShape(float X0, float Y0, float X1, float Y1) : IShape
    {
        public float Inside(Vector2 p) => MathF.Min(MathF.Min(p.X - X0, X1 - p.X), MathF.Min(p.Y - Y0, Y1 - p.Y));
    }

    private readonly record struct LineShape(Vector2 A, Vector2 AB, float Length2, float Width) : IShape
    {
        public float Inside(Vector2 p)
        {
            var t = Math.Clamp(Vector2.Dot(p - A, AB) / Length2, 0f, 1f);
            return Width * 0.5f - Vector2.Distance(p, A + AB * t);
        }
    }

    private readonly record struct TriangleShape(Vector2 A, Vector2 B, Vector2 C) : IShape
    {
        public float Inside(Vector2 p) => MathF.Min(MathF.Min(Edge(A, B, p), Edge(B, C, p)), Edge(C, A, p));

        private static float Edge(Vector2 a, Vector2 b, Vector2 p)
        {
            var d = b - a;
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            return -Vector2.Dot(p - a, n);
        }
    }

    /// <summary>Paints where the shape says, blending one pixel of edge.</summary>
    // Icons are painted in the first frames of their screen, before the runtime optimises anything: compiled
    // optimised at once, with the shape inlined rather than called through a delegate per pixel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private IconPainter Shape<TShape>(Color color, TShape shape) where TShape : struct, IShape
    {
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = shape.Inside(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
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
