/*
 * Runs the front end headless, from the loading screen to the results, by stepping a GameHost on a
 * manual clock and asserting what the screens, the run and the static services show afterwards.
 * The first two tests register the loading and intro scenes with a counting or frame-recording
 * delegate in place of the main scene's builder. The other three build a MainScene, whose race and
 * screens are wired together, and work it by moving a scripted mouse onto widgets. Input takes
 * effect as frames are stepped, so a state is read after the steps that follow it.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.UI;

public class FrontEndContentTests
{
    /// <summary>The race scene with every screen, on a manual clock with scripted input and preferences in memory.</summary>
    private sealed class MainScene : IDisposable
    {
        public MainScene()
        {
            // Preferences and statics are cleared before the host exists, so values left by an
            // earlier test cannot reach the screens built below. Input and LogLines are already
            // set here, because property initialisers run before the constructor body.
            PlayerPrefs.UseMemory();
            GameStatics.ResetStaticsForTests();
            Host = new GameHost(new ManualClock(), Input);
            Log.AddSink(LogLines);
            GameConfigsAsset.Register(Library);
            Race = RaceSceneBuilder.Build(Library.DefaultEndlessBlock);
            var canvas = DefaultControls.CreateCanvas("Canvas");
            Screens = ScreensBuilder.Build(canvas.Transform, Race);
            Host.StepFrames(2);
        }

        /// <summary>
        /// Static, so the library is built once and shared by the scenes of this class; a test that
        /// changed it would affect the others.
        /// </summary>
        public static readonly TrackLibrary Library = new();

        public ScriptedInput Input { get; } = new();
        public GameHost Host { get; }
        public CapturingLogSink LogLines { get; } = new();
        public RaceSceneBuilder.RaceScene Race { get; }
        public ScreensBuilder.Screens Screens { get; }

        public void Click(GameObject widget)
        {
            Input.Click(widget.RectTransform!.ScreenRect.Center);
            Host.StepFrames(2);
        }

        /// <summary>
        /// Sends half of a click and steps one frame: the button stays down after true until a call
        /// with false releases it.
        /// </summary>
        public void Hold(GameObject widget, bool down)
        {
            Input.MousePosition = widget.RectTransform!.ScreenRect.Center;
            if (down)
            {
                Input.Press(KeyCode.Mouse0);
            }
            else
            {
                Input.Release(KeyCode.Mouse0);
            }
            Host.StepFrames(1);
        }

        public void Dispose()
        {
            // The host goes first, so the sink still catches what its teardown logs, and the
            // statics are reset after the objects that use them are gone.
            Host.Dispose();
            GameStatics.ResetStaticsForTests();
            Log.RemoveSink(LogLines);
        }
    }

    [Fact]
    public void The_loading_scene_loads_the_intro_which_starts_the_clients_builds_the_main_scene_and_opens_it_after_two_seconds()
    {
        using var host = new GameHost(new ManualClock());
        var mainBuilt = 0;
        FrontEndContent.RegisterScenes(host.Scenes, _ => mainBuilt++);
        host.Scenes.LoadScene(FrontEndContent.LOADING_INDEX);
        var percent = EngineObject.FindObjectOfType<SplashLoader>()!.percText!;
        var seen = new HashSet<string>();
        // The text belongs to the loading scene and may be destroyed by the switch to the intro,
        // hence the liveness check; ten frames is the bound if the switch does not come.
        for (var i = 0; i < 10 && host.Scenes.ActiveSceneName == FrontEndContent.LOADING_SCENE; i++)
        {
            host.StepFrames(1);
            seen.Add(percent.IsAlive() ? percent.Value : "gone");
        }
        Assert.Contains("50.0%", seen);
        Assert.Equal(FrontEndContent.INTRO_SCENE, host.Scenes.ActiveSceneName);

        host.StepFrames(3);
        Assert.Equal(1, mainBuilt);
        // With the 3 frames above this makes 115 since the intro became active, 5 short of the 120
        // that two seconds take at 60 a second; the 10 further on bring it to 125, past the
        // opening.
        host.StepFrames(60 + 52);
        Assert.Equal(FrontEndContent.INTRO_SCENE, host.Scenes.ActiveSceneName);
        Assert.True(PushNotifications.Started);
        Assert.False(PushNotifications.AutoPromptPermission);
        Assert.True(Advertising.IntegrationValidated);
        host.StepFrames(10);
        Assert.Equal(1, mainBuilt);
        Assert.Equal(StartIntro.MAIN_SCENE, host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_intro_prepares_the_main_scene_a_step_a_frame_once_it_is_built_and_stops_when_the_scene_opens()
    {
        using var host = new GameHost(new ManualClock());
        // Minus one stands for not built yet, and the steps assert on it, so preparing too early
        // fails the test.
        var builtAtFrame = -1L;
        var stepFrames = new List<long>();
        IEnumerable<object?> Steps()
        {
            Assert.True(builtAtFrame >= 0, "a step ran before the main scene was built");
            // 500 steps outlast the roughly 120 frames of the intro, so the sequence ends by being
            // stopped and not by running out.
            for (var i = 0; i < 500; i++)
            {
                stepFrames.Add(host.TimeState.FrameCount);
                yield return null;
            }
        }
        FrontEndContent.RegisterScenes(host.Scenes, _ => builtAtFrame = host.TimeState.FrameCount, Steps);
        host.Scenes.LoadScene(FrontEndContent.LOADING_INDEX);
        for (var i = 0; i < 200 && host.Scenes.ActiveSceneName != StartIntro.MAIN_SCENE; i++)
        {
            host.StepFrames(1);
        }
        Assert.Equal(StartIntro.MAIN_SCENE, host.Scenes.ActiveSceneName);

        Assert.NotEmpty(stepFrames);
        Assert.True(stepFrames[0] >= builtAtFrame);
        // Consecutive frame numbers prove one step a frame: a gap would be a skipped frame and a
        // repeat two steps in one.
        for (var i = 1; i < stepFrames.Count; i++)
        {
            Assert.Equal(stepFrames[i - 1] + 1, stepFrames[i]);
        }
        var last = stepFrames[^1];
        host.StepFrames(5);
        Assert.Equal(last, stepFrames[^1]);
        // Two seconds of frames at 60 a second, less the frames before the build.
        Assert.InRange(stepFrames.Count, 100, 121);
    }

    [Fact]
    public void The_landing_screen_leads_through_the_pre_run_screen_into_a_time_trial_the_display_shows()
    {
        using var scene = new MainScene();
        var screens = scene.Screens;
        Assert.True(screens.Landing.GameObject.ActiveInHierarchy);
        Assert.Equal("10,000", screens.Manager.coinCountText[0].Value);

        scene.Click(screens.Landing.Transform.Find("QuickRace")!.Find("TIME TRIAL")!.GameObject);
        Assert.Equal(GameMode.TimeTrial, scene.Race.Core.gameMode);
        Assert.Equal(UIScreens.Init_Booster, screens.Manager.currPage);
        Assert.False(screens.Landing.GameObject.ActiveSelf);
        Assert.Equal("TIME TRIAL", screens.PreRun.modeText!.Value);

        scene.Click(screens.PreRun.playButton!.GameObject);
        // Polls for at most 60 frames until the display appears, so the asserts below do not
        // depend on how long the transition lasts.
        for (var i = 0; i < 60 && !screens.InGame.GameObject.ActiveSelf; i++)
        {
            scene.Host.StepFrames(1);
        }
        scene.Host.StepFrames(10);
        Assert.True(scene.Race.Run.GamePlayStarted);
        Assert.False(screens.PreRun.panel!.ActiveSelf);
        var page = screens.InGame;
        Assert.True(page.timerObj!.ActiveInHierarchy);
        Assert.False(screens.Manager.topBar!.ActiveSelf);
        Assert.True(page.inputModeUI[2].ActiveSelf);
        Assert.False(page.inputModeUI[1].ActiveSelf);

        // Through the 3-2-1, then three seconds of the clock.
        scene.Host.StepFrames(130 + 180);
        // The distance must have left zero, and the clock must read between 1:00.00 and 1:09.99
        // after about three seconds of racing.
        Assert.Matches("^[1-9][0-9,]*$", page.meterText!.Value);
        Assert.Matches("^1:0[0-9]\\.[0-9]{2}$", page.timeText!.Value);
        Assert.NotEqual("0", page.speedText!.Value);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void The_on_screen_buttons_steer_fire_nitro_and_pause_with_the_mouse()
    {
        using var scene = new MainScene();
        // Set before the run starts; the same number picks the entry of inputModeUI whose buttons
        // are pressed below.
        scene.Screens.Manager.InputMode = 1;
        scene.Click(scene.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GameObject);
        scene.Click(scene.Screens.PreRun.playButton!.GameObject);
        scene.Host.StepFrames(60);
        var run = scene.Race.Run;
        var car = run.player!;
        var buttons = scene.Screens.InGame.inputModeUI[1].Transform;

        var lane = car.CurrentLane;
        scene.Hold(buttons.Find("Left")!.GameObject, true);
        scene.Host.StepFrames(10);
        scene.Hold(buttons.Find("Left")!.GameObject, false);
        Assert.True(car.CurrentLane < lane);

        var nitro = scene.Screens.InGame.Transform.Find("PointerButtons")!.Find("Nitro")!.GameObject;
        scene.Hold(nitro, true);
        // The press enters the run as the next step begins.
        scene.Host.StepFrames(1);
        Assert.True(run.NitroButtonPressed);
        scene.Hold(nitro, false);
        scene.Host.StepFrames(1);
        Assert.False(run.NitroButtonPressed);

        scene.Click(scene.Screens.InGame.pauseButton!.GameObject);
        Assert.Equal(GamePlay.GameplayStates.Paused, run.GameState);
        Assert.True(scene.Screens.Popups.gamePauseBtns!.ActiveInHierarchy);
        scene.Click(scene.Screens.Popups.gamePauseBtns.Transform.Find("Resume")!.GameObject);
        // Resume does not go straight back to racing: the run counts down again, and 130 frames
        // cover that.
        Assert.Equal(GamePlay.GameplayStates.Countdown, run.GameState);
        scene.Host.StepFrames(130);
        Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
        Assert.False(scene.Screens.Popups.GameObject.ActiveSelf);
    }

    [Fact]
    public void Quitting_the_results_to_the_garage_without_one_comes_back_to_the_landing_screen()
    {
        using var scene = new MainScene();
        scene.Click(scene.Screens.Landing.Transform.Find("QuickRace")!.Find("FREE RIDE")!.GameObject);
        scene.Click(scene.Screens.PreRun.playButton!.GameObject);
        scene.Host.StepFrames(30);
        // Ends the run directly, so the test needs no crash or expired clock to reach the results.
        scene.Race.Run.FinishGame();
        scene.Host.StepFrames(2);
        var final = scene.Screens.Results.gameOverPanel!;
        Assert.True(final.ActiveInHierarchy);

        scene.Click(final.Transform.Find("Garage")!.GameObject);

        Assert.True(scene.Screens.Landing.GameObject.ActiveInHierarchy);
        Assert.False(scene.Screens.InGame.GameObject.ActiveSelf);
        Assert.True(scene.Screens.Manager.topBar!.ActiveSelf);
        Assert.Equal(GamePlay.GameplayStates.Offgame, scene.Race.Run.GameState);
    }
}
