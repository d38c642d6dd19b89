using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Draws icons and panel pictures in code: smooth-edged shapes laid one over another on a transparent picture,
/// then taken as a texture or a sprite. Coordinates are pixels with y up (0, 0 at the lower-left pixel's corner).
/// </summary>
public sealed class SpriteBuilder
{
    private readonly int width;
    private readonly int height;
    private readonly Vector4[] pixels;

    public SpriteBuilder(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new Vector4[this.width * this.height];
    }

    public int Width => width;

    public int Height => height;

    /// <summary>The colour at a pixel so far.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];
        return new Color(p.X, p.Y, p.Z, p.W);
    }

    /// <summary>A top-to-bottom colour ramp over the whole picture, under what is drawn next.</summary>
    public SpriteBuilder Gradient(Color bottom, Color top)
    {
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1));
            for (var x = 0; x < width; x++)
            {
                Blend(x, y, c, 1f);
            }
        }
        return this;
    }

    public SpriteBuilder Circle(Vector2 centre, float radius, Color color) =>
        Shape(centre - new Vector2(radius), centre + new Vector2(radius), color, p => Vector2.Distance(p, centre) - radius);

    /// <summary>A ring whose middle line has <paramref name="radius"/>.</summary>
    public SpriteBuilder Ring(Vector2 centre, float radius, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        return Shape(centre - new Vector2(radius + half), centre + new Vector2(radius + half), color,
            p => MathF.Abs(Vector2.Distance(p, centre) - radius) - half);
    }

    public SpriteBuilder RoundedRect(Rect rect, float radius, Color color)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var centre = rect.Center;
        var halfInner = new Vector2(rect.Width * 0.5f - r, rect.Height * 0.5f - r);
        return Shape(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), color, p =>
        {
            var d = Vector2.Abs(p - centre) - halfInner;
            var outside = Vector2.Max(d, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
        });
    }

    /// <summary>A stroke with round ends.</summary>
    public SpriteBuilder Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        var ab = b - a;
        var len2 = MathF.Max(1e-6f, ab.LengthSquared());
        return Shape(Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), color, p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - half;
        });
    }

    /// <summary>A filled polygon (any shape; crossing edges fill by the even-odd rule), its edges smoothed by 4×4 samples.</summary>
    public SpriteBuilder Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return this;
        }
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (Contains(points, new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)))
                        {
                            inside++;
                        }
                    }
                }
                if (inside > 0)
                {
                    Blend(x, y, color, inside / 16f);
                }
            }
        }
        return this;
    }

    /// <summary>The picture as a texture, row 0 at the bottom.</summary>
    public Texture2D ToTexture(string name = "")
    {
        var texture = new Texture2D(width, height, name);
        var data = texture.RawPixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            data[i * 4] = ToByte(p.X);
            data[i * 4 + 1] = ToByte(p.Y);
            data[i * 4 + 2] = ToByte(p.Z);
            data[i * 4 + 3] = ToByte(p.W);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The picture as a sprite; give a border to slice it as a stretchable panel.</summary>
    public Sprite ToSprite(string name = "", Vector4 border = default) => Sprite.Create(ToTexture(name), border, name);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Even-odd point-in-polygon.
    private static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    // Covers each pixel of the box by how far its centre lies inside the shape (a one-pixel soft edge).
    private SpriteBuilder Shape(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X - 1f));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y - 1f));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X + 1f));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y + 1f));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var coverage = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
        return this;
    }

    // Paints over what is there ("over" blending on straight alpha).
    private void Blend(int x, int y, Color color, float coverage)
    {
        ref var dst = ref pixels[y * width + x];
        var a = color.A * coverage;
        var outA = a + dst.W * (1f - a);
        if (outA <= 0f)
        {
            return;
        }
        var src = new Vector3(color.R, color.G, color.B);
        var rgb = (src * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }
}
