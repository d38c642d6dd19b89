/*
 * Plays from the landing screen into a race and compares what the controls card lists with what
 * the race display then shows. One test goes through the arena's bet and match screens, the other
 * through a quick race, and each waits for the card before reading it. Every test case gets its
 * own driver, which Dispose closes.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A multiplayer race has no slow motion and no pause button: its first controls card and its display say so.</summary>
public sealed class MultiRaceControlsTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    private ControlsHint Hint => game.Main.Screens.PreRun.panel!.GetComponent<ControlsHint>()!;

    private static string[] ShownActions(ControlsHint hint)
    {
        // The card keeps one set of rows per kind, so ShownKind picks the set to read. Rows that
        // are switched off are skipped, which leaves the labels a player would see, in hierarchy
        // order.
        var rows = hint.kindRows[(int)hint.ShownKind].Transform;
        var shown = new List<string>();
        for (var i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            if (row.GameObject.ActiveSelf)
            {
                shown.Add(row.Find("Action")!.GetComponent<Text>()!.Value);
            }
        }
        return shown.ToArray();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_first_card_before_a_multiplayer_race_lists_only_what_the_race_offers(int inputMode, bool onScreenButtons)
    {
        game.Main.Screens.Manager.InputMode = inputMode;
        PlayerDataPersistant.Instance.Coins = 5000;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("Play", "Bet 0");
        game.Click("MatchRandom");
        Assert.True(game.Until(() => Hint.IsShown, 8f), "the card shows before the first race");

        var actions = ShownActions(Hint);
        Assert.DoesNotContain("Slow motion", actions);
        // Input mode 0 comes with no on-screen buttons, so Pause has to be listed; mode 1 has
        // them, so Pause has to be missing.
        Assert.Equal(!onScreenButtons, actions.Contains("Pause"));
        // An empty list would pass the slow motion check too; this line proves that rows were
        // really read.
        Assert.Contains("Nitro", actions);

        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => GamePlay.Instance!.GamePlayStarted, 20f), "the race starts");
        var hud = game.Main.Screens.InGame;
        Assert.False(hud.slowmoGauge!.ActiveSelf);
        Assert.False(hud.slowmoBtn!.ActiveSelf);
    }

    [Fact]
    public void A_one_way_race_keeps_its_slow_motion_on_the_card_and_the_display()
    {
        game.Click("ONE WAY", "QuickRace");
        Assert.True(game.Until(() => Hint.IsShown, 8f), "the card shows before the first race");
        Assert.Contains("Slow motion", ShownActions(Hint));
        game.Click("Play", "Panel");
        Assert.True(game.Until(() => GamePlay.Instance!.GamePlayStarted, 20f), "the race starts");
        Assert.True(game.Main.Screens.InGame.slowmoGauge!.ActiveSelf);
    }
}
