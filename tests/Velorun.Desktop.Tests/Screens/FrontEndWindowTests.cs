/*
 * Takes the front end through its first screens and one whole race in a real window, saving a
 * screenshot at each stage. The first test loads the loading scene and steps frames until intro
 * and main scene have followed. The second builds race, sounds and screens by hand, then clicks
 * and presses keys through XDoTool. Time moves on in both through scene.Frames, so a wait is a
 * number of frames, and input needs frames after it before its effect can be checked.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

public class FrontEndWindowTests
{
    private readonly ITestOutputHelper output;

    public FrontEndWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Makes sure the folder exists each time it is read; creating one that is already there does
    /// nothing. The name is fixed, so a new run overwrites the pictures of the last.
    /// </summary>
    private static string ShotFolder
    {
        get
        {
            var folder = Path.Combine(Path.GetTempPath(), "velorun-screens");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    [WindowFact]
    public void The_loading_bar_and_the_intro_lead_to_the_main_scene()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var mainBuilt = false;
        // The callback that would build the main scene just sets a flag here, so the test can tell
        // that the scene was reached without paying for its content.
        FrontEndContent.RegisterScenes(scene.Host.Scenes, _ => mainBuilt = true);
        scene.Host.Scenes.LoadScene(FrontEndContent.LOADING_INDEX);
        scene.Frames(2);
        var (px, w, h) = scene.Capture(Path.Combine(ShotFolder, "loading.png"));
        // Looks at a box of 680 by 220 pixels around the title. Over 2000 of its 149,600 pixels
        // must be nearly white.
        Assert.True(Bright(px, w, 300, 200, 980, 420) > 2000, "the title shows on the loading screen");

        // The intro may come after one frame or several, so up to ten are run, stopping as soon as
        // its scene is active. The assertion below catches a loading screen that never moves on.
        for (var i = 0; i < 10 && scene.Host.Scenes.ActiveSceneName != FrontEndContent.INTRO_SCENE; i++)
        {
            scene.Frames(1);
        }
        Assert.Equal(FrontEndContent.INTRO_SCENE, scene.Host.Scenes.ActiveSceneName);
        scene.Frames(10);
        scene.Capture(Path.Combine(ShotFolder, "intro.png"));
        Assert.True(PushNotifications.Started);
        Assert.True(Advertising.IntegrationValidated);
        // Together with the ten frames above this gives the intro 135 frames in which to hand over
        // to the main scene by itself.
        scene.Frames(125);
        Assert.True(mainBuilt);
        Assert.Equal(StartIntro.MAIN_SCENE, scene.Host.Scenes.ActiveSceneName);
        output.WriteLine("screenshots in " + ShotFolder);
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_race_started_from_the_landing_screen_is_driven_with_keys_paused_with_escape_and_ends_at_the_results()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        // The order matters: the configuration is registered from the library before the race is
        // built, the sounds hang under the race's level root, and the screens need both canvas and
        // race.
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        var race = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
        SoundManagerBuilder.Create(race.LevelRoot.Transform);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        var screens = ScreensBuilder.Build(canvas.Transform, race);
        scene.Frames(3);
        var window = XDoTool.FindWindow("Velorun test");
        // Passed to XDoTool as the step to run during a click or tap, so that the window takes in
        // the input while it is being sent.
        void Frame() => scene.Frames(1);

        Assert.True(screens.Landing.GameObject.ActiveSelf);
        scene.Capture(Path.Combine(ShotFolder, "landing.png"));

        ClickAt(window, screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GameObject, Frame);
        Assert.Equal(UIScreens.Init_Booster, screens.Manager.currPage);
        scene.Capture(Path.Combine(ShotFolder, "prerun.png"));
        ClickAt(window, screens.PreRun.playButton!.GameObject, Frame);
        for (var i = 0; i < 120 && !race.Run.GamePlayStarted; i++)
        {
            Frame();
        }
        Assert.True(screens.InGame.GameObject.ActiveSelf, "the in-race display opens");
        Assert.True(race.Run.GamePlayStarted, "the race starts");

        var lane = race.Run.player!.CurrentLane;
        // The key stays down over 20 frames with 10 ms of real time before each. The press comes
        // from another process, and frames run back to back could be over before it arrives.
        XDoTool.KeyDown("Right");
        for (var i = 0; i < 20; i++)
        {
            Thread.Sleep(10);
            Frame();
        }
        XDoTool.KeyUp("Right");
        // The car needs time to change lanes, so the lane is compared after another 60 frames.
        scene.Frames(60);
        Assert.True(race.Run.player.CurrentLane > lane, "the right arrow moved the car right");
        scene.Frames(120);
        Assert.True(screens.InGame.interfaceDistance > 0, "the distance counts");
        scene.Capture(Path.Combine(ShotFolder, "hud.png"));

        XDoTool.Tap("Escape", Frame);
        Assert.Equal(GamePlay.GameplayStates.Paused, race.Run.GameState);
        // Serves twice: the distance must stand still at this value for 30 paused frames, and the
        // final score must be no lower than it.
        var shown = screens.InGame.interfaceDistance;
        scene.Frames(30);
        Assert.Equal(shown, screens.InGame.interfaceDistance);
        scene.Capture(Path.Combine(ShotFolder, "pause.png"));
        XDoTool.Tap("Escape", Frame);
        Assert.True(scene.Until(() => race.Run.GameState == GamePlay.GameplayStates.Racing, 200), "the race goes on after the 3-2-1");

        // Emptying the car's health ends the run at once, without having to steer into traffic,
        // and brings up the offer to continue.
        race.Run.CarHealth = 0;
        scene.Frames(5);
        Assert.True(screens.Results.saveMePanel!.ActiveInHierarchy);
        scene.Capture(Path.Combine(ShotFolder, "continue.png"));
        ClickAt(window, screens.Results.saveMePanel.Transform.Find("NoThanks")!.GameObject, Frame);
        scene.Frames(90);
        Assert.True(screens.Results.gameOverPanel!.ActiveInHierarchy);
        Assert.EndsWith(" m", screens.Results.gameOverItems[0].ItemCountText!.Value);
        Assert.True(screens.Results.totalScore >= shown, "the score counts the distance");
        scene.Capture(Path.Combine(ShotFolder, "results.png"));
        Assert.Empty(scene.LogLines.Errors);
        output.WriteLine("screenshots in " + ShotFolder);
    }

    /// <summary>
    /// Clicks the middle of a UI element. The UI measures y from the bottom and the window from the
    /// top, so y is turned over: in a window 720 high, a centre at 100 is clicked at 620.
    /// </summary>
    private static void ClickAt(string window, GameObject target, Action frame)
    {
        var r = target.RectTransform!.ScreenRect;
        XDoTool.Click(window, (int)r.Center.X, (int)(Screen.Height - r.Center.Y), frame);
    }

    /// <summary>
    /// Counts pixels with red, green and blue all above 200 in a box whose right and bottom edges
    /// are left out. Pixels lie row by row, four bytes each: x 300, y 200 in a 1280 wide picture
    /// starts at byte (200 * 1280 + 300) * 4 = 1,025,200. The box must lie inside the picture, as
    /// nothing clips it.
    /// </summary>
    private static int Bright(byte[] px, int w, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] > 200)
                {
                    n++;
                }
            }
        }
        return n;
    }
}
