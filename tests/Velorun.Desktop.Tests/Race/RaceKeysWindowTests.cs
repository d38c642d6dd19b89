/*
 * Drives the whole game from its landing screen in a 1280 by 720 window and checks where key
 * presses and focus end up. Open gives each test a main scene with fresh preferences, no daily
 * bonus panel and the pointer parked in a corner. The tests then invoke the first buttons in code,
 * send real keys through XDoTool or start the demonstration, and read the focused widget, active
 * panels and captured pixels. Frames have to run after each key, because the game reads input and
 * moves focus as frames pass.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>
/// The race's keys and the popups over it in a real window, pressed through the X server: nitro tapped on through
/// a crash, the car park's pause menu worked by the keys, and the demonstration race behind the landing screen.
/// </summary>
public class RaceKeysWindowTests
{
    private readonly ITestOutputHelper output;

    public RaceKeysWindowTests(ITestOutputHelper output) => this.output = output;

    private static string ShotFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velorun-race-keys");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose of it.
    /// </summary>
    private static WindowScene Open(out GameScenes.MainScene main)
    {
        PlayerPrefs.UseMemory();
        var scene = WindowScene.OpenMain(1280, 720, out main);
        // With empty preferences the daily bonus may be up, where it would lie over the landing
        // screen and its pictures.
        if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
        {
            main.Extras.DailyBonus.GameObject.SetActive(false);
        }
        // The pointer rests in a corner and never moves.
        XDoTool.MoveTo(XDoTool.FindWindow("Velorun test"), 2, 2);
        scene.Frames(5);
        return scene;
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void Space_tapped_on_through_a_crash_buys_no_continue_and_the_offer_waits_on_no_thanks()
    {
        using var scene = Open(out var main);
        var record = PlayerDataPersistant.Instance;
        // Enough coins to pay for a continue, so that a tap landing on the paid button would show
        // as a lower balance.
        record.Coins = 5000;
        main.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GetComponent<Button>()!.OnClick.Invoke();
        scene.Frames(10);
        main.Screens.PreRun.playButton!.OnClick.Invoke();
        Assert.True(scene.UndrawnUntil(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing && main.Race.Run.GamePlayStarted, 900), "the race starts");
        scene.Frames(60);

        // Empty health stands in for the crash and leads to the offer to continue.
        main.Race.Run.CarHealth = 0;
        // The taps go on for at least 14 × 16 = 224 frames, so some fall before the offer opens
        // and some after it, as from a player still hammering nitro.
        for (var tap = 0; tap < 14; tap++)
        {
            XDoTool.Tap("space", () => scene.Frames(1));
            scene.Frames(16);
        }
        var shot = Path.Combine(ShotFolder(), "continue-after-nitro-taps.png");
        scene.Capture(shot);
        output.WriteLine($"coins {record.Coins}; focus {EventSystem.Current!.FocusedWidget?.GameObject.Name}; screenshot {shot}");

        // The three checks go together: unchanged coins mean no continue was bought, an open panel
        // means the offer was not declined either, and the focus shows which button a deliberate
        // key would press.
        Assert.Equal(5000, record.Coins);
        Assert.True(main.Screens.Results.saveMePanel!.ActiveInHierarchy, "the taps pressed none of the offer's buttons");
        Assert.Equal("NoThanks", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        Assert.Empty(scene.LogLines.Errors);
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void The_car_park_is_paused_resumed_and_left_with_the_keys_alone()
    {
        using var scene = Open(out var main);
        // Taps a key and then runs frames, so that its effect is in place before the next check or
        // key. The key that leaves the car park asks for 120 frames, because a scene change takes
        // longer than a menu step.
        void Key(string key, int settle = 20)
        {
            XDoTool.Tap(key, () => scene.Frames(1));
            scene.Frames(settle);
        }
        main.Screens.Landing.Transform.Find("FreeDrive")!.GetComponent<Button>()!.OnClick.Invoke();
        scene.Frames(3);
        var pause = EngineObject.FindObjectOfType<PauseMen>()!;
        // No key is sent until the fade is over, as the pause menu is expected to answer from then
        // on.
        Assert.True(scene.Until(() => pause.started, 600), "the car park's fade ends");

        Key("Escape");
        Assert.True(pause.PauseMenu!.ActiveInHierarchy);
        Assert.Equal("Resume", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        scene.Capture(Path.Combine(ShotFolder(), "car-park-paused.png"));
        // The same key closes the menu it opened.
        Key("Escape");
        Assert.False(pause.PauseMenu.ActiveInHierarchy);

        Key("p");
        // The first arrow shows the ring where the focus is; the next ones move it.
        Key("Down");
        Assert.True(EventSystem.Current!.FocusRingVisible);
        Key("Down");
        Key("Down");
        // Two of the three Down presses move the focus, taking it from Resume past one widget to
        // Exit. A button added to the menu between them changes the number of presses needed.
        Assert.Equal("Exit", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        Key("Return", 120);
        Assert.Equal("Garage", scene.Host.Scenes.ActiveSceneName);
        Assert.Empty(scene.LogLines.Errors);
    }

    [WindowFact]
    public void The_demonstration_race_shows_with_only_the_games_name_and_press_any_key_over_it()
    {
        using var scene = Open(out var main);
        var attract = main.Screens.Landing.GetComponent<AttractMode>()!;
        var before = scene.Capture(Path.Combine(ShotFolder(), "landing.png"));
        attract.Begin();
        // Waits for the race and for the full fade; with panels still half faded, PLAY's orange
        // could be left in the second picture.
        Assert.True(scene.Until(() => main.Race.Run.GamePlayStarted && attract.Faded >= 1f, 900), "the demonstration runs and the panels fade");
        scene.Frames(60);
        var demo = scene.Capture(Path.Combine(ShotFolder(), "demonstration.png"));
        output.WriteLine("screenshots in " + ShotFolder());

        // Where PLAY stood, the race shows through: the button's orange is gone.
        static int Orange(byte[] rgba, int width, int height)
        {
            var count = 0;
            // At 1280 by 720 this is rows 320 to 379 and columns 860 to 1119, or 15,600 pixels.
            // The offsets are fixed pixels from the centre, so they fit this window size and the
            // button's present place.
            for (var y = height / 2 - 40; y < height / 2 + 20; y++)
            {
                for (var x = width / 2 + 220; x < width / 2 + 480; x++)
                {
                    var i = (y * width + x) * 4;
                    count += rgba[i] > 200 && rgba[i + 1] is > 80 and < 170 && rgba[i + 2] < 90 ? 1 : 0;
                }
            }
            return count;
        }
        output.WriteLine($"orange pixels where PLAY stands: {Orange(before.Pixels, before.Width, before.Height)} on the landing screen, {Orange(demo.Pixels, demo.Width, demo.Height)} in the demonstration");
        // Less than a quarter of the orange may remain: with 8000 pixels before, 1999 pass and
        // 2000 fail. The strict comparison also fails when the landing picture holds no orange at
        // all, so the test cannot pass by looking in the wrong place.
        Assert.True(Orange(demo.Pixels, demo.Width, demo.Height) * 4 < Orange(before.Pixels, before.Width, before.Height));
        // Ends the demonstration before the scene is disposed of.
        attract.Stop();
    }
}
