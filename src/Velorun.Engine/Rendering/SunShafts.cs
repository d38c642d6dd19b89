namespace Velorun.Engine;

/// <summary>Light streaks radiating from the sun's place on screen, from the bright parts of the image.</summary>
public sealed class SunShafts : ImageEffect
{
    public float Intensity = 0.55f;

    /// <summary>The sun's place in the view, 0 to 1 from the bottom left; used when no directional light is in front.</summary>
    public System.Numerics.Vector2 FallbackSunViewport = new(0.7f, 0.75f);

    public Color ShaftColor = new(1f, 0.92f, 0.75f);
}
