using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Foundation;

/// <summary>
/// The process-wide state a scene leaves behind, in one place, so that a test starting or ending puts all of it back
/// and no class inherits the last one's hooks, record or settings.
/// </summary>
public static class GameStatics
{
    /// <summary>
    /// Empties every hook, drops the loaded configuration, the player's record and the game services (their client
    /// too, so no score or achievement reaches the next test's boards), and puts the display and quality settings
    /// back. The preference store stays as the caller set it.
    /// </summary>
    public static void ResetStaticsForTests()
    {
        RaceHooks.Clear();
        MenuHooks.Screens = null;
        TrackHooks.Clear();
        Configurations.instance = null;
        PlayerDataPersistant.ResetInstance();
        PlayGameCenterManager.Reset();
        GameServices.Client = new LocalGameServices(null);
        LandingPage.arenaMode = false;
        RunStatistics.Reset();
        Replays.RunTaping.Reset();
        QualitySettings.Reset();
        RenderSettings.Reset();
        Screen.Reset();
    }
}
