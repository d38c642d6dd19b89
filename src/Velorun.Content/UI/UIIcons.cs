/*
 * Builds the front end's icon sprites from simple shapes, with no image files. Each public
 * property draws its icon the first time it is read, by chaining shape calls on a new IconCanvas
 * and ending in ToSprite, then keeps the result in a static field that later reads return.
 * Positions and sizes are fractions of the icon, with y growing upwards, and Box takes half its
 * width and height. Shapes cover those drawn before them, so the order of calls in a chain is part
 * of the picture. Icons that need mirroring or repeated shapes are drawn by the private methods at
 * the end.
 */
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The front end's icons, drawn in code once and shared.</summary>
public static class UIIcons
{
    private static readonly Color White = Color.White;
    private static readonly Color Gold = Color.FromHex(0xFFC93C);
    private static readonly Color GoldDark = Color.FromHex(0xD98E04);
    private static readonly Color Ink = Color.FromHex(0x1B2230);

    /// <summary>
    /// Null until the matching property is first read. From then on all readers share one Sprite
    /// object, so a change made to it shows wherever that icon is used.
    /// </summary>
    private static Sprite? coin, clock, gauge, nitro, slowMo, pause, left, right, up, down, warning, flag, gear, trophy, star,
        play, close, road, heart, garage, cameraView;

    /// <summary>
    /// The lighter disc sits 0.03 higher and is 0.04 smaller than the dark one, so the rim shows
    /// 0.07 thick at the bottom but only 0.01 at the top, like a coin with depth.
    /// </summary>
    public static Sprite Coin => coin ??= new IconCanvas()
        .Circle(0.5f, 0.5f, 0.46f, GoldDark).Circle(0.5f, 0.53f, 0.42f, Gold).Ring(0.5f, 0.53f, 0.31f, 0.05f, GoldDark)
        .Box(0.5f, 0.53f, 0.07f, 0.17f, 0.03f, GoldDark).ToSprite("icon_coin");

    public static Sprite Clock => clock ??= new IconCanvas()
        .Circle(0.5f, 0.47f, 0.4f, White).Circle(0.5f, 0.47f, 0.31f, Ink).Box(0.5f, 0.93f, 0.1f, 0.05f, 0.02f, White)
        .Line(0.5f, 0.47f, 0.5f, 0.7f, 0.07f, White).Line(0.5f, 0.47f, 0.66f, 0.39f, 0.07f, White).ToSprite("icon_clock");

    public static Sprite Gauge => gauge ??= new IconCanvas()
        .Arc(0.5f, 0.42f, 0.38f, 0.09f, -30f, 210f, White).Line(0.5f, 0.42f, 0.74f, 0.62f, 0.08f, Color.FromHex(0xFF5A36))
        .Circle(0.5f, 0.42f, 0.08f, White).ToSprite("icon_gauge");

    /// <summary>The nitro drop's outline and its bright core, as x, y pairs across the icon (the application icon shares them).</summary>
    public static readonly float[] NitroDrop = { 0.5f, 0.97f, 0.82f, 0.45f, 0.72f, 0.16f, 0.5f, 0.04f, 0.28f, 0.16f, 0.18f, 0.45f };

    /// <summary>
    /// Lies wholly inside NitroDrop. Readonly fixes only the reference, so users of either array
    /// must not write to its elements.
    /// </summary>
    public static readonly float[] NitroDropCore = { 0.5f, 0.7f, 0.64f, 0.38f, 0.5f, 0.16f, 0.36f, 0.38f };

    public static readonly Color NitroBlue = Color.FromHex(0x2FA8FF);

    public static readonly Color NitroCoreBlue = Color.FromHex(0xB8F0FF);

    public static Sprite Nitro => nitro ??= new IconCanvas()
        .Polygon(NitroBlue, NitroDrop).Polygon(NitroCoreBlue, NitroDropCore).ToSprite("icon_nitro");

    /// <summary>
    /// The six points run round the outline in order and pinch to a waist 0.08 wide at mid-height;
    /// the purple triangle stays below it, in the lower half.
    /// </summary>
    public static Sprite SlowMo => slowMo ??= new IconCanvas()
        .Box(0.5f, 0.9f, 0.3f, 0.05f, 0.03f, White).Box(0.5f, 0.1f, 0.3f, 0.05f, 0.03f, White)
        .Polygon(White, 0.25f, 0.84f, 0.75f, 0.84f, 0.54f, 0.5f, 0.75f, 0.16f, 0.25f, 0.16f, 0.46f, 0.5f)
        .Polygon(Color.FromHex(0xC58BFF), 0.34f, 0.22f, 0.66f, 0.22f, 0.5f, 0.42f).ToSprite("icon_slowmo");

