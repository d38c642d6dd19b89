using System.Numerics;
namespace Velorun.Engine;

/// <summary>The scene's fog, ambient light and sky.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }

    public static FogMode FogMode { get; set; } = FogMode.Linear;

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Light every surface receives regardless of the sun.</summary>
    public static Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    public static float AmbientIntensity { get; set; } = 1f;

    /// <summary>
    /// The sky behind cameras that clear to it. A material with a "_MainTex" is stretched over the view; otherwise its
    /// colours "_SkyColor", "_HorizonColor" and "_GroundColor" (where set) replace the gradient's.
    /// Null draws the gradient below.
    /// </summary>
    public static Material? Skybox { get; set; }

    /// <summary>Top of the sky gradient.</summary>
    public static Color SkyColor { get; set; } = new(0.25f, 0.45f, 0.8f);

    /// <summary>The sky at the horizon (the middle of the view).</summary>
    public static Color HorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Below the horizon.</summary>
    public static Color GroundColor { get; set; } = new(0.45f, 0.45f, 0.42f);

    public const string SkyColorProperty = "_SkyColor";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string GroundColorProperty = "_GroundColor";

    /// <summary>Recomputes the ambient light from the sky material's colours, when it has them.</summary>
    /// <summary>The least light, as luminance, a <see cref="Material.KeyLit"/> surface gets (see <see cref="KeyLitTerms"/>).</summary>
    public const float KeyLitLevel = 0.35f;

    /// <summary>
    /// For an ambient light, what a key-lit surface gets on top: the light it falls short of <see cref="KeyLitLevel"/>
    /// by (neutral), and the least brightness it is drawn with (a share of that shortfall). Both are 0 in a world lit
    /// that well or better, so only a dark world (a night city, a dim garage) changes anything.
    /// </summary>
    public static (float Light, float Floor) KeyLitTerms(Vector3 ambient)
    {
        var luminance = 0.2126f * ambient.X + 0.7152f * ambient.Y + 0.0722f * ambient.Z;
        var shortfall = MathF.Max(0f, KeyLitLevel - luminance);
        return (shortfall, shortfall * 0.6f);
    }

    public static void UpdateEnvironment()
    {
        var sky = Skybox;
        if (sky is not null && sky.HasProperty(SkyColorProperty) && sky.HasProperty(HorizonColorProperty))
        {
            var a = Color.Lerp(sky.GetColor(SkyColorProperty), sky.GetColor(HorizonColorProperty), 0.5f);
            AmbientLight = new Color(a.R * 0.6f, a.G * 0.6f, a.B * 0.6f);
        }
    }

    /// <summary>Back to the defaults (for tests and scene loads).</summary>
    public static void Reset()
    {
        Fog = false;
        FogMode = FogMode.Linear;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.35f, 0.35f, 0.4f);
        AmbientIntensity = 1f;
        Skybox = null;
        SkyColor = new Color(0.25f, 0.45f, 0.8f);
        HorizonColor = new Color(0.75f, 0.85f, 0.95f);
        GroundColor = new Color(0.45f, 0.45f, 0.42f);
    }
}
