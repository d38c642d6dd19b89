/*
 * Writes one bet's details into the labels of its multiplayer card, skipping labels that are not
 * set; MapPageMult supplies the values.
 */
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One bet on the multiplayer map: its race, distance, stake, prize and the players online.</summary>
public class UIWorldItemMul : Behaviour
{
    public Text? worldTitle;
    public Text? targetText;
    public Text? priceText;
    public Text? winnerPrizeText;
    public Text? onlinePlayersText;
    public Image? worldIcon;

    public void SetValues(int id, string name, int price, string distance, string playerCount, Sprite? sp)
    {
        // Without a sprite the card keeps the icon it has.
        if (worldIcon.IsAlive() && sp is not null)
        {
            worldIcon.Sprite = sp;
        }
        Set(worldTitle, name);
        Set(priceText, price.ToString(CultureInfo.InvariantCulture));
        Set(targetText, distance);
        Set(onlinePlayersText, playerCount);
        // The prize is derived as twice the stake, whatever the player count: a stake of 500 shows
        // 1000.
        Set(winnerPrizeText, (2 * price).ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickWorldInfo()
    {
    }

    private static void Set(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label.Value = value;
        }
    }
}
