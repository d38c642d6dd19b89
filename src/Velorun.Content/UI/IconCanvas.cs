using System.Numerics;
using System.Runtime.CompilerServices;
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
    private readonly List<Action<Vector4[]>> shapes = new();

    public IconCanvas(int size = 128)
    {
        this.size = size;
    }

    public IconCanvas Circle(float cx, float cy, float r, Color c) => Shape(c, new CircleShape(new Vector2(cx, cy), r));

    public IconCanvas Ring(float cx, float cy, float r, float width, Color c) => Shape(c, new RingShape(new Vector2(cx, cy), r, width));

    /// <summary>A ring drawn only between two angles (degrees, counter-clockwise from +x).</summary>
    public IconCanvas Arc(float cx, float cy, float r, float width, float from, float to, Color c) =>
        Shape(c, new ArcShape(new Vector2(cx, cy), r, width, from, to));

    public IconCanvas Box(float cx, float cy, float halfW, float halfH, float radius, Color c) =>
        Shape(c, new BoxShape(new Vector2(cx, cy), halfW, halfH, radius));

    public IconCanvas Line(float ax, float ay, float bx, float by, float width, Color c) =>
        Shape(c, new LineShape(new Vector2(ax, ay), new Vector2(bx, by), width));

    /// <summary>A filled polygon given as x, y pairs.</summary>
    public IconCanvas Polygon(Color c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        }
        return Shape(c, new PolygonShape(pts));
    }

    public Sprite ToSprite(string name)
    {
        var texture = Texture2D.PaintedOnFirstUse(size, size, name, Paint);
        texture.Bilinear = true;
        return new Sprite(texture, new Rect(0f, 0f, size, size), default, name);
    }

    private IconCanvas Shape<TShape>(Color c, TShape shape) where TShape : struct, IShape
    {
        shapes.Add(px => Paint(px, c, shape));
        return this;
    }

    private void Paint(Texture2D texture)
    {
        var px = new Vector4[size * size];
        foreach (var shape in shapes)
        {
            shape(px);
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

    /// <summary>Signed distance in icon units, negative inside.</summary>
    private interface IShape
    {
        float Distance(Vector2 p);

        /// <summary>The corners of a box the shape lies within.</summary>
        (Vector2 Min, Vector2 Max) Bounds { get; }
    }

    private readonly record struct CircleShape(Vector2 Centre, float Radius) : IShape
    {
        public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;

        public (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius), Centre + new Vector2(Radius));
    }

    private readonly record struct RingShape(Vector2 Centre, float Radius, float Width) : IShape
    {
        public float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, Centre) - Radius) - Width * 0.5f;

        public (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius + Width * 0.5f), Centre + new Vector2(Radius + Width * 0.5f));
    }

    private readonly record struct ArcShape(Vector2 Centre, float Radius, float Width, float From, float To) : IShape
    {
        public float Distance(Vector2 p)
        {
            var d = p - Centre;
            var a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            if (a < From)
            {
                a += 360f;
            }
            var ring = MathF.Abs(d.Length() - Radius) - Width * 0.5f;
            return a <= To ? ring : MathF.Max(ring, 0.02f);
        }

        public (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius + Width * 0.5f), Centre + new Vector2(Radius + Width * 0.5f));
    }

    private readonly record struct BoxShape(Vector2 Centre, float HalfW, float HalfH, float Radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            var q = new Vector2(MathF.Abs(p.X - Centre.X) - HalfW + Radius, MathF.Abs(p.Y - Centre.Y) - HalfH + Radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Radius;
        }

        public (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(HalfW, HalfH), Centre + new Vector2(HalfW, HalfH));
    }

    private readonly record struct LineShape(Vector2 A, Vector2 B, float Width) : IShape
    {
        public float Distance(Vector2 p)
        {
            var ab = B - A;
            var t = Math.Clamp(Vector2.Dot(p - A, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            return Vector2.Distance(p, A + ab * t) - Width * 0.5f;
        }

        public (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(A, B) - new Vector2(Width * 0.5f), Vector2.Max(A, B) + new Vector2(Width * 0.5f));
    }

    private readonly record struct PolygonShape(Vector2[] Points) : IShape
    {
        public float Distance(Vector2 p) => PolygonDistance(Points, p);

        public (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var min = Points.Length > 0 ? Points[0] : Vector2.Zero;
                var max = min;
                foreach (var v in Points)
                {
                    min = Vector2.Min(min, v);
                    max = Vector2.Max(max, v);
                }
                return (min, max);
            }
        }
    }

    // Painted in the frame that first shows the icon, before the runtime optimises anything: compiled optimised at
    // once, with the shape inlined rather than called through a delegate per pixel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint<TShape>(Vector4[] px, Color c, TShape shape) where TShape : struct, IShape
    {
        var pixel = 1f / size;
        // Only pixels within a pixel of the shape's box can be covered: the edge blends over half a pixel.
        var (min, max) = shape.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * size) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * size) - 1);
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(max.X * size) + 1);
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(max.Y * size) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var cover = Math.Clamp(0.5f - shape.Distance(p) / pixel, 0f, 1f);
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
