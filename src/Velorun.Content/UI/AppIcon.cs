using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The application's icon, drawn in code at any size: the nitro drop over a road running to the horizon, on the
/// dusk purple of the loading screen. The window shows it, and packaging writes it as PNG at the usual sizes.
/// </summary>
public static class AppIcon
{
    /// <summary>Desktop icon sizes in pixels.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The size the window is given.</summary>
    public const int WindowSize = 64;

    private static readonly Color Dusk = Color.FromHex(0x3A2162);
    private static readonly Color Night = Color.FromHex(0x150F26);
    private static readonly Color Asphalt = Color.FromHex(0x2A3142);
    private static readonly Color Verge = Color.FromHex(0xFF8A1F);

    public static Texture2D Draw(int size) => new IconCanvas(size)
        .Box(0.5f, 0.5f, 0.47f, 0.47f, 0.16f, Dusk)
        .Box(0.5f, 0.26f, 0.47f, 0.23f, 0.16f, Night)
        .Polygon(Night, 0.03f, 0.3f, 0.97f, 0.3f, 0.97f, 0.5f, 0.03f, 0.5f)
        .Polygon(Asphalt, 0.12f, 0.03f, 0.88f, 0.03f, 0.53f, 0.5f, 0.47f, 0.5f)
        .Line(0.14f, 0.05f, 0.47f, 0.5f, 0.035f, Verge)
        .Line(0.86f, 0.05f, 0.53f, 0.5f, 0.035f, Verge)
        .Line(0.5f, 0.06f, 0.5f, 0.17f, 0.04f, Color.White)
        .Line(0.5f, 0.25f, 0.5f, 0.32f, 0.03f, Color.White)
        .Line(0.5f, 0.38f, 0.5f, 0.42f, 0.02f, Color.White)
        .Polygon(UIIcons.NitroBlue, Shrunk(UIIcons.NitroDrop))
        .Polygon(UIIcons.NitroCoreBlue, Shrunk(UIIcons.NitroDropCore))
        .ToSprite("app_icon").Texture;

    // The front end's nitro drop, shrunk into the sky above the road.
    private static float[] Shrunk(float[] xy)
    {
        var points = new float[xy.Length];
        for (var i = 0; i < xy.Length; i += 2)
        {
            points[i] = 0.5f + (xy[i] - 0.5f) * 0.44f;
            points[i + 1] = 0.47f + xy[i + 1] * 0.44f;
        }
        return points;
    }
}
