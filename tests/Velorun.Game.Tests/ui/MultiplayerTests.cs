/*
 * Plays the multiplayer bet from choosing it on the map to the payout, and checks the coins, the
 * cards and the screens on the way. Each test starts with one owned car, 2000 coins and the bet
 * map open. The usual path is BtnClickedPlayBuy, OnClickMatchRandom, StepFor until the opponent
 * has appeared, then FinishRace; other tests leave that path early.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class MultiplayerTests : MenuTestScene
{
    /// <summary>
    /// The base constructor has already built the scene. Car and coins are set before the map
    /// opens, so the map sees them from the start.
    /// </summary>
    public MultiplayerTests()
    {
        Own(CarID.Car1);
        Record.Coins = 2000;
        MorePanels.MultiMap();
    }

    [Fact]
    public void A_bet_of_500_is_taken_when_the_opponent_appears_and_pays_1000_on_a_win()
    {
        MultiMap.BtnClickedPlayBuy(1);
        Multi.OnClickMatchRandom();
        // The two waits bracket the moment of payment: nothing is taken after about 1.9 seconds,
        // and the 500 are gone by about 4.1.
        StepFor(1.9f);
        Assert.Equal(2000, Record.Coins);
        Assert.False(Multi.player2!.GameObject.ActiveSelf);

        StepFor(2.2f);

        Assert.Equal(1500, Record.Coins);
        Assert.True(Multi.player2.GameObject.ActiveSelf);
        Assert.True(Multi.dummyPreview.IsAlive());
        Assert.False(Multi.dummyPreview!.GetComponent<CarPreview>().IsAlive());
        Assert.False(Multi.backBtn!.ActiveSelf);
        StepFor(1.2f);
        Assert.Equal("1,000", Multi.betCostText!.Value);
        Assert.Equal(new[] { (int)GameMode.Multi }, Screens.Modes);
        Assert.Equal(1, Core.CurrentWorld);

        FinishRace(40f, 41.5f);

        Assert.True(Multi.PlayerWon);
        Assert.Equal(2500, Record.Coins);
        Assert.True(Multi.player1!.winnderObj!.ActiveSelf);
        Assert.False(Multi.player2.winnderObj!.ActiveSelf);
        Assert.Equal("0:40.00", Multi.player1.multiTimeText!.Value);
    }

    [Fact]
    public void The_opponent_shown_is_of_about_the_players_level()
    {
        Record.Level = 50;
        MultiMap.BtnClickedPlayBuy(1);
        Multi.OnClickMatchRandom();
        StepFor(4.5f);

        Assert.InRange(int.Parse(Multi.player2!.pLevelText!.Value, System.Globalization.CultureInfo.InvariantCulture), 47, 53);
        // Levels are random, so 200 draws are taken to reach both ends. From level 1 the range
        // runs to 4, three above, and stops at 1 below; near 99 it is capped at 99.
        var low = Enumerable.Range(0, 200).Select(_ => MultiModeUI.OpponentLevel(1)).ToList();
        Assert.Equal(1, low.Min());
        Assert.Equal(4, low.Max());
        Assert.InRange(Enumerable.Range(0, 200).Select(_ => MultiModeUI.OpponentLevel(99)).Min(), 96, 99);
    }

    [Theory]
    [InlineData(30f, 30f, true, 2500)]
    [InlineData(31f, 30f, false, 1500)]
    public void A_tie_goes_to_the_player_and_a_lost_bet_is_not_refunded(float player, float rival, bool won, int coins)
    {
        MultiMap.BtnClickedPlayBuy(1);
        Multi.OnClickMatchRandom();
        StepFor(5.5f);

        FinishRace(player, rival);

        Assert.Equal(won, Multi.PlayerWon);
        Assert.Equal(coins, Record.Coins);
        Assert.Equal(won, Multi.player1!.winnderObj!.ActiveSelf);
        Assert.Equal(!won, Multi.player2!.winnderObj!.ActiveSelf);
    }

    [Fact]
    public void Back_during_the_search_returns_to_the_map_with_the_balance_unchanged()
    {
        MultiMap.BtnClickedPlayBuy(1);
        Multi.OnClickMatchRandom();
        StepFor(1f);

        Multi.OnClickBack();
        // Waits well past the time a match needs, so a search that was still running would have
        // taken the bet by now.
        StepFor(5f);

        Assert.Equal(2000, Record.Coins);
        Assert.False(Multi.GameObject.ActiveSelf);
        Assert.True(MorePanels.screens[MorePanels.MULTI_MAP]!.ActiveInHierarchy);
        Assert.Empty(Screens.Modes);
    }

    [Fact]
    public void An_unaffordable_bet_shows_the_notice_and_opens_no_match()
    {
        // One coin short of the 500 coin bet, the closest balance that must be refused.
        Record.Coins = 499;

        MultiMap.BtnClickedPlayBuy(1);

        Assert.True(MultiMap.notEnoughCoins!.ActiveSelf);
        Assert.False(Multi.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The times must be set before MultiMode(false), which ends the match with them; the 1.2
    /// seconds after it let the result reach the cards and the balance.
    /// </summary>
    private void FinishRace(float player, float rival)
    {
        Multi.SetReachedTimes(player, rival);
        MorePanels.MultiMode(false);
        StepFor(1.2f);
    }

    /// <summary>
    /// Moves in whole steps of 0.1 seconds, so timers see many short frames and not one long one. A
    /// length between steps is rounded up: 0.25 gives three steps, or 0.3 seconds.
    /// </summary>
    private void StepFor(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            Step(0.1f);
        }
    }
}
