/*
 * Runs the main scene on a manual clock to check that it opens cleanly, survives trips to the car
 * park and keeps the player's progress on disk. Time moves only when a test steps frames, so waits
 * are fixed frame counts or loops with an upper limit. Tests about saving first prepare the
 * folder, then open the scene through OpenMainOnFile, act, and read the file back with a store of
 * their own. Buttons are worked by invoking their click handlers, not through pointer input.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The log sinks, the preferences, the current main scene and the singletons are static, so what
/// one test leaves there would reach the next. The constructor sets them up and Dispose puts them
/// back.
/// </summary>
public sealed class MainSceneTests : IDisposable
{
    private readonly GameHost host = new(new ManualClock());
    private readonly CapturingLogSink log = new();
    // Removed only after the host has made its last save into it.
    private readonly Velorun.Game.Tests.Support.TempFolder folder = new();

    /// <summary>
    /// Registers the scenes but loads none, so that a test can still choose its preference file
    /// before the main scene starts.
    /// </summary>
    public MainSceneTests()
    {
        Log.AddSink(log);
        PlayerPrefs.UseMemory();
        GameScenes.Register(host.Scenes);
    }

    /// <summary>
    /// The order matters. The host goes first, while its preferences and folder still exist;
    /// switching to memory then detaches the file before the folder is deleted. The log sink stays
    /// attached while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        PlayerPrefs.UseMemory();
        folder.Dispose();
        Log.RemoveSink(log);
        GameStatics.ResetStaticsForTests();
    }

    [Fact]
    public void The_main_scene_opens_on_the_landing_screen_with_every_part_in_place_and_no_error()
    {
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(10);
        var main = GameScenes.Main!;
        Assert.Equal(UIScreens.FirstLand, main.Screens.Manager.currPage);
        Assert.True(main.Screens.Landing.GameObject.ActiveInHierarchy);
        // The static instance must be this scene's own run, because other code reaches the race
        // through it.
        Assert.Same(main.Race.Run, GamePlay.Instance);
        Assert.NotNull(main.Extras.Wheel);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_landing_screens_free_drive_button_opens_the_car_park()
    {
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(3);
        var button = GameScenes.Main!.Screens.Landing.Transform.Find("FreeDrive")!.GetComponent<Button>()!;
        button.OnClick.Invoke();
        host.StepFrames(3);
        Assert.Equal(FreeDriveSceneBuilder.SCENE_NAME, host.Scenes.ActiveSceneName);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Repeated_car_park_round_trips_keep_the_record_and_RACE_still_starts_a_race()
    {
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(3);
        // Held by reference across the trips: the later Assert.Same fails if a scene change
        // replaces the record, even by one with equal coins.
        var record = Velorun.Persistence.PlayerDataPersistant.Instance;
        record.Coins += 100;
        record.UnlockWorld(1);
        var coins = record.Coins;

        for (var trip = 0; trip < 3; trip++)
        {
            // The main scene is looked up afresh on each trip, so that no reference from before a
            // scene change is used.
            Click(GameScenes.Main!.Screens.Landing.Transform.Find("FreeDrive")!);
            host.StepFrames(3);
            Assert.Equal(FreeDriveSceneBuilder.SCENE_NAME, host.Scenes.ActiveSceneName);
            // The pause menu answers once the car park has faded in.
            for (var i = 0; i < 600 && !EngineObject.FindObjectOfType<PauseMen>()!.started; i++)
            {
                host.StepFrames(1);
            }
            Click(GameObject.Find("Pause Button")!.Transform);
            host.StepFrames(2);
            Click(GameObject.Find("Exit")!.Transform);
            host.StepFrames(3);
            Assert.Equal("Garage", host.Scenes.ActiveSceneName);
        }

        var main = GameScenes.Main!;
        Assert.Same(record, Velorun.Persistence.PlayerDataPersistant.Instance);
        Assert.Equal(coins, record.Coins);
        Assert.False(record.IsWorldLocked(1));
        // After the scene changes the singleton must point to the core of the scene now open, not
        // to one from an earlier visit.
        Assert.Same(main.Race.Core, GameCore.Instance);
        StartRace(main);
        Assert.True(main.Race.Run.GamePlayStarted);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Coins_credited_at_the_results_are_in_the_file_before_any_quit()
    {
        var path = OpenMainOnFile(3);
        var main = GameScenes.Main!;
        var record = Velorun.Persistence.PlayerDataPersistant.Instance;
        StartRace(main);
        host.StepFrames(300);
        // Read after the race has begun, so that only what is credited from here on counts towards
        // the 250.
        var before = record.Coins;
        // Picked up on the road: the run's count, credited only by the results.
        main.Race.Run.CoinsCollected += 250;

        // The car runs until the continue offer; the player declines it and the results are tallied.
        var results = main.Screens.Results;
        // Either panel ends the wait, as a run may reach the results without a continue offer. The
        // limit of 30000 frames is 500 seconds at 60 frames a second.
        for (var i = 0; i < 30000 && !(results.saveMePanel!.ActiveInHierarchy || results.gameOverPanel!.ActiveInHierarchy); i++)
        {
            host.StepFrames(1);
        }
        if (results.saveMePanel!.ActiveInHierarchy)
        {
            Click(results.saveMePanel.Transform.Find("NoThanks") ?? FindButton("NoThanks"));
        }

        Assert.True(results.gameOverPanel!.ActiveInHierarchy);
        // At least 250 more, not exactly, because the run can also credit coins of its own.
        Assert.True(record.Coins >= before + 250);
        // A second store reads the file itself. The host is still running, so the coins found
        // there cannot come from a save made on quitting.
        var stored = new FilePreferenceStore(path);
        Assert.True(stored.TryGetInt(Velorun.Persistence.PlayerDataPersistant.COINS_KEY, out var coins));
        Assert.Equal(record.Coins, coins);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_daily_bonus_claim_date_and_its_coins_are_saved_together()
    {
        var path = OpenMainOnFile(30);
        var record = Velorun.Persistence.PlayerDataPersistant.Instance;
        var before = record.Coins;

        Click(FindButton("Claim"));

        Assert.True(record.Coins > before);
        var stored = new FilePreferenceStore(path);
        // Both keys are read from one load of the file, with no frame stepped since the click: the
        // claim must have saved the date and the coins by the time its handler returned.
        Assert.True(stored.HasKey(UIDailyBonusPage.LAST_CLAIM_KEY));
        Assert.True(stored.TryGetInt(Velorun.Persistence.PlayerDataPersistant.COINS_KEY, out var coins));
        Assert.Equal(record.Coins, coins);
    }

    [Fact]
    public void While_saving_fails_the_screen_says_progress_cannot_be_saved_and_why()
    {
        // A folder where the file should be: never replaced, so every save fails.
        Directory.CreateDirectory(folder.File("prefs.json"));
        OpenMainOnFile(3);
        ProgressNoticeOf(out var notice);

        Click(FindButton("Claim"));
        host.StepFrames(2);

        Assert.True(notice.savePanel!.ActiveInHierarchy);
        Assert.StartsWith("Progress cannot be saved:\n", notice.saveText!.Value, StringComparison.Ordinal);
        // The notice has to pass on the store's own reason, not just the general sentence.
        Assert.Contains("not a regular file", notice.saveText.Value, StringComparison.Ordinal);
        Assert.True(Directory.Exists(folder.File("prefs.json")));
    }

    [Fact]
    public void A_failed_save_is_tried_again_while_the_notice_shows_and_the_notice_goes_when_it_works()
    {
        // A folder where the temporary file goes: every save fails until it is taken away.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));
        var path = OpenMainOnFile(3);
        ProgressNoticeOf(out var notice);
        Click(FindButton("Claim"));
        host.StepFrames(2);
        Assert.True(notice.savePanel!.ActiveInHierarchy);
        // The coins as they stand in memory after the failed save; the retry must bring this same
        // amount to the file.
        var coins = Velorun.Persistence.PlayerDataPersistant.Instance.Coins;

        // Space comes back while the player looks round the garage; nothing else is saved meanwhile.
        Click(FindButton("Play"));
        Directory.Delete(folder.File("prefs.json.tmp"));
        // One retry interval turned into frames at 60 a second, with ten to spare: an interval of
        // 5 seconds would give 310 frames.
        host.StepFrames((int)(Velorun.Persistence.ProgressNotice.RETRY_SECONDS * 60) + 10);

        Assert.False(notice.savePanel.ActiveInHierarchy);
        Assert.True(new FilePreferenceStore(path).TryGetInt(Velorun.Persistence.PlayerDataPersistant.COINS_KEY, out var stored));
        Assert.Equal(coins, stored);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_told_once_on_the_landing_screen_and_the_game_goes_on()
    {
        // A folder where the log should be: the file is given up.
        Directory.CreateDirectory(folder.File("velorun.log"));
        // This local hides the field of the same name. Within this test, log means the file sink;
        // the capturing sink stays attached until Dispose.
        using var log = new FileLogSink(folder.File("velorun.log"), folder.File("velorun.previous.log"));
        Log.AddSink(log);
        try
        {
            OpenMainOnFile(3);
            ProgressNoticeOf(out var notice);

            Assert.True(notice.restorePanel!.ActiveInHierarchy);
            Assert.Equal(Velorun.Persistence.ProgressNotice.NO_LOG, notice.restoreText!.Value);
            host.StepFrames((int)(Velorun.Persistence.ProgressNotice.RESTORE_SECONDS * 60) + 10);
            Assert.False(notice.restorePanel.ActiveInHierarchy);
            // Still on the landing screen, it is not told again.
            host.StepFrames(60);
            Assert.False(notice.restorePanel.ActiveInHierarchy);
        }
        finally
        {
            // Runs before the using declaration disposes the sink, so the log never writes to a
            // disposed one.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_restore_from_the_previous_copy_is_told_once_on_the_landing_screen()
    {
        // Makes a valid save through the store itself, moves it to the backup name and puts
        // unreadable text in its place. The 12345 coins can then only come from the backup.
        var store = new FilePreferenceStore(folder.File("prefs.json"));
        store.SetInt(Velorun.Persistence.PlayerDataPersistant.COINS_KEY, 12345);
        store.Save();
        File.Move(folder.File("prefs.json"), folder.File("prefs.json.bak"));
        File.WriteAllText(folder.File("prefs.json"), "damaged");

        OpenMainOnFile(3);
        ProgressNoticeOf(out var notice);

        Assert.True(notice.restorePanel!.ActiveInHierarchy);
        Assert.Contains("restored from the previous copy", notice.restoreText!.Value, StringComparison.Ordinal);
        Assert.Equal(12345, Velorun.Persistence.PlayerDataPersistant.Instance.Coins);
        host.StepFrames((int)(Velorun.Persistence.ProgressNotice.RESTORE_SECONDS * 60) + 10);
        Assert.False(notice.restorePanel.ActiveInHierarchy);

        // The car park and back: the landing screen shows again, the note does not.
        Click(GameScenes.Main!.Screens.Landing.Transform.Find("FreeDrive")!);
        host.StepFrames(3);
        host.Scenes.LoadScene("Garage");
        host.StepFrames(5);
        // Looked up again because the scene has been loaded anew; the earlier notice belongs to
        // the scene that was left.
        ProgressNoticeOf(out var again);
        Assert.False(again.restorePanel!.ActiveInHierarchy);
    }

    private static void ProgressNoticeOf(out Velorun.Persistence.ProgressNotice notice) =>
        notice = EngineObject.FindObjectOfType<Velorun.Persistence.ProgressNotice>()!;

    // The main scene on a preference file of the test's own; returns the file.
    private string OpenMainOnFile(int frames)
    {
        var path = folder.File("prefs.json");
        // The file must be chosen before the scene loads, so that what the scene reads on opening
        // comes from it.
        PlayerPrefs.UseFile(path);
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(frames);
        return path;
    }

    /// <summary>
    /// Only active buttons count, since several screens use the same object names. First throws if
    /// none is showing.
    /// </summary>
    private static Transform FindButton(string name) =>
        EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy).Transform;

    /// <summary>
    /// Calls the handler directly: nothing checks that the button is visible, enabled or uncovered.
    /// It steps no frames either, so callers do that where the effect needs time.
    /// </summary>
    private static void Click(Transform button) => button.GetComponent<Button>()!.OnClick.Invoke();

    // Garage, its next button, the map's first world, the mode, then the pre-run screen's RACE!.
    private void StartRace(GameScenes.MainScene main)
    {
        main.Screens.Manager.ShowPage(UIScreens.GarageScreen);
        main.Garage.Page.OnClickNextScreen();
        main.Garage.Map.BtnClickedPlayBuy(0);
        main.Screens.Manager.SetTrafficDirection(0);
        host.StepFrames(3);
        var play = main.Screens.PreRun.playButton!;
        // The button can show while the run is still loading, so both conditions must hold before
        // it is pressed. At the limit the loop simply ends; nothing is thrown here.
        for (var i = 0; i < 300 && !(play.GameObject.ActiveInHierarchy && !main.Race.Run.IsLoading); i++)
        {
            host.StepFrames(1);
        }
        play.OnClick.Invoke();
        for (var i = 0; i < 900 && !main.Race.Run.GamePlayStarted; i++)
        {
            host.StepFrames(1);
        }
    }
}
