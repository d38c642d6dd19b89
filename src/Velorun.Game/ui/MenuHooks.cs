namespace Velorun.UI;

/// <summary>Where the menu screens find the screen manager; empty when there is none.</summary>
public static class MenuHooks
{
    /// <summary>The landing screen's page number.</summary>
    public const int FIRST_LAND = 0;

    /// <summary>The popup of a purchase the player cannot afford.</summary>
    public const int NOT_ENOUGH_COINS_POPUP = 1;

    /// <summary>The popup that asks before a purchase.</summary>
    public const int PURCHASE_POPUP = 2;

    public static IMenuScreens? Screens { get; set; }

    /// <summary>The interface click, when the sound manager exists.</summary>
    public static void Click() => Velorun.Audio.SoundManager.Instance?.Click();

    /// <summary>Opens the popup of a purchase the player cannot afford.</summary>
    public static void ShowNotEnoughCoins() => Screens?.ShowPopup(NOT_ENOUGH_COINS_POPUP, false);

    /// <summary>
    /// A purchase of <paramref name="price"/> coins: one the balance cannot cover opens the "cannot afford" popup; a
    /// free one goes through; any other is named with its price and <paramref name="buy"/> runs only on the
    /// confirming press.
    /// </summary>
    public static void ConfirmPurchase(string what, int price, Action buy)
    {
        if (!Velorun.Persistence.PlayerDataPersistant.Instance.CanAfford(price))
        {
            ShowNotEnoughCoins();
            return;
        }
        if (price <= 0 || Screens is null)
        {
            buy();
            return;
        }
        Screens.ConfirmPurchase(what, price, buy);
    }
}
