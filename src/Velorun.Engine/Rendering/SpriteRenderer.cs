using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Draws a sprite as a flat quad in its object's x-y plane, centred on the object, seen from behind along its
/// forward; <see cref="PixelsPerUnit"/> sprite pixels make one world unit.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    public float PixelsPerUnit = 100f;

    /// <summary>The quad's size in the object's units.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height) / Math.Max(1e-3f, PixelsPerUnit);

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(Size, 0f));
}
