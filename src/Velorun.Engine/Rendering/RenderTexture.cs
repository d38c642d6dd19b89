namespace Velorun.Engine;

/// <summary>A texture a camera draws into (see <see cref="Camera.TargetTexture"/>), sampled by materials afterwards.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 16, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning("RenderTexture: size " + width + "x" + height + " is impossible; using 256x256.");
            width = width <= 0 ? 256 : width;
            height = height <= 0 ? 256 : height;
        }
        Width = width;
        Height = height;
        Depth = depth;
        Name = name;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth { get; }

    /// <summary>True once created and until released; the backend allocates it when first drawn into.</summary>
    public bool IsCreated { get; private set; }

    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the backend's target; a later draw creates it again.</summary>
    public void Release() => IsCreated = false;

    internal override void DestroyNow()
    {
        IsCreated = false;
        IsDestroyed = true;
    }
}
