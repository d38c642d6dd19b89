using System.Globalization;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The one quality setting, as the options popup and the graphics panel both show it: three choices over the
/// engine's levels (Low 0, Medium 2, High 5, the level with real shadows). Both controls choose through here and
/// show the level the engine runs at, so they never disagree.
/// </summary>
public static class QualityChoice
{
    public static readonly string[] Names = { "Low", "Medium", "High" };

    public const int HIGH_QUALITY_INDEX = 5;

    /// <summary>The choice shown for the engine's level: 5 is High, 2 Medium, any other Low.</summary>
    public static int Current => QualitySettings.GetQualityLevel() switch
    {
        HIGH_QUALITY_INDEX => 2,
        2 => 1,
        _ => 0,
    };

    /// <summary>The engine level of a choice; a value outside the three passes unchanged.</summary>
    public static int LevelOf(int choice) => choice switch
    {
        0 => 0,
        1 => 2,
        2 => HIGH_QUALITY_INDEX,
        _ => choice,
    };

    /// <summary>
    /// Stores the choice's level under the graphics panel's key (so the next session starts at it) and runs the
    /// engine at it; on a change the player car's shadow follows. Logs the choice shown.
    /// </summary>
    public static void Choose(int choice)
    {
        var index = LevelOf(choice);
        PlayerPrefs.SetInt(Settings.QUALITY, index);
        if (index != QualitySettings.GetQualityLevel())
        {
            QualitySettings.SetQualityLevel(index);
            var car = GamePlay.Instance?.player;
            if (car.IsAlive())
            {
                car!.GameObject.BroadcastMessage(PlayerShadow.ACTIVATE_SHADOW, index != HIGH_QUALITY_INDEX, SendMessageOptions.DontRequireReceiver);
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Quality Level is {0}", Current));
    }

    /// <summary>
    /// A stored level between the choices (the graphics panel once offered all six) runs as the choice it is shown
    /// as; the two look the same, since only the highest level draws shadows.
    /// </summary>
    public static int Snap(int level) => LevelOf(level switch
    {
        HIGH_QUALITY_INDEX => 2,
        2 => 1,
        _ => 0,
    });
}
