namespace Velorun.UI;

/// <summary>Where the menu screens find the screen manager; empty when there is none.</summary>
public static class MenuHooks
{
    /// <summary>The landing screen's page number.</summary>
    public const int FIRST_LAND = 0;

    /// <summary>The popup of a purchase the player cannot afford.</summary>
    public const int NOT_ENOUGH_COINS_POPUP = 1;

    public static IMenuScreens? Screens { get; set; }

    /// <summary>The interface click, when the sound manager exists.</summary>
    public static void Click() => Velorun.Audio.SoundManager.Instance?.Click();

    /// <summary>Opens the popup of a purchase the player cannot afford.</summary>
    public static void ShowNotEnoughCoins() => Screens?.ShowPopup(NOT_ENOUGH_COINS_POPUP, false);
}
