/*
 * Fills one day's tile with its texts and icon, and separately marks it as the highlighted day by
 * swapping the background and enlarging the tile; absent widgets are skipped.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One day tile of the daily bonus page.</summary>
public class DailyBonusItem : Behaviour
{
    public const float HIGHLIGHT_SCALE = 1.2f;

    public Text? dayTextField;
    public Text? prizeTextField;
    public Image? iconImg;
    public Image? bgImg;

    public void SetValues(string dayVal, string prize, Sprite? sprite)
    {
        if (dayTextField.IsAlive())
        {
            dayTextField!.Value = dayVal;
        }
        if (prizeTextField.IsAlive())
        {
            prizeTextField!.Value = prize;
        }
        if (iconImg.IsAlive())
        {
            iconImg!.Sprite = sprite;
        }
    }

    public void HighlightPrizeDay(Sprite? sprite)
    {
        if (bgImg.IsAlive())
        {
            bgImg!.Sprite = sprite;
        }
        // Set rather than multiplied, so a repeated call stays at 1.2; SetValues does not undo it.
        Transform.LocalScale = new Vector3(HIGHLIGHT_SCALE, HIGHLIGHT_SCALE, 0f);
    }
}
