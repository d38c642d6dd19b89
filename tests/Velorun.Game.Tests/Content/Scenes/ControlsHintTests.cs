using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class ControlsHintTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = PlayerPrefs.UseMemory();
    private readonly CapturingLogSink log = new();
    private ScriptedInput input = new();
    private GameHost host;

    public ControlsHintTests()
    {
        Log.AddSink(log);
        host = OpenSession();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.RemoveSink(log);
        RaceHooks.Clear();
        PlayerDataPersistant.ResetInstance();
    }

    private static GameScenes.MainScene Main => GameScenes.Main!;

    private static ControlsHint Hint => Main.Screens.InGame.GetComponent<ControlsHint>()!;

    [Fact]
    public void The_first_race_shows_the_controls_until_any_input_and_never_again_even_in_a_later_session()
    {
        StartRace();
        Assert.True(Hint.IsShown);
        Assert.True(Hint.panel!.ActiveSelf);

        host.StepFrames(120);
        Assert.True(Hint.IsShown);
        input.Press(KeyCode.LeftArrow);
        host.StepFrames(2);
        input.Release(KeyCode.LeftArrow);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.panel.ActiveSelf);
        Assert.Equal(1, prefs.TryGetInt(ControlsHint.SHOWN_KEY, out var v) ? v : 0);

        Main.Race.Run.FinishGame();
        host.StepFrames(2);
        Main.Screens.Results.DontContinue();
        Main.Screens.Results.OnClickQuitRestart(false);
        host.StepFrames(2);
        StartRace(fromLanding: false);
        Assert.False(Hint.IsShown);

        host.Dispose();
        host = OpenSession();
        StartRace();
        host.StepFrames(60);
        Assert.False(Hint.IsShown);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false, 0, ControlsHint.Kind.Keys)]
    [InlineData(false, 1, ControlsHint.Kind.Buttons)]
    [InlineData(false, 2, ControlsHint.Kind.Buttons)]
    [InlineData(true, 2, ControlsHint.Kind.Gamepad)]
    public void The_hint_shows_the_controls_the_player_drives_with(bool gamepad, int inputMode, ControlsHint.Kind expected)
    {
        input.GamepadPresent = gamepad;
        Main.Screens.Manager.InputMode = inputMode;
        StartRace();
        Assert.True(Hint.IsShown);
        Assert.Equal(expected, Hint.ShownKind);
        for (var k = 0; k < Hint.kindRows.Length; k++)
        {
            Assert.Equal(k == (int)expected, Hint.kindRows[k].ActiveSelf);
        }
    }

    private GameHost OpenSession()
    {
        PlayerDataPersistant.ResetInstance();
        input = new ScriptedInput();
        var next = new GameHost(new ManualClock(), input);
        GameScenes.Register(next.Scenes);
        next.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        next.StepFrames(3);
        QuietLanding.Show(Main);
        return next;
    }

    // Through the landing screen's quick race and the pre-run screen's play button, until the race is under way.
    private void StartRace(bool fromLanding = true)
    {
        if (fromLanding)
        {
            Click(Main.Screens.Landing.Transform.Find("QuickRace")!.Find("SINGLE")!.GameObject);
        }
        Click(Main.Screens.PreRun.playButton!.GameObject);
        // The flag still holds the last run's value until the new run resets it.
        for (var i = 0; i < 120 && !Main.Screens.InGame.GameObject.ActiveInHierarchy; i++)
        {
            host.StepFrames(1);
        }
        host.StepFrames(12);
        Assert.True(Main.Race.Run.GamePlayStarted);
    }

    private void Click(GameObject widget)
    {
        input.Click(widget.RectTransform!.ScreenRect.Center);
        host.StepFrames(2);
    }
}
