using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// A car's garage preview as the race car uses it: its paint palette and its rim and sticker sets, which the
/// race car copies. The garage's preview component implements it.
/// </summary>
public interface ICarPreview
{
    /// <summary>Colour <paramref name="index"/> of the model's paint palette.</summary>
    Color PaintColor(int index);

    /// <summary>The rim set to copy onto the race car, or null when the preview has none at that index.</summary>
    GameObject? RimSet(int index);

    /// <summary>The sticker set to copy onto the race car, or null when the preview has none at that index.</summary>
    GameObject? StickerSet(int index);

    /// <summary>Gives the wheels of a copied rim set (its first four children) the wheel-rotation behaviour.</summary>
    void AddWheelRotation(GameObject rimCopy);
}