    /// <summary>A camera body with its lens: the race's view switch.</summary>
    public static Sprite CameraView => cameraView ??= new IconCanvas()
        .Box(0.5f, 0.45f, 0.4f, 0.26f, 0.08f, White).Box(0.36f, 0.74f, 0.12f, 0.06f, 0.03f, White)
        .Circle(0.5f, 0.45f, 0.19f, Ink).Circle(0.5f, 0.45f, 0.12f, White).Circle(0.78f, 0.62f, 0.04f, Ink).ToSprite("icon_camera_view");

    public static Sprite Pause => pause ??= new IconCanvas()
        .Box(0.34f, 0.5f, 0.1f, 0.32f, 0.04f, White).Box(0.66f, 0.5f, 0.1f, 0.32f, 0.04f, White).ToSprite("icon_pause");

    public static Sprite Left => left ??= Chevron(true, "icon_left");

    public static Sprite Right => right ??= Chevron(false, "icon_right");

    /// <summary>
    /// Not an arrow: an upright pedal with three grooves, named icon_gas.
    /// </summary>
    public static Sprite Up => up ??= new IconCanvas()
        .Box(0.5f, 0.45f, 0.22f, 0.34f, 0.08f, White).Box(0.5f, 0.45f, 0.15f, 0.27f, 0.05f, Ink)
        .Line(0.4f, 0.3f, 0.4f, 0.62f, 0.05f, White).Line(0.5f, 0.3f, 0.5f, 0.62f, 0.05f, White).Line(0.6f, 0.3f, 0.6f, 0.62f, 0.05f, White)
        .ToSprite("icon_gas");

    /// <summary>
    /// The brake pedal, wider than it is tall, with a single groove across it.
    /// </summary>
    public static Sprite Down => down ??= new IconCanvas()
        .Box(0.5f, 0.42f, 0.32f, 0.22f, 0.08f, White).Box(0.5f, 0.42f, 0.25f, 0.15f, 0.05f, Ink)
        .Line(0.34f, 0.42f, 0.66f, 0.42f, 0.06f, White).ToSprite("icon_brake");

    /// <summary>
    /// Three nested triangles, yellow, ink and yellow, leave a dark line just inside the edge.
    /// </summary>
    public static Sprite Warning => warning ??= new IconCanvas()
        .Polygon(Color.FromHex(0xFFD23F), 0.5f, 0.94f, 0.96f, 0.1f, 0.04f, 0.1f).Polygon(Ink, 0.5f, 0.8f, 0.84f, 0.18f, 0.16f, 0.18f)
        .Polygon(Color.FromHex(0xFFD23F), 0.5f, 0.74f, 0.76f, 0.24f, 0.24f, 0.24f)
        .Box(0.5f, 0.5f, 0.04f, 0.13f, 0.02f, Ink).Circle(0.5f, 0.3f, 0.045f, Ink).ToSprite("icon_warning");

    public static Sprite Flag => flag ??= CheckeredFlag();

    public static Sprite Gear => gear ??= GearIcon();

    /// <summary>
    /// The handle rings come first so that the cup covers their inner sides.
    /// </summary>
    public static Sprite Trophy => trophy ??= new IconCanvas()
        .Ring(0.22f, 0.68f, 0.12f, 0.06f, Gold).Ring(0.78f, 0.68f, 0.12f, 0.06f, Gold)
        .Polygon(Gold, 0.22f, 0.9f, 0.78f, 0.9f, 0.7f, 0.52f, 0.56f, 0.42f, 0.44f, 0.42f, 0.3f, 0.52f)
        .Box(0.5f, 0.32f, 0.06f, 0.1f, 0.02f, Gold).Box(0.5f, 0.14f, 0.22f, 0.07f, 0.03f, GoldDark).ToSprite("icon_trophy");

    public static Sprite Star => star ??= StarIcon();

    public static Sprite Play => play ??= new IconCanvas().Polygon(White, 0.3f, 0.15f, 0.85f, 0.5f, 0.3f, 0.85f).ToSprite("icon_play");

    public static Sprite Close => close ??= new IconCanvas()
        .Line(0.25f, 0.25f, 0.75f, 0.75f, 0.12f, White).Line(0.25f, 0.75f, 0.75f, 0.25f, 0.12f, White).ToSprite("icon_close");

