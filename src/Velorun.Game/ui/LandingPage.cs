using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The landing screen's buttons. There is no rate button: the desktop has no store page to open, and a button that
/// can do nothing is not shown.
/// </summary>
public class LandingPage : Behaviour
{
    /// <summary>The player chose the multiplayer arena; the garage opens the multiplayer map next.</summary>
    public static bool arenaMode;

    /// <summary>Single play: the garage's next step is the single-player map, whatever was chosen before.</summary>
    public void OnClickPlay() => OnClickChooseGame(false);

    public void OnClickChooseGame(bool arenaM)
    {
        arenaMode = arenaM;
        UIManager.Current?.ShowPage(UIScreens.GarageScreen);
    }

    public void OnClickOptions() => UIManager.Current?.ShowPopup(0, false);

    /// <summary>The garage icon: the garage at once, where the upgrades are.</summary>
    public void OnClickUpgrade() => OnClickPlay();

    public void OnClickAchievements() => PlayGameCenterManager.Instance.ShowAchievementsUI();

    public void OnClickLeaderboard() => PlayGameCenterManager.Instance.ShowLeaderboardUI();

    public void SetActive(bool state) => GameObject.SetActive(state);
}
