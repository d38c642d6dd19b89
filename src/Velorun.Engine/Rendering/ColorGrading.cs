namespace Velorun.Engine;

/// <summary>A colour grade over the whole image: exposure, contrast, saturation and a warm or cool tint.</summary>
public sealed class ColorGrading : ImageEffect
{
    public float Exposure = 1.05f;

    public float Contrast = 1.15f;

    public float Saturation = 1.3f;

    /// <summary>Positive warms (more red, less blue), negative cools.</summary>
    public float Warmth = 0.06f;
}
