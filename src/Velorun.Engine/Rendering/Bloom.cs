namespace Velorun.Engine;

/// <summary>Glow around bright parts of the image: pixels above <see cref="Threshold"/> are blurred and added back.</summary>
public sealed class Bloom : ImageEffect
{
    /// <summary>Brightness (0 to 1) above which a pixel glows.</summary>
    public float Threshold = 0.6f;

    /// <summary>Strength of the added glow.</summary>
    public float Intensity = 1.4f;

    /// <summary>Blur reach in pixels of the half-size glow image.</summary>
    public float Radius = 9f;
}
