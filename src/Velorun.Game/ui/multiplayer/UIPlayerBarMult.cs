/*
 * Fills the bar to the level's share of UICarUpgradeItem.LEVELS; the float cast keeps the division
 * from truncating.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One stat bar on a player card.</summary>
public class UIPlayerBarMult : Behaviour
{
    public Image? icon;
    public Image? bar;

    public void SetProgress(int v1, Sprite? sp)
    {
        if (bar.IsAlive())
        {
            bar.FillAmount = v1 / (float)UICarUpgradeItem.LEVELS;
        }
        if (icon.IsAlive())
        {
            icon.Sprite = sp;
        }
    }
}
