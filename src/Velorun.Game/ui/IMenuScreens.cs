namespace Velorun.UI;

/// <summary>
/// What the garage, the maps and the multiplayer canvas ask of the screen manager. The screen manager registers
/// itself in <see cref="MenuHooks.Screens"/>; without one these screens still work and simply do not switch pages.
/// </summary>
public interface IMenuScreens
{
    /// <summary>True when the player chose the multiplayer arena on the landing screen.</summary>
    bool ArenaMode { get; }

    /// <summary>Shows a page by its screen number (0 the landing screen, 1 the garage).</summary>
    void ShowPage(int page);

    void ShowPopup(int id, bool pause);

    /// <summary>Sets the game mode and opens the pre-run screen.</summary>
    void SetTrafficDirection(int mode);

    /// <summary>Names a purchase and its price and runs <paramref name="buy"/> on the confirming press; a screen manager without the ask buys at once.</summary>
    void ConfirmPurchase(string what, int price, Action buy) => buy();
}
