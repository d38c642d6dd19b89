/*
 * Plays the pre-race screen of the main scene to check when the controls card appears, what
 * dismisses it and which controls it lists. Each test gets an in-memory preference store, a log
 * sink and a running session; OpenPreRace clicks through from the landing screen and Hint reads
 * the card. The shown flag lives in the store, not in the session, so a test can replace the
 * session and still see what the earlier one remembered.
 */
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class ControlsHintTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the memory store is in place before
    /// the session is built.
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
    /// Looked up on each read, so it follows the session when a test replaces it.
    /// </summary>
    private ControlsHint Hint => session.Main.Screens.PreRun.panel!.GetComponent<ControlsHint>()!;

    private void OpenPreRace(string mode = "ONE WAY")
    {
        session.Click(session.Main.Screens.Landing.Transform.Find("QuickRace")!.Find(mode)!.GameObject);
        session.Host.StepFrames(3);
    }

    [Fact]
    public void The_first_pre_race_screen_shows_the_controls_before_the_start_until_any_input_and_never_again_even_in_a_later_session()
    {
        OpenPreRace();
        Assert.True(Hint.IsShown);
        Assert.True(Hint.panel!.ActiveInHierarchy);
        Assert.False(session.Run.GamePlayStarted);

        // 120 frames without input: time alone must not dismiss the card.
        session.Host.StepFrames(120);
        Assert.True(Hint.IsShown);
        session.Press(KeyCode.LeftArrow);
        Assert.False(Hint.IsShown);
        Assert.False(Hint.panel.ActiveSelf);
        // A missing key counts as 0, so this fails unless the flag was really stored.
        Assert.Equal(1, prefs.TryGetInt(ControlsHint.SHOWN_KEY, out var v) ? v : 0);

        session.StartRace(fromLanding: false);
        Assert.False(Hint.panel.ActiveInHierarchy);
        session.Run.FinishGame();
        session.Host.StepFrames(2);
        session.Main.Screens.Results.DontContinue();
        session.Main.Screens.Results.OnClickQuitRestart(false);
        session.Host.StepFrames(2);
        Assert.False(Hint.IsShown);

        // Only the session is replaced. The preference store stays, so the new session finds the
        // flag set by the first.
        session.Dispose();
        session = new MainSceneSession();
        OpenPreRace();
        session.Host.StepFrames(60);
        Assert.False(Hint.IsShown);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_race_never_runs_under_the_card_and_RACE_still_starts_it_at_once()
    {
        OpenPreRace();
        session.Host.StepFrames(60);
        Assert.True(Hint.IsShown);

        session.StartRace(fromLanding: false);
        Assert.True(session.Run.GamePlayStarted);
        Assert.False(Hint.panel!.ActiveInHierarchy);
        Assert.Equal(1, prefs.TryGetInt(ControlsHint.SHOWN_KEY, out var v) ? v : 0);
    }

    [Fact]
    public void A_player_who_came_through_the_menus_on_the_keys_is_shown_the_keys()
    {
        // With no keyboard use, mode 1 shows Buttons (see the theory below). Keys is expected here
        // because the menus were walked on the keyboard.
        session.Main.Screens.Manager.InputMode = 1;
        session.Press(KeyCode.Tab);
        // Each screen's forward button holds the focus: Enter walks from the landing screen to the pre-race screen.
        for (var i = 0; i < 12 && !Hint.IsShown; i++)
        {
            // The loop condition is checked before each press, because another key press would
            // dismiss a card already shown.
            session.Press(KeyCode.Return);
            session.Host.StepFrames(40);
        }
        Assert.True(Hint.IsShown);
        Assert.Equal(ControlsHint.Kind.Keys, Hint.ShownKind);
    }

    [Fact]
    public void Leaving_the_pre_race_screen_takes_the_card_with_it()
    {
        OpenPreRace();
        Assert.True(Hint.IsShown);
        session.Click(session.Main.Screens.PreRun.backButton!.GameObject);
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
        session.Input.GamepadPresent = gamepad;
        session.Main.Screens.Manager.InputMode = inputMode;
        OpenPreRace();
        Assert.True(Hint.IsShown);
        Assert.Equal(expected, Hint.ShownKind);
        // Rows are indexed by the numeric value of Kind, and exactly the expected one may be
        // active.
        for (var k = 0; k < Hint.kindRows.Length; k++)
        {
            Assert.Equal(k == (int)expected, Hint.kindRows[k].ActiveSelf);
        }
    }
}
