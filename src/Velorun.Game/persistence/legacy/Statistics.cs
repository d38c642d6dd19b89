/*
 * Copies the saved legacy counters from PlayerPrefs into the labels and the slider once, in Start,
 * so a value that changes while the page is open is not picked up.
 */
using System.Globalization;
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The older statistics page: the counters, the coins and the experience of the legacy menus.</summary>
public class Statistics : Behaviour
{
    public Text? totalPassedText;
    public Text? totalFailedText;
    public Text? passedLevelsText;
    public Text? totalCollisionsText;
    public Text? coinsText;
    public Text? levelXPText;
    public Slider? levelXPSlider;

    protected override void Start()
    {
        Show(totalPassedText, PlayerPrefs.GetInt(LegacyKeys.TotalPassed));
        Show(totalFailedText, PlayerPrefs.GetInt(LegacyKeys.TotalFailed));
        Show(passedLevelsText, PlayerPrefs.GetInt(LegacyKeys.PassedLevels));
        Show(totalCollisionsText, PlayerPrefs.GetInt(LegacyKeys.TotalCollisions));
        if (coinsText.IsAlive())
        {
            coinsText.Value = PlayerPrefs.GetInt(LegacyKeys.Coins).ToString(CultureInfo.InvariantCulture) + " $";
        }
        var xp = PlayerPrefs.GetInt(LegacyKeys.LevelXP);
        if (levelXPSlider.IsAlive())
        {
            // Only the bar is limited to the slider's range; the label below prints the raw
            // number. With a range of 0 to 100, 250 XP fills the bar and still reads 250.
            levelXPSlider.Value = Math.Clamp(xp, levelXPSlider.MinValue, levelXPSlider.MaxValue);
        }
        Show(levelXPText, xp);
    }

    /// <summary>
    /// Skips a label that is not alive, so a page may leave some unassigned.
    /// </summary>
    private static void Show(Text? label, int value)
    {
        if (label.IsAlive())
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
