/*
 * Covers the card that shows a new player the driving controls: when it appears, which controls it
 * names, what takes it down and that it stays away afterwards. Each test runs a MainSceneSession
 * over in-memory preferences, gets into a race and reads the ControlsHint on the in-game screen.
 * One test disposes its session and opens another over the same preferences, as a player coming
 * back would.
 */
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class ControlsHintTests : IDisposable
{
    /// <summary>
    /// Set up by the field initializer, so the memory store is in use before the constructor opens
    /// a session.
    /// </summary>
    private readonly MemoryPreferenceStore prefs = PlayerPrefs.UseMemory();
    private readonly CapturingLogSink log = new();
    private MainSceneSession session;

    public ControlsHintTests()
    {
        Log.AddSink(log);
        session = new MainSceneSession();
    }

    public void Dispose()
    {
        session.Dispose();
        Log.RemoveSink(log);
    }

    /// <summary>
    /// Looked up through the session field on each read, so it follows when a test replaces the
    /// session.
    /// </summary>
    private ControlsHint Hint => session.Main.Screens.InGame.GetComponent<ControlsHint>()!;

    [Fact]
    public void The_first_race_shows_the_controls_until_any_input_and_never_again_even_in_a_later_session()
    {
        session.StartRace();
        Assert.True(Hint.IsShown);
        Assert.True(Hint.panel!.ActiveSelf);

        // Two seconds without input must leave the card up: it does not time out.
        session.Host.StepFrames(120);
        Assert.True(Hint.IsShown);
        session.Press(KeyCode.LeftArrow);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.panel.ActiveSelf);
        // A missing key counts as 0 and fails, so the flag must really have been stored.
        Assert.Equal(1, prefs.TryGetInt(ControlsHint.SHOWN_KEY, out var v) ? v : 0);

        session.Run.FinishGame();
        session.Host.StepFrames(2);
        session.Main.Screens.Results.DontContinue();
        session.Main.Screens.Results.OnClickQuitRestart(false);
        session.Host.StepFrames(2);
        session.StartRace(fromLanding: false);
        Assert.False(Hint.IsShown);

        session.Dispose();
        session = new MainSceneSession();
        session.StartRace();
        session.Host.StepFrames(60);
        Assert.False(Hint.IsShown);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_player_who_came_through_the_menus_on_the_keys_is_shown_the_keys_and_no_driving_buttons()
    {
        // Mode 1 shows the on-screen buttons when nobody has used the keys, as the theory below
        // has it. Here Tab and Enter come first, and the keys must win.
        session.Main.Screens.Manager.InputMode = 1;
        session.Press(KeyCode.Tab);
        // Each screen's forward button holds the focus: Enter walks from the landing screen into a race.
        for (var i = 0; i < 12 && !session.Main.Screens.InGame.GameObject.ActiveInHierarchy; i++)
        {
            session.Press(KeyCode.Return);
            session.Host.StepFrames(40);
        }
        session.Host.StepFrames(12);
        Assert.True(session.Run.GamePlayStarted);
        Assert.True(Hint.IsShown);
        Assert.Equal(ControlsHint.Kind.Keys, Hint.ShownKind);
        Assert.False(session.Main.Screens.InGame.PointerControlsShown);
    }

    [Fact]
    public void A_run_that_ends_before_any_input_takes_the_card_with_it()
    {
        session.StartRace();
        Assert.True(Hint.IsShown);
        session.Run.FinishGame();
        session.Host.StepFrames(2);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0, ControlsHint.Kind.Keys)]
    [InlineData(false, 1, ControlsHint.Kind.Buttons)]
    [InlineData(false, 2, ControlsHint.Kind.AutoThrottleButtons)]
    [InlineData(true, 2, ControlsHint.Kind.Gamepad)]
    public void The_hint_shows_the_controls_the_player_drives_with(bool gamepad, int inputMode, ControlsHint.Kind expected)
    {
        // A connected gamepad outranks the input mode: mode 2 alone gives AutoThrottleButtons,
        // with a gamepad it gives Gamepad.
        session.Input.GamepadPresent = gamepad;
        session.Main.Screens.Manager.InputMode = inputMode;
        session.StartRace();
        Assert.True(Hint.IsShown);
        Assert.Equal(expected, Hint.ShownKind);
        // Rows are indexed by the number of their Kind, so reordering either breaks the match.
        // Only the expected row may be on.
        for (var k = 0; k < Hint.kindRows.Length; k++)
        {
            Assert.Equal(k == (int)expected, Hint.kindRows[k].ActiveSelf);
        }
    }
}
