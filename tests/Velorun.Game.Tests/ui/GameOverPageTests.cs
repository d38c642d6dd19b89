/*
 * Checks what happens when a run ends: the tally rows, the coins and score they give, stored
 * bests, leaderboard posts, achievements, the paid continue and the ways out of the results. Tally
 * tests use EndRun to set the run's figures and open the results, then call DontContinue, which
 * fills the rows and credits the record. Continue tests instead start a race and drop the car's
 * health to 0, which brings up the offer. The player record is reached through a static property
 * of ScreenTestScene, so it has to be read again after a new scene is made.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class GameOverPageTests
{
    [Fact]
    public void A_single_run_is_tallied_row_by_row_scored_and_the_total_shown_is_credited()
    {
        using var scene = new ScreenTestScene();
        var record = ScreenTestScene.Record;
        record.Coins = 500;
        var level = record.LevelProgress;
        // The distance pays a quarter of a coin per metre, so the rows give 250 + 12 + 2 + 40 =
        // 304 coins. The score fits the rounded sum of the raw figures, 1000 + 12 + 7.6 + 40 =
        // 1059.6, which becomes 1060; with the 7 s shown in the row it would be 1059.
        EndRun(scene, distance: 1000, nearMisses: 12, highSpeed: 7.6f, wrongLane: 0f, coins: 40);

        scene.Results.DontContinue();

        Assert.Equal(new[] { "Distance", "Overtakes", "High Speed", "Coins Collected" }, Titles(scene, 4));
        Assert.Equal(new[] { "1,000 m", "12", "7 s", "40" }, Counts(scene, 4));
        Assert.Equal(new[] { 250, 12, 2, 40 }, Currencies(scene, 4));
        // The fifth row belongs to wrong-lane driving and stays hidden in this mode, which is why
        // the helpers above read just four.
        Assert.False(scene.Rows[4].GameObject.ActiveSelf);
        Assert.Equal(304, scene.Results.totalCurrency);
        Assert.Equal(1060, scene.Results.totalScore);
        // Every row is paid, not only the 40 coins picked up.
        Assert.Equal(804, record.Coins);
        // The coins are already in the record at this point; only the label still has to count up,
        // which takes 1.2 s.
        scene.Race.Seconds(1.3);
        Assert.Equal("304", scene.Results.totalCurrencyWonText!.Value);
        Assert.Equal(1060, record.GameModeScores[0]);
        Assert.Equal(new[] { (PlayGameCenterManager.leaderboard_single_lane_leaderboard, 1060L) }, scene.Services.Scores);
        // Progress rises by between one and five levels' worth for a run; the thousandth on either
        // side absorbs float error.
        Assert.InRange(record.LevelProgress - level, 1f - 1e-3f, 5f + 1e-3f);
        Assert.Equal(0f, scene.Page.timeHighSpeed);
        Assert.Equal(0f, scene.Page.timeWrongLane);
        Assert.False(scene.Results.saveMePanel!.ActiveSelf);
        Assert.True(scene.Results.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void The_rows_and_the_total_count_up_over_one_point_two_seconds_in_one_format_to_the_end()
    {
        using var scene = new ScreenTestScene();
        // 20000 m pays 5000 coins and the other rows pay nothing, so the distance row and the
        // total must end on the same number.
        EndRun(scene, distance: 20000, nearMisses: 0, highSpeed: 0f, wrongLane: 0f, coins: 0);
        scene.Results.DontContinue();
        var total = scene.Results.totalCurrencyWonText!;
        var distanceCoins = scene.Rows[0].currencyCountText!;

        // Half of the 1.2 s, so about 2500 of 5000. That is already above a thousand, which lets
        // the next check see a separator while the number is still moving.
        scene.Race.Seconds(0.6);
        Assert.InRange(int.Parse(distanceCoins.Value, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), 2000, 3000);
        Assert.Contains(",", total.Value);
        scene.Race.Seconds(0.7);
        Assert.Equal("5,000", distanceCoins.Value);
        Assert.Equal("5,000", total.Value);
    }

    /// <summary>
    /// Each threshold is tried on both sides: 30 s of wrong lane in Double and 5000 m in TimeTrial.
    /// The Single case passes both figures by far and still unlocks nothing, as each achievement is
    /// tied to its mode.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Double, 35.5f, 0, true, false)]
    [InlineData(GameMode.Double, 29.9f, 0, false, false)]
    [InlineData(GameMode.TimeTrial, 0f, 5000, false, true)]
    [InlineData(GameMode.TimeTrial, 0f, 4999, false, false)]
    [InlineData(GameMode.Single, 40f, 9000, false, false)]
    public void The_wrong_lane_and_distance_achievements_unlock_at_their_thresholds(GameMode mode, float wrongLane, int distance,
        bool wrongLaneAchievement, bool distanceAchievement)
    {
        using var scene = new ScreenTestScene(mode);
        EndRun(scene, distance, nearMisses: 0, highSpeed: 0f, wrongLane, coins: 0);

        scene.Results.DontContinue();

        var unlocked = scene.Services.Progress.Select(p => p.Id).ToList();
        Assert.Equal(wrongLaneAchievement, unlocked.Contains(PlayGameCenterManager.achievement_30_sec_of_wrong_lane_driving));
        Assert.Equal(distanceAchievement, unlocked.Contains(PlayGameCenterManager.achievement_reach_5000_meters_in_time_trial));
        // Progress is reported as a percentage, so an unlock is 100. With nothing unlocked the
        // list is empty and this check passes by itself.
        Assert.All(scene.Services.Progress, p => Assert.Equal(100.0, p.Progress));
        Assert.Equal(mode == GameMode.Double, scene.Rows[4].GameObject.ActiveSelf);
    }

    [Fact]
    public void Wrong_lane_seconds_count_only_in_two_way_traffic()
    {
        using var scene = new ScreenTestScene(GameMode.Double);
        EndRun(scene, distance: 100, nearMisses: 0, highSpeed: 0f, wrongLane: 35.5f, coins: 0);

        scene.Results.DontContinue();

        // The row cuts 35.5 s down to 35, but the score uses the fraction: 100 + 35.5 = 135.5
        // rounds to 136, where whole seconds would give 135.
        Assert.Equal("35 s", scene.Rows[4].ItemCountText!.Value);
        Assert.Equal(4, scene.Rows[4].currency);
        Assert.Equal(136, scene.Results.totalScore);
        Assert.Equal(136, ScreenTestScene.Record.GameModeScores[1]);
    }

    [Fact]
    public void A_score_equal_to_the_best_is_neither_stored_again_nor_posted_and_free_ride_keeps_no_scores_or_level()
    {
        using var scene = new ScreenTestScene();
        var record = ScreenTestScene.Record;
        // The same run as in the first test scores 1060, so this puts the stored best level with
        // it and shows that a tie does not count as a new best.
        record.GameModeScores[0] = 1060;
        EndRun(scene, distance: 1000, nearMisses: 12, highSpeed: 7.6f, wrongLane: 0f, coins: 40);
        scene.Results.DontContinue();
        Assert.Empty(scene.Services.Scores);
        // The first scene must be gone before the second takes over the shared statics. The using
        // declaration disposes it once more at the end of the method, so Dispose has to stand a
        // second call.
        scene.Dispose();

        using var free = new ScreenTestScene(GameMode.FreeRide);
        var freeRecord = ScreenTestScene.Record;
        var coins = freeRecord.Coins;
        var level = freeRecord.LevelProgress;
        EndRun(free, distance: 3000, nearMisses: 0, highSpeed: 0f, wrongLane: 0f, coins: 25);
        free.Results.DontContinue();
        // Coins are still paid in free ride: 3000 m give 750, plus the 25 picked up.
        Assert.Equal(coins + 750 + 25, freeRecord.Coins);
        Assert.Equal(level, freeRecord.LevelProgress);
        Assert.Empty(free.Services.Scores);
    }

    [Theory]
    [InlineData(GameMode.Single, 0, true)]
    [InlineData(GameMode.Single, 1059, true)]
    [InlineData(GameMode.Single, 1060, false)]
    [InlineData(GameMode.Single, 5000, false)]
    [InlineData(GameMode.TimeTrial, 1059, true)]
    [InlineData(GameMode.FreeRide, 0, false)]
    public void New_best_shows_only_when_the_score_beats_the_stored_best_of_the_mode(GameMode mode, int storedBest, bool newBest)
    {
        using var scene = new ScreenTestScene(mode);
        // Modes numbered above 2 fall back to slot 2, which keeps the index within the stored
        // scores. FreeRide is expected to show no new best even over a stored 0.
        var m = Math.Min((int)mode, 2);
        ScreenTestScene.Record.GameModeScores[m] = storedBest;
        // Switched on beforehand, so that the cases without a new best prove the page hides it.
        scene.Results.newBestObj!.SetActive(true);

        EndRun(scene, distance: 1000, nearMisses: 12, highSpeed: 7.6f, wrongLane: 0f, coins: 40);
        scene.Results.DontContinue();

        Assert.Equal(1060, scene.Results.totalScore);
        Assert.Equal(newBest, scene.Results.IsNewBest);
        Assert.Equal(newBest, scene.Results.newBestObj.ActiveSelf);
    }

    [Fact]
    public void The_score_counts_up_with_the_rows_and_ends_on_the_score()
    {
        using var scene = new ScreenTestScene();
        EndRun(scene, distance: 1000, nearMisses: 12, highSpeed: 7.6f, wrongLane: 0f, coins: 40);
        scene.Results.DontContinue();
        var score = scene.Results.scoreText!;

        scene.Race.Seconds(0.6);
        // Halfway the score is near 530. This parse accepts no thousands separator, so it also
        // relies on the number still being below 1,000.
        Assert.InRange(int.Parse(score.Value, System.Globalization.CultureInfo.InvariantCulture), 300, 800);
        scene.Race.Seconds(0.7);
        Assert.Equal("1,060", score.Value);
    }

    // The price the game ships with, and the hundred coins it once cost.
    public static TheoryData<int> ContinuePrices => new() { 100, ShippedContinuePrice };

    [Theory]
    [MemberData(nameof(ContinuePrices))]
    public void A_continue_for_exactly_its_price_revives_the_car_with_ten_more_seconds_and_leaves_nothing(int price)
    {
        using var scene = new ScreenTestScene();
        // Declared after the scene, so it is disposed first and the statics are reset before the
        // scene is torn down.
        using var prices = WithContinuePrice(price);
        scene.StartRace();
        ScreenTestScene.Record.Coins = price;
        scene.Run.GamePlayTime = 30f;
        // Setting the health is enough to end the run: the offer is up and the race paused without
        // a frame being stepped.
        scene.Run.CarHealth = 0;
        Assert.True(scene.Results.saveMePanel!.ActiveSelf);
        Assert.False(scene.Results.gameOverPanel!.ActiveSelf);
        Assert.True(scene.Race.Master.IsPaused);

        scene.Results.OnClickAgainstCoins();

        // The balance equals the price, so the purchase must accept an exact match and end on 0.
        // The clock goes from 30 to 40 s.
        Assert.Equal(0, ScreenTestScene.Record.Coins);
        Assert.Equal(GamePlay.MAX_HEALTH, scene.Run.CarHealth);
        Assert.Equal(40f, scene.Run.GamePlayTime);
        Assert.True(scene.Run.GamePlayStarted);
        Assert.False(scene.Results.GameObject.ActiveSelf);
        Assert.False(scene.Race.Master.IsPaused);
    }

    [Theory]
    [MemberData(nameof(ContinuePrices))]
    public void A_continue_one_coin_short_opens_the_cannot_afford_popup_and_keeps_the_offer(int price)
    {
        using var scene = new ScreenTestScene();
        using var prices = WithContinuePrice(price);
        scene.StartRace();
        ScreenTestScene.Record.Coins = price - 1;
        scene.Run.CarHealth = 0;

        scene.Results.OnClickAgainstCoins();

        Assert.Equal(price - 1, ScreenTestScene.Record.Coins);
        // The refusal takes no coins and leaves the car at zero health, so the offer stays open
        // beneath the popup.
        Assert.True(scene.Popups.popups[1].ActiveInHierarchy);
        Assert.False(scene.Popups.gamePauseBtns!.ActiveSelf);
        Assert.True(scene.Results.saveMePanel!.ActiveInHierarchy);
        Assert.Equal(0, scene.Run.CarHealth);
    }

    [Fact]
    public void Restart_leaves_the_results_for_the_pre_run_screen_and_quit_goes_to_the_garage()
    {
        using var scene = new ScreenTestScene(GameMode.TimeTrial);
        scene.StartRace();
        scene.Run.FinishGame();
        Assert.True(scene.Results.gameOverPanel!.ActiveInHierarchy);

        scene.Results.OnClickQuitRestart(false);
        Assert.False(scene.Results.GameObject.ActiveSelf);
        Assert.Equal(UIScreens.Init_Booster, scene.Screens.currPage);
        Assert.True(scene.Initializer.GameObject.ActiveSelf);

        scene.Results.OnClickQuitRestart(true);
        Assert.Equal(UIScreens.GarageScreen, scene.Screens.currPage);
        Assert.Equal(GamePlay.GameplayStates.Offgame, scene.Run.GameState);
    }

    /// <summary>
    /// Reads the price from the game's own configuration text, so the tests follow a change of
    /// price. A missing property throws and fails the tests that use it.
    /// </summary>
    private static int ShippedContinuePrice
    {
        get
        {
            using var config = System.Text.Json.JsonDocument.Parse(GameConfigsAsset.ReadText());
            return config.RootElement.GetProperty("economy").GetProperty("continuePrice").GetInt32();
        }
    }

    // The configuration holds only the given continue price until disposed.
    private static IDisposable WithContinuePrice(int price)
    {
        // The nested initializer sets the price on the economy object the constructor made, so its
        // other fields keep their defaults.
        Configurations.instance = new Configurations { economy = { continuePrice = price } };
        return new Reset();
    }

    /// <summary>
    /// Ends the price override by resetting the game's statics, not by putting the previous
    /// configuration back.
    /// </summary>
    private sealed class Reset : IDisposable
    {
        public void Dispose() => GameStatics.ResetStaticsForTests();
    }

    // Shows the results of a run that may not be continued, with the given tallies.
    private static void EndRun(ScreenTestScene scene, int distance, int nearMisses, float highSpeed, float wrongLane, int coins)
    {
        // The page is opened before the figures are written, so that nothing it resets on opening
        // can wipe them. The last frame lets the results page take its first step before the
        // caller acts on it.
        scene.Screens.ShowPage(UIScreens.PlayModeScreen);
        scene.Run.UpdateNearMiss(nearMisses);
        scene.Run.CoinsCollected = coins;
        scene.Run.canRessurect = true;
        scene.Page.interfaceDistance = distance;
        scene.Page.timeHighSpeed = highSpeed;
        scene.Page.timeWrongLane = wrongLane;
        scene.Page.GameOver();
        scene.Race.Frames(1);
    }

    private static string[] Titles(ScreenTestScene scene, int count) => scene.Rows.Take(count).Select(r => r.titleItem!.Value).ToArray();

    private static string[] Counts(ScreenTestScene scene, int count) => scene.Rows.Take(count).Select(r => r.ItemCountText!.Value).ToArray();

    private static int[] Currencies(ScreenTestScene scene, int count) => scene.Rows.Take(count).Select(r => r.currency).ToArray();
}
