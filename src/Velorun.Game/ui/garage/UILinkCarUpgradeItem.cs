/*
 * Titles an upgrade bar from the name table shared with UICarUpgradeItem, chosen by sibling
 * position; positions past the table keep their text.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The bar that shows an upgrade row's level.</summary>
public class UILinkCarUpgradeItem : Behaviour
{
    public Text? titleTxt;
    public Image? progressBar;

    protected override void Awake()
    {
        var id = Transform.GetSiblingIndex();
        if (titleTxt.IsAlive() && id < UICarUpgradeItem.playerData.Length)
        {
            titleTxt.Value = UICarUpgradeItem.playerData[id];
        }
    }
}
