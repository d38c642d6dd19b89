using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// Puts the fitted paint, rim set and sticker set of the progress record on a car, taking them from the car's
/// garage preview. Sits on the car's body, whose visibility it also switches for the blink after a hit.
/// </summary>
public class CarCustomizations : Behaviour
{
    /// <summary>The body's renderer; its material takes the paint.</summary>
    public MeshRenderer? paint;

    /// <summary>The garage previews in car order (indexed by car id); the garage page sets them while it exists.</summary>
    public static IReadOnlyList<ICarPreview>? Previews { get; set; }

    /// <summary>
    /// Raised after a car took its looks. The race screen's owner keeps the car's race stopwatch in step with the
    /// mode here: removed outside the multiplayer race, added to the car's parent in it.
    /// </summary>
    public static event Action<CarCustomizations>? Applied;

    public void ApplyCustomizations(CarID carId)
    {
        var data = PlayerDataPersistant.Instance.GetPlayerData(carId);
        var previews = Previews;
        var index = (int)carId;
        if (previews is not null && index >= 0 && index < previews.Count)
        {
            var preview = previews[index];
            if (paint.IsAlive() && paint.Material is { } material)
            {
                material.SetColor(Material.ColorProperty, preview.PaintColor(data.currClr));
            }
            var rims = preview.RimSet(data.currRim);
            if (rims.IsAlive())
            {
                // The preview hides the sets it does not show; the copy is always shown.
                var rimCopy = Instantiate(rims, Transform);
                rimCopy.SetActive(true);
                preview.AddWheelRotation(rimCopy);
            }
            var stickers = preview.StickerSet(data.currSticker);
            if (stickers.IsAlive())
            {
                Instantiate(stickers, Transform).SetActive(true);
            }
        }
        Applied?.Invoke(this);
    }

    public void SetActive(bool v) => GameObject.SetActive(v);
}
