using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The landing screen's buttons.</summary>
public class LandingPage : Behaviour
{
    public const string STORE_LINK_PREFIX = "market://details?id=";

    /// <summary>The player chose the multiplayer arena; the garage opens the multiplayer map next.</summary>
    public static bool arenaMode;

    public string packageId = "com.velorun.game";
    public string rateUrl = "https://velorun.example/rate";

    /// <summary>The store page of the game; the rate button opens <see cref="rateUrl"/>, which desktop browsers can open.</summary>
    public string StoreLink => STORE_LINK_PREFIX + packageId;

    /// <summary>Single play: the garage's next step is the single-player map, whatever was chosen before.</summary>
    public void OnClickPlay() => OnClickChooseGame(false);

    public void OnClickChooseGame(bool arenaM)
    {
        arenaMode = arenaM;
        UIManager.Current?.ShowPage(UIScreens.GarageScreen);
    }

    public void OnClickOptions() => UIManager.Current?.ShowPopup(0, false);

    public void OnClickUpgrade() => UIManager.Current?.ShowPopup(3, false);

    public void OnClickAchievements() => PlayGameCenterManager.Instance.ShowAchievementsUI();

    public void OnClickLeaderboard() => PlayGameCenterManager.Instance.ShowLeaderboardUI();

    public void OnClickRate() => Application.OpenURL(rateUrl);

    public void SetActive(bool state) => GameObject.SetActive(state);
}
