using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A sprite (or, without one, a plain colour, optionally rounded) tinted by <see cref="Graphic.Color"/>. Simple,
/// sliced or filled; a simple image turns with its own z rotation.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise from the origin; off sweeps counter-clockwise.</summary>
    public bool FillClockwise = true;

    /// <summary>Fits a simple image's sprite inside the rectangle at the sprite's own aspect, centred.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in canvas units for an image without a sprite.</summary>
    public float CornerRadius;

    /// <summary>A drop shadow this far off (canvas units, y up) under a simple or sliced image; zero draws none.</summary>
    public Vector2 ShadowOffset;

    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);

    private float fillAmount = 1f;

    // A selectable's sprite-swap look, drawn instead of the sprite while set.
    internal Sprite? overrideSprite;

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The sprite drawn now: a selectable's swapped look, or <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? Sprite;

    internal override void Paint(UIDrawContext ctx, Rect rect, float alpha)
    {
        var color = DrawColor(Color, alpha);
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        if (ShadowOffset != Vector2.Zero && Type != ImageType.Filled)
        {
            var shadow = ShadowColor.WithAlpha(ShadowColor.A * color.A);
            PaintShape(ctx, new Rect(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height), shadow);
        }
        PaintShape(ctx, rect, color);
    }

    private void PaintShape(UIDrawContext ctx, Rect rect, Color color)
    {
        var sprite = ActiveSprite;
        var texture = sprite?.Texture;
        var uv = sprite?.UV ?? new Rect(0f, 0f, 1f, 1f);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                PaintSliced(ctx, rect, sprite, color);
                break;
            case ImageType.Filled:
                PaintFilled(ctx, rect, texture, uv, color);
                break;
            default:
                if (PreserveAspect && sprite is not null && sprite.Height > 0f)
                {
                    rect = FitAspect(rect, sprite.Width / sprite.Height);
                }
                PaintSimple(ctx, rect, texture, uv, color);
                break;
        }
    }

    private void PaintSimple(UIDrawContext ctx, Rect rect, Texture? texture, Rect uv, Color color)
    {
        var angle = Transform.LocalEulerAngles.Z;
        if (MathF.Abs(angle) > 0.01f)
        {
            // Turn about the pivot; a positive angle turns counter-clockwise as on the canvas (y up).
            var pivot = RectTransform.Pivot;
            var centre = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
            var rad = angle * Mathf.Deg2Rad;
            var (sin, cos) = MathF.SinCos(rad);
            ctx.Painter.DrawQuad(texture,
                ctx.ToScreen(Turn(new Vector2(rect.X, rect.YMax), centre, sin, cos)),
                ctx.ToScreen(Turn(new Vector2(rect.XMax, rect.YMax), centre, sin, cos)),
                ctx.ToScreen(Turn(new Vector2(rect.XMax, rect.Y), centre, sin, cos)),
                ctx.ToScreen(Turn(new Vector2(rect.X, rect.Y), centre, sin, cos)),
                uv, color);
            return;
        }
        if (texture is null)
        {
            ctx.Painter.FillRect(ctx.ToScreen(rect), color, CornerRadius * ctx.Scale);
            return;
        }
        ctx.Painter.DrawTexture(texture, ctx.ToScreen(rect), uv, color);
    }

    private static Vector2 Turn(Vector2 p, Vector2 centre, float sin, float cos)
    {
        var d = p - centre;
        return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    private static void PaintSliced(UIDrawContext ctx, Rect rect, Sprite sprite, Color color)
    {
        var b = sprite.Border;
        // Corners shrink together when the rectangle is smaller than the two borders.
        var sx = MathF.Min(1f, rect.Width / MathF.Max(1e-3f, b.X + b.Z));
        var sy = MathF.Min(1f, rect.Height / MathF.Max(1e-3f, b.Y + b.W));
        Span<float> xs = stackalloc float[] { rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax };
        var uv = sprite.UV;
        var tw = sprite.Texture.Width;
        var th = sprite.Texture.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.XMax - b.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.Y / th, uv.YMax - b.W / th, uv.YMax };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var part = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                if (part.Width <= 0f || part.Height <= 0f)
                {
                    continue;
                }
                var partUv = new Rect(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]);
                ctx.Painter.DrawTexture(sprite.Texture, ctx.ToScreen(part), partUv, color);
            }
        }
    }

    private void PaintFilled(UIDrawContext ctx, Rect rect, Texture? texture, Rect uv, Color color)
    {
        var f = fillAmount;
        if (f <= 0f)
        {
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var fromRight = FillOrigin == 1;
                    var w = rect.Width * f;
                    var part = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                    var uw = uv.Width * f;
                    var partUv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
                    DrawPart(ctx, texture, part, partUv, color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var fromTop = FillOrigin == 1;
                    var h = rect.Height * f;
                    var part = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                    var vh = uv.Height * f;
                    var partUv = new Rect(uv.X, fromTop ? uv.YMax - vh : uv.Y, uv.Width, vh);
                    DrawPart(ctx, texture, part, partUv, color);
                    break;
                }
            default:
                PaintRadial(ctx, rect, texture, uv, color, f);
                break;
        }
    }

    private void DrawPart(UIDrawContext ctx, Texture? texture, Rect part, Rect uv, Color color)
    {
        if (texture is null)
        {
            // A rounded bar keeps rounded ends as it fills.
            ctx.Painter.FillRect(ctx.ToScreen(part), color, CornerRadius * ctx.Scale);
        }
        else
        {
            ctx.Painter.DrawTexture(texture, ctx.ToScreen(part), uv, color);
        }
    }

    // A fan of triangles from the centre along the border, in the rectangle's own 0-1 square so that the swept
    // angle is a share of the square (a half fill covers exactly half the rectangle whatever its aspect).
    private void PaintRadial(UIDrawContext ctx, Rect rect, Texture? texture, Rect uv, Color color, float f)
    {
        // Start angles in the unit square, measured counter-clockwise from +x: bottom, right, top, left.
        var start = (Math.Clamp(FillOrigin, 0, 3)) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = 360f * f * (FillClockwise ? -1f : 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var previous = SquarePoint(start);
        // Step at most 45 degrees and stop at each corner so every triangle stays on one side of the square.
        var travelled = 0f;
        var total = MathF.Abs(sweep);
        var dir = MathF.Sign(sweep);
        while (travelled < total - 1e-4f)
        {
            var angle = start + dir * travelled;
            var toCorner = DistanceToNextCorner(angle, dir);
            var step = MathF.Min(MathF.Min(toCorner, 45f), total - travelled);
            travelled += step;
            var next = SquarePoint(start + dir * travelled);
            ctx.Painter.DrawTriangle(texture,
                ctx.ToScreen(InRect(rect, centre)), ctx.ToScreen(InRect(rect, previous)), ctx.ToScreen(InRect(rect, next)),
                InRect(uv, centre), InRect(uv, previous), InRect(uv, next), color);
            previous = next;
        }
    }

    private static float DistanceToNextCorner(float angle, float dir)
    {
        var a = ((angle % 360f) + 360f) % 360f;
        var k = dir > 0 ? MathF.Floor((a - 45f) / 90f + 1e-4f) + 1f : MathF.Ceiling((a - 45f) / 90f - 1e-4f) - 1f;
        var corner = 45f + 90f * k;
        var d = MathF.Abs(corner - a);
        return d < 1e-3f ? 90f : d;
    }

    // The point of the unit square's border seen from its centre at an angle (degrees).
    private static Vector2 SquarePoint(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        var m = MathF.Max(MathF.Abs(s), MathF.Abs(c));
        return new Vector2(0.5f + 0.5f * c / m, 0.5f + 0.5f * s / m);
    }

    private static Vector2 InRect(Rect r, Vector2 unit) => new(r.X + r.Width * unit.X, r.Y + r.Height * unit.Y);
}
