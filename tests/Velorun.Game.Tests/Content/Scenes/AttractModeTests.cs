/*
 * Checks the demonstration race that starts when the landing screen is left alone: when it begins,
 * what it shows, what ends it, and that it leaves no trace in the player's record. The constructor
 * loads the real main scene over a preferences file in a temporary folder, with fake game services
 * in place of the client. Tests let time pass with Idle, whose coarse frames make long waits
 * cheap, and with ordinary frames while a race runs. They compare the file byte for byte before
 * and after, so a single added or changed key would fail them.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Support;
using Velorun.Game.Tests.UI;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class AttractModeTests : IDisposable
{
    private readonly ScriptedInput input = new();
    private readonly GameHost host;
    private readonly CapturingLogSink log = new();
    private readonly TempFolder folder = new();
    private readonly FakeGameServices services = new();
    /// <summary>
    /// Read before the constructor body installs the fake, so Dispose can put back the client that
    /// was there.
    /// </summary>
    private readonly IGameServicesClient previousServices = GameServices.Client;
    private readonly string prefsPath;

    public AttractModeTests()
    {
        host = new GameHost(new ManualClock(), input);
        Log.AddSink(log);
        prefsPath = folder.File("prefs.json");
        // The file store is in place before the scenes load, so the player's record is read from
        // it.
        var file = PlayerPrefs.UseFile(prefsPath);
        // A returning player: coins and a best score on file, today's bonus already taken.
        file.SetInt("_COINS_", 1234);
        file.Save();
        GameStatics.ResetStaticsForTests();
        GameServices.Client = services;
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(3);
        QuietLanding.Show(Main);
        // Writes out whatever loading and showing the landing screen changed. Without it, a later
        // save could alter the file for reasons unrelated to the demonstration.
        PlayerPrefs.Save();
    }

    private static GameScenes.MainScene Main => GameScenes.Main!;

    private AttractMode Attract => Main.Screens.Landing.GetComponent<AttractMode>()!;

    public void Dispose()
    {
        host.Dispose();
        Log.RemoveSink(log);
        GameServices.Client = previousServices;
        GameStatics.ResetStaticsForTests();
        // Preferences leave the file before its folder is deleted.
        PlayerPrefs.UseMemory();
        folder.Dispose();
    }

    [Fact]
    public void Thirty_idle_seconds_on_the_landing_screen_start_a_hidden_autopilot_race_and_any_key_ends_it_leaving_the_prefs_file_unchanged()
    {
        var before = File.ReadAllBytes(prefsPath);
        var coins = PlayerDataPersistant.Instance.Coins;

        // 29.5 * 3 is 88.5, which Math.Round takes to the even 88: about 29.3 s. The next call
        // adds three frames, for about 30.3 s, so the two straddle the 30 s limit.
        Idle(29.5);
        Assert.False(AttractMode.IsRunning);
        Idle(1.0);
        Assert.True(AttractMode.IsRunning);

        host.StepFrames(60 * 20);
        var run = Main.Race.Run;
        // After twenty seconds the autopilot may be racing, may have ended its run or may be
        // loading the next one, so any of the three will do.
        Assert.True(run.GamePlayStarted || Main.Screens.Results.GameObject.ActiveInHierarchy || run.IsLoading);
        Assert.True(Main.Screens.Landing.GameObject.ActiveInHierarchy);
        // The HUD is made invisible by its alpha and the landing object stays active, although the
        // manager's current page is that of a race.
        Assert.Equal(0f, Main.Screens.InGame.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(Attract.overlay!.ActiveSelf);
        Assert.Equal(UIScreens.PlayModeScreen, Main.Screens.Manager.currPage);
        // The race is what shows: of the landing screen only the game's name and "PRESS ANY KEY" are left.
        var landing = Main.Screens.Landing.Transform;
        Assert.Equal(0f, landing.Find("Play")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, landing.Find("QuickRace")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, landing.Find("Shade")!.GetComponent<CanvasGroup>()!.Alpha);
        // Panels other screens put on the landing screen go too.
        Assert.Equal(0f, landing.Find("FreeDrive")!.GetComponent<CanvasGroup>()!.Alpha);
        // Having no CanvasGroup means the title was not faded as its neighbours were.
        Assert.Null(landing.Find(AttractBuilder.TITLE)!.GetComponent<CanvasGroup>());
        Assert.True(landing.Find(AttractBuilder.TITLE)!.GameObject.ActiveInHierarchy);
        // An Image on the overlay would cover the race.
        Assert.Null(Attract.overlay.GetComponent<Image>());

        input.Press(KeyCode.Space);
        host.StepFrames(3);
        input.Release(KeyCode.Space);
        host.StepFrames(2);

        Assert.False(AttractMode.IsRunning);
        Assert.Equal(UIScreens.FirstLand, Main.Screens.Manager.currPage);
        Assert.True(Main.Screens.Landing.GameObject.ActiveInHierarchy);
        Assert.False(Main.Screens.InGame.GameObject.ActiveInHierarchy);
        Assert.False(Attract.overlay.ActiveSelf);
        Assert.Equal(1f, Main.Screens.InGame.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, landing.Find("Play")!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(run.GamePlayStarted);
        // The demonstration runs on a sandbox store; the file store must be back before anything
        // else is saved.
        Assert.IsType<FilePreferenceStore>(PlayerPrefs.Store);
        Assert.Equal(coins, PlayerDataPersistant.Instance.Coins);

        // What the record holds still reaches the file at the next save, as before the demonstration.
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllBytes(prefsPath));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_demonstration_that_ends_is_never_tallied_and_the_next_one_starts()
    {
        var before = File.ReadAllBytes(prefsPath);
        var record = PlayerDataPersistant.Instance;
        var coins = record.Coins;
        // A copy, because a tally written into the same array would otherwise be compared with
        // itself.
        var scores = (int[])record.GameModeScores.Clone();
        Idle(31);
        host.StepFrames(60 * 3);
        var run = Main.Race.Run;
        Assert.True(run.GamePlayStarted);
        // Gives the run coins and a distance that would show in the record, the scores or the
        // progress if it were tallied.
        run.CoinsCollected = 50;
        Main.Screens.InGame.interfaceDistance = 5000;

        // Writes and saves from anywhere during the demonstration stay in its sandbox.
        Assert.False(PlayerPrefs.HasKey(ControlsHint.SHOWN_KEY));
        PlayerPrefs.SetInt(ControlsHint.SHOWN_KEY, 1);
        record.SaveGameData();
        run.FinishGame();
        host.StepFrames(60 * 2);

        Assert.True(AttractMode.IsRunning);
        Assert.False(Main.Screens.Results.GameObject.ActiveInHierarchy);
        Assert.Equal(coins, record.Coins);
        Assert.Equal(scores, record.GameModeScores);
        Assert.Empty(services.Scores);
        Assert.Empty(services.Progress);

        host.StepFrames(60);
        Assert.True(run.GamePlayStarted || run.IsLoading);
        // Moving the mouse must end the demonstration too, without a click.
        input.MousePosition = new System.Numerics.Vector2(300f, 300f);
        host.StepFrames(3);
        Assert.False(AttractMode.IsRunning);
        Assert.Equal(before, File.ReadAllBytes(prefsPath));
        // Nor does the player's next save carry any of it.
        Assert.False(PlayerPrefs.HasKey(ControlsHint.SHOWN_KEY));
        PlayerPrefs.Save();
        Assert.Equal(before, File.ReadAllBytes(prefsPath));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Input_on_the_landing_screen_restarts_the_idle_count_and_other_screens_never_start_a_demonstration()
    {
        // The idle time adds up to 40 s, but the key press splits it into two stretches of 20 s,
        // each short of the limit.
        Idle(20);
        input.Press(KeyCode.LeftArrow);
        host.StepFrames(1);
        input.Release(KeyCode.LeftArrow);
        Idle(20);
        Assert.False(AttractMode.IsRunning);

        // Forty unbroken idle seconds would start a demonstration on the landing screen; here the
        // page must not even change.
        Main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        Idle(40);
        Assert.False(AttractMode.IsRunning);
        Assert.Equal(UIScreens.GarageScreen, Main.Screens.Manager.currPage);
    }

    // Frames of a third of a second with nobody touching anything.
    private void Idle(double seconds) => host.StepFrames((int)Math.Round(seconds * 3), 1.0 / 3.0);
}
