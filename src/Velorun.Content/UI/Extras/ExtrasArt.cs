/*
 * Paints small sprites pixel by pixel from shape formulas, without image files. Reading a property
 * paints its sprite the first time and returns the stored one afterwards. Paint walks the pixels
 * and asks a shading function for each colour; most of those functions measure a signed distance,
 * often with RoundRect, and pass it to Edge, which turns it into alpha so that outlines fade over
 * one pixel. Wedge, Disc and Card are painters shared by sprites that differ only in name and
 * colour.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Sprites of the prize wheel, the daily bonus and the services views, painted in code with soft edges. Each is made
/// once and shared.
/// </summary>
public static class ExtrasArt
{
    /// <summary>
    /// Each field stays null until its property is first read. The sprites are shared, so altering
    /// one alters it wherever it is shown.
    /// </summary>
    private static Sprite? slice, coin, ticket, car, rim, pointerRest, pointerHit, pinRest, pinHit, glow, tileNormal, tileHighlight, dot;

    /// <summary>White rounded card; the slice tints it with its prize colour.</summary>
    public static Sprite Slice => slice ??= Paint("Slice", 128, 168, (x, y, w, h) =>
    {
        var d = RoundRect(x, y, w, h, 6f, 18f);
        // The second rectangle is inset 8 pixels further than the first; the band between them
        // becomes a border blended 80% towards white, while the inside darkens from full
        // brightness at the top to 0.78 at the bottom.
        var inner = RoundRect(x, y, w, h, 14f, 12f);
        var shade = 0.78f + 0.22f * (1f - y / h);
        var c = new Color(shade, shade, shade, Edge(d));
        return inner < 0f ? c : Color.Lerp(c, new Color(1f, 1f, 1f, c.A), 0.8f);
    });

    public static Sprite Coin => coin ??= Paint("Coin", 64, 64, (x, y, w, h) =>
    {
        var r = Vector2.Distance(new Vector2(x, y), new Vector2(w / 2f, h / 2f));
        var gold = r < 20f ? new Color(1f, 0.83f, 0.2f) : new Color(0.93f, 0.66f, 0.08f);
        // Tested after the base colour so that this darker ring overrides the bright centre, which
        // reaches out to radius 20.
        if (r is > 14f and < 17f)
        {
            gold = new Color(0.85f, 0.55f, 0.05f);
        }
        return gold with { A = Edge(r - 29f) };
    });

    public static Sprite Ticket => ticket ??= Paint("Ticket", 64, 64, (x, y, w, h) =>
    {
        var d = RoundRect(x, y, w, h * 0.7f, 4f, 6f, 0f, h * 0.15f);
        var notch = MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(4f, h / 2f)), Vector2.Distance(new Vector2(x, y), new Vector2(w - 4f, h / 2f)));
        // Multiplying by the inverse coverage of two circles of radius 7 bites a notch out of the
        // left and right sides.
        var a = Edge(d) * (1f - Edge(notch - 7f));
        // Integer division groups rows in fours and every second group is painted, giving a dashed
        // tear line about three pixels wide.
        var stripe = MathF.Abs(x - w * 0.35f) < 1.5f && ((int)y / 4 % 2 == 0);
        return (stripe ? new Color(1f, 0.95f, 0.85f) : new Color(0.95f, 0.35f, 0.45f)) with { A = a };
    });

    public static Sprite Car => car ??= Paint("Car", 64, 64, (x, y, w, h) =>
    {
        var body = RoundRect(x, y, w, 18f, 4f, 6f, 0f, 30f);
        var cabin = RoundRect(x, y, 34f, 14f, 0f, 6f, 14f, 18f);
        var wheel = MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(16f, 48f)), Vector2.Distance(new Vector2(x, y), new Vector2(48f, 48f))) - 7f;
        // Wheels are decided first so that they cover the body where the two overlap.
        if (wheel < 0.5f)
        {
            return new Color(0.12f, 0.12f, 0.14f, Edge(wheel));
        }
        // The window only changes the colour; alpha still comes from the body and cabin.
        var window = RoundRect(x, y, 26f, 9f, 0f, 3f, 18f, 21f) < 0f;
        var a = MathF.Max(Edge(body), Edge(cabin));
        return (window ? new Color(0.6f, 0.85f, 1f) : new Color(0.2f, 0.55f, 0.95f)) with { A = a };
    });

    public static Sprite Rim => rim ??= Paint("Rim", 64, 64, (x, y, w, h) =>
    {
        var p = new Vector2(x - w / 2f, y - h / 2f);
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        // The absolute sine repeats every 72 degrees, which makes five spokes, each about 13
        // degrees wide. It also has the same value at both ends of the Atan2 range, so no seam
        // shows.
        var spoke = MathF.Abs(MathF.Sin(angle * 2.5f)) < 0.28f;
        var metal = r < 7f || (r < 22f && spoke) || r is > 21f and < 25f;
        var tyre = r is >= 25f and < 30f;
        if (tyre)
        {
            return new Color(0.1f, 0.1f, 0.12f, Edge(r - 29.5f));
        }
        return metal ? new Color(0.85f, 0.88f, 0.92f) : Color.Clear;
    });

    /// <summary>The pointer: a downward wedge, white at rest and amber when it strikes a pin.</summary>
    public static Sprite PointerRest => pointerRest ??= Wedge("PointerRest", new Color(0.96f, 0.97f, 1f));

    public static Sprite PointerHit => pointerHit ??= Wedge("PointerHit", new Color(1f, 0.72f, 0.15f));

    public static Sprite PinRest => pinRest ??= Disc("PinRest", new Color(0.85f, 0.87f, 0.95f));

    public static Sprite PinHit => pinHit ??= Disc("PinHit", new Color(1f, 0.85f, 0.2f));

    /// <summary>A soft star burst behind the win display.</summary>
    public static Sprite Glow => glow ??= Paint("Glow", 128, 128, (x, y, w, h) =>
    {
        var p = new Vector2(x - w / 2f, y - h / 2f);
        var r = p.Length() / (w / 2f);
        // Eight whole waves fit in a full turn, so the rays join up where the angle wraps.
        var rays = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(p.Y, p.X) * 8f);
        // Fades to nothing at the inscribed circle; the clamp keeps the corners, where r exceeds
        // 1, at zero. Halfway out, alpha is 0.7 on a ray and 0.42 between rays.
        var a = Math.Clamp((1f - r) * (0.6f + 0.4f * rays) * 1.4f, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    });

    public static Sprite TileNormal => tileNormal ??= Card("TileNormal", new Color(0.16f, 0.2f, 0.3f), new Color(0.3f, 0.38f, 0.52f));

    public static Sprite TileHighlight => tileHighlight ??= Card("TileHighlight", new Color(0.95f, 0.6f, 0.1f), new Color(1f, 0.86f, 0.35f));

    /// <summary>A small round particle.</summary>
    public static Sprite Dot => dot ??= Disc("Dot", Color.White);

    private static Sprite Wedge(string name, Color color) => Paint(name, 48, 56, (x, y, w, h) =>
    {
        // Point at the bottom, flat top with a rounded cap.
        var halfWidth = (w / 2f - 3f) * (1f - y / (h - 2f));
        // The half width shrinks from 21 at the top to 0 at y = 54, and d is the horizontal
        // distance beyond it. The product below also trims the top two rows and whatever lies
        // under the point.
        var d = MathF.Abs(x - w / 2f) - halfWidth;
        var a = Edge(d) * Edge(2f - y) * Edge(y - (h - 2f));
        var shade = 0.8f + 0.2f * (x < w / 2f ? 1f : 0f);
        return new Color(color.R * shade, color.G * shade, color.B * shade, a);
    });

    private static Sprite Disc(string name, Color color) => Paint(name, 24, 24, (x, y, w, h) =>
    {
        var r = Vector2.Distance(new Vector2(x, y), new Vector2(w / 2f, h / 2f));
        // Dims from full brightness at the centre to 0.7 at radius 11, where the disc ends.
        var light = 1f - 0.3f * Math.Clamp(r / 11f, 0f, 1f);
        return new Color(color.R * light, color.G * light, color.B * light, Edge(r - 11f));
    });

    private static Sprite Card(string name, Color fill, Color border) => Paint(name, 96, 120, (x, y, w, h) =>
    {
        var d = RoundRect(x, y, w, h, 2f, 14f);
        // Five pixels further in than the outline, which sets the border's width.
        var inner = RoundRect(x, y, w, h, 7f, 10f);
        return (inner < 0f ? fill : border) with { A = Edge(d) };
    });

    // Signed distance to a rounded rectangle inset by `inset` from a w×h box placed at (ox, oy).
    private static float RoundRect(float x, float y, float w, float h, float inset, float radius, float ox = 0f, float oy = 0f)
    {
        var cx = ox + w / 2f;
        var cy = oy + h / 2f;
        // Distances are taken from the box left after removing inset and radius, then the radius
        // is subtracted again to round the corners. For a 96 × 120 card with inset 2 and radius
        // 14, the centre gives -32 - 14 = -46, and a point at x = 94 on the middle line gives 14 -
        // 14 = 0, exactly on the edge.
        var qx = MathF.Abs(x - cx) - (w / 2f - inset - radius);
        var qy = MathF.Abs(y - cy) - (h / 2f - inset - radius);
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    // Coverage of a pixel by a shape whose distance is d (negative inside), one pixel wide.
    private static float Edge(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// The shading function receives pixel centres, hence the added 0.5, followed by the full width
    /// and height. It runs once per pixel, and Apply comes after the last SetPixel so that the
    /// finished image is what the sprite uses.
    /// </summary>
    private static Sprite Paint(string name, int width, int height, Func<float, float, float, float, Color> shade)
    {
        var tex = new Texture2D(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Texture rows run bottom-up; the painters think top-down.
                tex.SetPixel(x, height - 1 - y, shade(x + 0.5f, y + 0.5f, width, height));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, name: name);
    }
}
