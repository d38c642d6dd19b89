/*
 * Drives the complete main scene in a real window in two ways. The first test plays a session with
 * key presses alone and follows the focused widget by name from screen to screen. The second calls
 * the screens' own handlers to open them one after another and takes a checked screenshot of each,
 * at three window sizes. Both start through Open, and both are one long path: a step relies on the
 * screen the step before it left open.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>The main scene in a real window: a session played with the keys alone, and a look at every screen at three sizes.</summary>
public class MenuSessionWindowTests
{
    private readonly ITestOutputHelper output;

    public MenuSessionWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// One folder for each name, so the keyboard session and the window sizes don't overwrite one
    /// another's pictures.
    /// </summary>
    private static string ShotFolder(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velorun-menus", name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_whole_session_is_played_with_the_keyboard_alone_from_the_landing_screen_through_a_race_and_back_to_the_garage()
    {
        var folder = ShotFolder("keyboard");
        using var scene = Open(1280, 720, out var main);
        var window = XDoTool.FindWindow("Velorun test");
        void Frame() => scene.Frames(1);
        // Taps a key, then runs frames so that the screen has reacted before the next check. Steps
        // that open another screen mostly pass 40 or more in place of the usual 20.
        void Key(string key, int settle = 20)
        {
            XDoTool.Tap(key, Frame);
            scene.Frames(settle);
        }
        // Looks the focus up anew at each call, as it moves with the screens. Without a focused
        // widget it gives null, which fails the comparison with a name.
        var focus = () => EventSystem.Current!.FocusedWidget?.GameObject.Name;
        // The pointer rests in a corner and never moves, so the focus ring stays up.
        XDoTool.MoveTo(window, 2, 2);
        scene.Frames(5);

        // Whether the bonus is up decides how the session starts. If it is, the first Enter brings
        // the focus to Claim and the second takes the bonus; both branches must end with the focus
        // on Play.
        if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
        {
            Key("Return");
            Assert.Equal("Claim", focus());
            Key("Return", 40);
        }
        else
        {
            // The first key shows the ring on the screen's main action.
            Key("Tab");
        }
        Assert.False(main.Extras.DailyBonus.GameObject.ActiveInHierarchy);
        Assert.Equal("Play", focus());
        scene.Capture(Path.Combine(folder, "landing.png"));
        Key("Return", 40);
        Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy, "Enter on PLAY opens the garage");
        Assert.Equal("Race", focus());
        scene.Capture(Path.Combine(folder, "garage.png"));

        // Up from the race button leaves it and down comes back: the focus moves with the arrows.
        Key("Up");
        Assert.NotEqual("Race", focus());
        Key("Down");
        Assert.Equal("Race", focus());
        Key("Return", 40);
        Assert.True(main.Garage.MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy);
        Assert.Equal("World 0", focus());
        scene.Capture(Path.Combine(folder, "map.png"));
        Key("Return", 40);
        Assert.True(main.Garage.MorePanels.screens[MorePanels.MODE_CHOICE]!.ActiveInHierarchy);
        scene.Capture(Path.Combine(folder, "modes.png"));
        Key("Return", 40);
        Assert.Equal(UIScreens.Init_Booster, main.Screens.Manager.currPage);
        // Compares the widget itself and not its name, so another button of the same name wouldn't
        // do.
        Assert.Same(main.Screens.PreRun.playButton, EventSystem.Current!.FocusedWidget);
        scene.Capture(Path.Combine(folder, "prerun.png"));
        Key("Return", 10);
        // Loading and countdown take a varying number of frames, so the state is polled for up to
        // 600 of them.
        Assert.True(scene.Until(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 600), "RACE! starts the race");

        var lane = main.Race.Run.player!.CurrentLane;
        // The same arrow that moved the focus in the menus has to steer now. The 60 frames give
        // the car time to reach the next lane.
        Key("Right", 60);
        Assert.True(main.Race.Run.player.CurrentLane > lane, "in the race the right arrow steers");
        scene.Capture(Path.Combine(folder, "race.png"));
        Key("Escape");
        Assert.Equal(GamePlay.GameplayStates.Paused, main.Race.Run.GameState);
        scene.Capture(Path.Combine(folder, "pause.png"));
        Key("Escape");
        Assert.True(scene.Until(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 200), "the race goes on after the 3-2-1");

        // Ends the run without a crash having to be driven, which the keys alone couldn't bring
        // about at a set moment.
        main.Race.Run.CarHealth = 0;
        Assert.True(scene.Until(() => main.Screens.Results.saveMePanel!.ActiveInHierarchy, 300), "the continue offer shows");
        scene.Capture(Path.Combine(folder, "continue.png"));
        Key("Escape", 120);
        Assert.True(main.Screens.Results.gameOverPanel!.ActiveInHierarchy, "Esc declines the offer");
        Assert.Equal("Restart", focus());
        scene.Capture(Path.Combine(folder, "results.png"));
        // Left from Restart must land on Garage, so this also checks how the buttons of the
        // results are laid out for the arrows.
        Key("Left");
        Assert.Equal("Garage", focus());
        Key("Return", 60);
        Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy, "the results lead back to the garage");
        Assert.Empty(scene.LogLines.Errors);
        output.WriteLine("screenshots in " + folder);
    }

    /// <summary>
    /// Runs the whole tour once for each size, from 1024 by 600 up to 1920 by 1080, with a fresh
    /// scene every time.
    /// </summary>
    [WindowTheory(Needs = WindowNeeds.OwnScreen)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void Every_screen_is_drawn_at_each_window_size(int width, int height)
    {
        var folder = ShotFolder(width + "x" + height);
        // A screen of the window's size, whatever the shared display holds.
        using var screen = new ScreenOfItsOwn(width, height);
        using var scene = Open(width, height, out var main);
        // Checked before any picture is taken: a window that came out at another size would make
        // the whole tour meaningless.
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        var shots = 0;
        // Lets the screen settle, saves it under the given name and checks that the picture has
        // the window's size and isn't one flat colour. It doesn't judge the layout; the files are
        // there to be looked at.
        void Shot(string name, int settle = 30)
        {
            scene.Settle(settle);
            var (pixels, w, h) = scene.Capture(Path.Combine(folder, name + ".png"));
            Assert.Equal(width, w);
            Assert.Equal(height, h);
            Assert.True(Pixels.Spread(pixels) > 10, name + " is not blank");
            shots++;
        }
        var screens = main.Screens.Manager;
        var record = PlayerDataPersistant.Instance;
        // A set sum, given before the first picture, so the coin counters show the same amount at
        // each size.
        record.Coins = 12_345;

        if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
        {
            Shot("daily-bonus");
            main.Extras.DailyBonus.DailyItemClicked();
        }
        Shot("landing");
        main.Screens.Landing.OnClickOptions();
        Shot("options");
        main.Extras.Settings.GameObject.SetActive(true);
        Shot("graphics");
        main.Extras.Settings.GameObject.SetActive(false);
        screens.ShowPopup(MenuHooks.NOT_ENOUGH_COINS_POPUP, false);
        Shot("not-enough-coins");
        // The action to run on purchase is empty and the popup is closed with Back, so nothing is
        // bought and the later screens are unaffected.
        screens.ConfirmPurchase("Unlock Sunset Coast", 6000, () => { });
        Shot("purchase-ask");
        main.Screens.Popups.OnClickBack();
        main.Extras.Views.leaderboardView!.GameObject.SetActive(true);
        Shot("leaderboards");
        main.Extras.Views.leaderboardView.GameObject.SetActive(false);
        main.Extras.Views.achievementsView!.GameObject.SetActive(true);
        Shot("achievements");
        main.Extras.Views.achievementsView.GameObject.SetActive(false);
        screens.ShowPage(UIScreens.SpinUI);
        Shot("wheel", 60);
        screens.ShowPage(UIScreens.FirstLand);

        screens.ShowPage(UIScreens.GarageScreen);
        Shot("garage", 60);
        var customize = main.Garage.Page.carCustomize!;
        // These names go into the file names, and their places are the indices given to
        // ShowCustomizationUI, so the order here must follow that of the tabs.
        string[] tabs = { "upgrades", "paint", "stickers", "rims" };
        for (var i = 0; i < tabs.Length; i++)
        {
            customize.ShowCustomizationUI(i);
            Shot("garage-" + tabs[i]);
        }
        // Picks the fourth rim, so the list must hold at least four. The picture is meant to show
        // one that is still for sale.
        customize.HandleCustomization(customize.rimItems[3]);
        Shot("garage-rim-for-sale");
        main.Garage.Page.MoveLeftRightGarage(true);
        Shot("garage-car-for-sale", 40);
        // Steps back to the car shown before, so that the tour doesn't go on with one that isn't
        // owned.
        main.Garage.Page.MoveLeftRightGarage(false);

        main.Garage.MorePanels.SingleMap();
        Shot("world-map");
        main.Garage.MorePanels.SingleMode();
        Shot("modes");
        main.Garage.MorePanels.MultiMap();
        Shot("arena");
        main.Garage.MultiMap.BtnClickedPlayBuy(0);
        Shot("match", 40);
        main.Garage.Multi.OnClickMatchRandom();
        Shot("match-search", 60);
        // The search for an opponent ends by itself after some frames. The pre-race screen is
        // awaited before its picture is taken.
        Assert.True(scene.Until(() => screens.currPage == UIScreens.Init_Booster, 400), "the match leads to the pre-race screen");
        Shot("pre-race-multi", 20);
        main.Screens.PreRun.OnClickBack();

        // Set before the race starts, so that the driving buttons are on the screen for the first
        // race pictures. The switch back to 0 further down then shows the same race with the keys.
        screens.InputMode = 1;
        main.Screens.Landing.Transform.Find("QuickRace")!.Find("TWO-WAY")!.GetComponent<Button>()!.OnClick.Invoke();
        Shot("pre-race");
        main.Race.Initializer.OnClickedPlayrace();
        Assert.True(scene.UndrawnUntil(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing, 600), "the race starts");
        Shot("race-buttons", 120);
        // The car in the rightmost lane, next to the driving buttons.
        for (var i = 0; i < 4; i++)
        {
            main.Screens.InGame.OnRightPointer(true);
            scene.Frames(20);
            main.Screens.InGame.OnRightPointer(false);
            scene.Frames(10);
        }
        Shot("race-right-lane", 30);
        screens.InputMode = 0;
        Shot("race-keys", 10);
        main.Screens.InGame.PauseClicked();
        Shot("pause", 20);
        // With false this carries on instead of quitting. The race has to be running again for the
        // empty health on the next line to lead to the offer to continue.
        main.Screens.Popups.OnClickQuitResume(false);
        main.Race.Run.CarHealth = 0;
        Assert.True(scene.Until(() => main.Screens.Results.saveMePanel!.ActiveInHierarchy, 300), "the continue offer shows");
        Shot("continue", 20);
        main.Screens.Results.DontContinue();
        Shot("results", 150);
        // Puts up to three logged errors into the failure message, so it names the cause without
        // being flooded.
        var errors = scene.LogLines.Errors.Take(3).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        output.WriteLine(shots + " screenshots in " + folder);
    }

    /// <summary>
    /// Preferences are switched to memory before the scene is built, so the session starts without
    /// the saved data of the machine and leaves none behind. The caller owns the scene and must
    /// dispose of it.
    /// </summary>
    private static WindowScene Open(int width, int height, out GameScenes.MainScene main)
    {
        PlayerPrefs.UseMemory();
        return WindowScene.OpenMain(width, height, out main);
    }
}
