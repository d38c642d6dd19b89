using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// One session of the real main scene on a manual clock with scripted input, opened on the quiet landing screen;
/// the preferences are the caller's, so that a later session sees what an earlier one kept.
/// </summary>
public sealed class MainSceneSession : IDisposable
{
    public MainSceneSession()
    {
        GameStatics.ResetStaticsForTests();
        Host = new GameHost(new ManualClock(), Input);
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        Host.StepFrames(3);
        QuietLanding.Show(Main);
    }

    public ScriptedInput Input { get; } = new();

    public GameHost Host { get; }

    public GameScenes.MainScene Main => GameScenes.Main!;

    public GamePlay Run => Main.Race.Run;

    /// <summary>Through the landing screen's quick race of a mode and the pre-run screen's play button, until the race is under way.</summary>
    public void StartRace(string mode = "ONE WAY", bool fromLanding = true, bool throughCountdown = true)
    {
        if (fromLanding)
        {
            Click(Main.Screens.Landing.Transform.Find("QuickRace")!.Find(mode)!.GameObject);
        }
        Click(Main.Screens.PreRun.playButton!.GameObject);
        // The flag still holds the last run's value until the new run resets it.
        for (var i = 0; i < 120 && !Main.Screens.InGame.GameObject.ActiveInHierarchy; i++)
        {
            Host.StepFrames(1);
        }
        Host.StepFrames(12);
        if (!Run.GamePlayStarted)
        {
            throw new InvalidOperationException("The race did not start.");
        }
        if (throughCountdown)
        {
            ThroughCountdown();
        }
    }

    /// <summary>Waits out the 3-2-1 the way a player who presses nothing does.</summary>
    public void ThroughCountdown()
    {
        for (var i = 0; i < 200 && Run.GameState == GamePlay.GameplayStates.Countdown; i++)
        {
            Host.StepFrames(1);
        }
    }

    public void Click(GameObject widget)
    {
        Input.Click(widget.RectTransform!.ScreenRect.Center);
        Host.StepFrames(2);
    }

    /// <summary>Holds a key for two frames, then lets it go.</summary>
    public void Press(KeyCode key)
    {
        Input.Press(key);
        Host.StepFrames(2);
        Input.Release(key);
        Host.StepFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
GameStatics.ResetStaticsForTests();
    }
}
