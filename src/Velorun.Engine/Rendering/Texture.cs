namespace Velorun.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>What a texture does outside 0 to 1.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>An image the backend can sample: generated pixels or a render target.</summary>
public abstract class Texture : EngineObject
{
    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    internal override void DestroyNow() => IsDestroyed = true;
}
