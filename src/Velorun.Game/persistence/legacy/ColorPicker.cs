using System.Globalization;
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The older paint picker: stores the chosen paint of the selected car and paints the player vehicle.</summary>
public class ColorPicker : Behaviour
{
    public Color[] Colors = Array.Empty<Color>();

    public void SetColor(int id)
    {
        PlayerPrefs.SetInt(LegacyKeys.CarColor + LegacyKeys.SelectedCar(), id);
        Log.Debug(id.ToString(CultureInfo.InvariantCulture));
        if ((uint)id >= (uint)Colors.Length)
        {
            Log.Error("ColorPicker has no colour " + id);
            return;
        }
        var loader = GameObject.FindWithTag("Player")?.GetComponentInChildren<ILegacyColorLoader>(true);
        if (loader?.Material is { } material)
        {
            material.Color = Colors[id];
        }
    }
}