    /// <summary>
    /// The dashes widen from 0.025 to 0.035 towards the bottom, matching the road's perspective.
    /// </summary>
    public static Sprite Road => road ??= new IconCanvas()
        .Polygon(White, 0.36f, 0.92f, 0.64f, 0.92f, 0.92f, 0.08f, 0.08f, 0.08f).Polygon(Ink, 0.42f, 0.86f, 0.58f, 0.86f, 0.82f, 0.14f, 0.18f, 0.14f)
        .Box(0.5f, 0.76f, 0.025f, 0.06f, 0.01f, White).Box(0.5f, 0.5f, 0.03f, 0.09f, 0.01f, White).Box(0.5f, 0.22f, 0.035f, 0.07f, 0.01f, White)
        .ToSprite("icon_road");

    public static Sprite Heart => heart ??= new IconCanvas()
        .Circle(0.33f, 0.62f, 0.2f, Color.FromHex(0xFF4D6D)).Circle(0.67f, 0.62f, 0.2f, Color.FromHex(0xFF4D6D))
        .Polygon(Color.FromHex(0xFF4D6D), 0.15f, 0.55f, 0.85f, 0.55f, 0.5f, 0.1f).ToSprite("icon_heart");

    public static Sprite Garage => garage ??= new IconCanvas()
        .Polygon(White, 0.5f, 0.92f, 0.95f, 0.6f, 0.95f, 0.08f, 0.05f, 0.08f, 0.05f, 0.6f)
        .Box(0.5f, 0.3f, 0.3f, 0.22f, 0.02f, Ink).Box(0.5f, 0.42f, 0.26f, 0.02f, 0f, White).Box(0.5f, 0.3f, 0.26f, 0.02f, 0f, White)
        .Box(0.5f, 0.18f, 0.26f, 0.02f, 0f, White).ToSprite("icon_garage");

    /// <summary>
    /// Mirrors one outline about x = 0.5 through the sign s. For the left arrow the tip is at 0.5 -
    /// 0.3 = 0.2 and the back at 0.7; for the right one they are at 0.8 and 0.3.
    /// </summary>
    private static Sprite Chevron(bool left, string name)
    {
        var s = left ? -1f : 1f;
        return new IconCanvas()
            .Polygon(White, 0.5f - 0.2f * s, 0.9f, 0.5f + 0.3f * s, 0.5f, 0.5f - 0.2f * s, 0.1f, 0.5f - 0.2f * s, 0.3f,
                0.5f + 0.05f * s, 0.5f, 0.5f - 0.2f * s, 0.7f)
            .ToSprite(name);
    }

    private static Sprite CheckeredFlag()
    {
        // The cloth spans x 0.19 to 0.87 and y 0.44 to 0.92, which the 4 by 3 cells below fill
        // exactly; change both together.
        var canvas = new IconCanvas().Line(0.16f, 0.06f, 0.16f, 0.94f, 0.07f, White).Box(0.53f, 0.68f, 0.34f, 0.24f, 0.02f, White);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // Only even cells are inked, six of the twelve; the white cloth shows through as
                // the others.
                if ((row + col) % 2 == 0)
                {
                    canvas.Box(0.275f + col * 0.17f, 0.52f + row * 0.16f, 0.085f, 0.08f, 0f, Ink);
                }
            }
        }
        return canvas.ToSprite("icon_flag");
    }

    private static Sprite GearIcon()
    {
        var canvas = new IconCanvas();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(a);
            // Each tooth starts at radius 0.2, under the 0.3 disc drawn afterwards, so no gap
            // opens between tooth and body.
            canvas.Line(0.5f + cos * 0.2f, 0.5f + sin * 0.2f, 0.5f + cos * 0.4f, 0.5f + sin * 0.4f, 0.16f, White);
        }
        return canvas.Circle(0.5f, 0.5f, 0.3f, White).Circle(0.5f, 0.5f, 0.12f, Ink)
            .ToSprite("icon_gear");
    }

    private static Sprite StarIcon()
    {
        // Ten corners, stored as x, y pairs.
        var xy = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // Even corners are the star's points, odd ones the notches between them.
            var r = i % 2 == 0 ? 0.46f : 0.2f;
            // Starts straight up and steps 36 degrees: corner 0 lands at (0.5, 0.94), and corner
            // 5, a notch, at (0.5, 0.28).
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            xy[2 * i] = 0.5f + MathF.Cos(a) * r;
            xy[2 * i + 1] = 0.48f + MathF.Sin(a) * r;
        }
        return new IconCanvas().Polygon(Gold, xy).ToSprite("icon_star");
    }
}
