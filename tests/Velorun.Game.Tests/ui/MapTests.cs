/*
 * Checks the menu's map, mode choice and bet list: buying and entering worlds, how locked, free
 * and missing worlds are drawn, and the texts for scores and bets. The tests work on the record,
 * panels and maps inherited from MenuTestScene, opening a panel and pressing an entry by its
 * index. xUnit creates a new instance of the class for each test, so one test's purchases do not
 * reach the next through instance state.
 */
using Velorun.Persistence;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class MapTests : MenuTestScene
{
    [Fact]
    public void A_locked_world_is_bought_by_the_first_press_and_played_by_the_second()
    {
        Record.Coins = 1500;
        MorePanels.SingleMap();
        var item = Map.worldItemList[1];
        Assert.True(item.IsDrawnLocked);
        Assert.Equal("1000", item.priceText!.Value);

        // The first press only buys, 1500 - 1000 = 500, and the map stays open. It takes a second
        // press to set the current world and move on to the mode choice.
        Map.BtnClickedPlayBuy(1);

        Assert.Equal(500, Record.Coins);
        Assert.False(Record.IsWorldLocked(1));
        Assert.False(item.IsDrawnLocked);
        Assert.False(item.priceText.GameObject.ActiveSelf);
        Assert.True(MorePanels.screens[0]!.ActiveSelf);

        Map.BtnClickedPlayBuy(1);

        Assert.Equal(1, Core.CurrentWorld);
        Assert.True(MorePanels.screens[1]!.ActiveSelf);
        Assert.False(MorePanels.screens[0]!.ActiveSelf);
    }

    [Fact]
    public void A_free_world_marked_locked_is_drawn_unlocked_and_its_first_press_unlocks_it_for_nothing()
    {
        // Written to the stored preferences, so Restart is needed for the record to pick the locks
        // up.
        PlayerPrefz.SetBoolArray(PlayerDataPersistant.WORLD_LOCKED_KEY, new[] { true, true, true });
        Restart();
        Record.Coins = 50;
        MorePanels.SingleMap();
        // The drawing goes by the price, not the stored lock, so the entry looks open while the
        // record still holds it as locked.
        Assert.False(Map.worldItemList[0].IsDrawnLocked);

        Map.BtnClickedPlayBuy(0);

        Assert.False(Record.IsWorldLocked(0));
        Assert.Equal(50, Record.Coins);
        Assert.True(MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveSelf);

        Map.BtnClickedPlayBuy(0);

        Assert.True(MorePanels.screens[MorePanels.MODE_CHOICE]!.ActiveSelf);
    }

    [Fact]
    public void A_locked_world_the_player_cannot_afford_opens_the_popup_and_stays_locked()
    {
        // One coin short of the price of 1000.
        Record.Coins = 999;
        MorePanels.SingleMap();

        Map.BtnClickedPlayBuy(1);

        Assert.Equal(new[] { 1 }, Screens.Popups);
        Assert.Equal(999, Record.Coins);
        Assert.True(Map.worldItemList[1].IsDrawnLocked);
    }

    [Fact]
    public void A_world_of_price_zero_is_drawn_unlocked_and_entries_past_the_worlds_read_coming_soon()
    {
        MorePanels.SingleMap();
        var free = Map.worldItemList[0];
        Assert.False(free.IsDrawnLocked);
        Assert.Equal("Metro", free.worldTitle!.Value);
        // Only two worlds are set up here, so entries 2 and 3 have none behind them and fall back
        // to placeholder text and the default picture.
        for (var i = 2; i < 4; i++)
        {
            var item = Map.worldItemList[i];
            Assert.Equal(UIWorldItem.COMING_SOON, item.worldTitle!.Value);
            Assert.Equal("$$", item.priceText!.Value);
            Assert.Same(Map.defaultSprite, item.worldIcon!.Sprite);
        }
    }

    [Fact]
    public void The_mode_choice_shows_each_best_score_with_thousands_separators()
    {
        Record.GameModeScores[0] = 12345;
        Record.GameModeScores[2] = 7;

        MorePanels.SingleMode();

        Assert.Equal("Best: 12,345", MorePanels.bestScoreTexts[0]!.Value);
        // No score was set for this mode, and it reads 0 instead of being left blank.
        Assert.Equal("Best: 0", MorePanels.bestScoreTexts[1]!.Value);
        Assert.Equal("Best: 7", MorePanels.bestScoreTexts[2]!.Value);
    }

    [Fact]
    public void A_bet_shows_its_price_target_and_a_prize_of_twice_the_price()
    {
        var bet = MultiMap.worldItemList[0];

        Assert.Equal("Sprint", bet.worldTitle!.Value);
        Assert.Equal("250", bet.priceText!.Value);
        Assert.Equal("3 km", bet.targetText!.Value);
        Assert.Equal("500", bet.winnerPrizeText!.Value);
        Assert.Equal("2", bet.onlinePlayersText!.Value);
    }
}
