using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A region of a texture that images draw. The region is in texture pixels with y up (row 0 at the bottom);
/// the border (left, bottom, right, top, in pixels) marks the corners kept unstretched when sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, string name = "")
    {
        // A picture, not a tiling surface: a repeating wrap would bleed the opposite edge into smoothed borders.
        texture.WrapMode = TextureWrapMode.Clamp;
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The region as texture coordinates (0 to 1, v up).</summary>
    public Rect UV => Texture.Width <= 0 || Texture.Height <= 0
        ? new Rect(0f, 0f, 1f, 1f)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default, string name = "") =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), border, name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector4 border = default, string name = "") =>
        new(texture, rect, border, name);

    public override string ToString() => Name;
}
