using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Paints an icon from simple shapes (discs, rings, rounded boxes, strokes, polygons) into a square texture, each
/// shape smoothed at its edge by its distance field. Coordinates are 0 to 1 across the icon, y up. The shapes are
/// painted when the icon is first shown (or its pixels read), not when they are given.
/// </summary>
public sealed class IconCanvas
{
    private readonly int size;
    private readonly List<(Color Color, Func<Vector2, float> Distance)> shapes = new();

    public IconCanvas(int size = 128)
    {
        this.size = size;
    }

    public IconCanvas Circle(float cx, float cy, float r, Color c) => Shape(c, p => Vector2.Distance(p, new Vector2(cx, cy)) - r);

    public IconCanvas Ring(float cx, float cy, float r, float width, Color c) =>
        Shape(c, p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f);

    /// <summary>A ring drawn only between two angles (degrees, counter-clockwise from +x).</summary>
    public IconCanvas Arc(float cx, float cy, float r, float width, float from, float to, Color c) => Shape(c, p =>
    {
        var d = p - new Vector2(cx, cy);
        var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (a < from)
        {
            a += 360f;
        }
        var ring = MathF.Abs(d.Length() - r) - width * 0.5f;
        return a <= to ? ring : MathF.Max(ring, 0.02f);
    });

    public IconCanvas Box(float cx, float cy, float halfW, float halfH, float radius, Color c) => Shape(c, p =>
    {
        var q = new Vector2(MathF.Abs(p.X - cx) - halfW + radius, MathF.Abs(p.Y - cy) - halfH + radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    });

    public IconCanvas Line(float ax, float ay, float bx, float by, float width, Color c) => Shape(c, p =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width * 0.5f;
    });

    /// <summary>A filled polygon given as x, y pairs.</summary>
    public IconCanvas Polygon(Color c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return Shape(c, p => PolygonDistance(pts, p));
    }

    public Sprite ToSprite(string name)
    {
        var texture = Texture2D.PaintedOnFirstUse(size, size, name, Paint);
        texture.Bilinear = true;
        return new Sprite(texture, new Rect(0f, 0f, size, size), default, name);
    }

    private IconCanvas Shape(Color c, Func<Vector2, float> distance)
    {
        shapes.Add((c, distance));
        return this;
    }

    private void Paint(Texture2D texture)
    {
        var px = new Vector4[size * size];
        foreach (var (color, distance) in shapes)
        {
            Paint(px, color, distance);
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = px[y * size + x];
                // Stored premultiplied while painting; the texture holds straight colour.
                var a = v.W;
                texture.SetPixel(x, y, a <= 0f ? Color.Clear : new Color(v.X / a, v.Y / a, v.Z / a, a));
            }
        }
    }

    private void Paint(Vector4[] px, Color c, Func<Vector2, float> distance)
    {
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var cover = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                var a = c.A * cover;
                ref var dst = ref px[y * size + x];
                dst = new Vector4(c.R * a, c.G * a, c.B * a, a) + dst * (1f - a);
            }
        }
    }

    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }
        return sign * MathF.Sqrt(d);
    }
}
