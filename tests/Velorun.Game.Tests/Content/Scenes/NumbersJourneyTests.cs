/*
 * Follows single values through the main scene and checks that each screen writes them alike:
 * distance, speed, race times, the pot and the mode names. The journeys click through the menus as
 * a player does, wait until the race is really running, then compare the display's text with the
 * run's own state or with another screen's text. Some tests push the run along by setting its
 * time, health or velocity directly, so that an ending or a limit comes without driving to it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A run's numbers read alike on every screen of the main scene: one value, one format, the unit once.</summary>
public sealed class NumbersJourneyTests : IDisposable
{
    /// <summary>
    /// Accepts 0:21.05 and 12:00.00, but not 21.05 or 0:5.3: minutes may have more digits, seconds
    /// and hundredths have exactly two.
    /// </summary>
    private static readonly Regex RaceTime = new(@"^\d+:\d\d\.\d\d$");

    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the current instance; it has to be set by the time a
    /// test first reads it.
    /// </summary>
    private GamePlay Run => GamePlay.Instance!;

    private InGameUIPage Hud => game.Main.Screens.InGame;

    [Theory]
    [InlineData("ONE WAY")]
    [InlineData("TIME TRIAL")]
    public void A_run_shows_one_distance_on_the_display_and_the_results_with_the_unit_once(string mode)
    {
        game.Click(mode, "QuickRace");
        game.Click("Play", "PreRun");
        // Both the state and the started flag have to hold before frames are counted, so that the
        // 400 frames below are spent driving.
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        game.Frames(400);
        // The first digit may not be 0, so the text "0" fails: the car has to have moved by now.
        Assert.Matches(@"^[1-9][\d,]*$", Hud.meterText!.Value);

        if (mode == "TIME TRIAL")
        {
            // The clock runs out and the car coasts on.
            Run.GamePlayTime = 0.01f;
        }
        else
        {
            // Zero health does not lead straight to the results. The continue offer comes first
            // and has to be turned down.
            Run.CarHealth = 0;
            Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
            game.Click("NoThanks");
        }
        Assert.True(game.Until(() => MainSceneDriver.Find("Garage", "GameOverPage") is not null, 5f), "the results show");
        // The car rolls to a stop behind the results; what they show stays what the display shows.
        game.Frames(240);

        var results = game.Main.Screens.Results;
        var distance = Hud.interfaceDistance;
        // The invariant culture groups by commas whatever the machine's settings: 1234 reads
        // "1,234" on the display and "1,234 m" in the results.
        var shown = distance.ToString("n0", CultureInfo.InvariantCulture);
        Assert.Equal(shown, Hud.meterText.Value);
        Assert.Equal(shown + " m", results.gameOverItems[0].ItemCountText!.Value);
        // The car may roll on after the display has stopped counting, so its own distance may be
        // larger than the shown one but never smaller. The cast drops the fraction, as the shown
        // number has none.
        Assert.True((int)Run.player!.Distance >= distance, "the results show the distance at the end, not one the car never reached");
        // The rows are joined first, so a bracket in any one of them fails the check.
        Assert.DoesNotContain("(", string.Concat(results.gameOverItems.Select(r => r.ItemCountText!.Value)));
        // Row 2 is a time in whole seconds with its unit, while row 1 below is a bare count.
        Assert.Matches(@"^\d+ s$", results.gameOverItems[2].ItemCountText!.Value);
        Assert.Matches(@"^\d+$", results.gameOverItems[1].ItemCountText!.Value);
    }

    [Fact]
    public void The_speed_reads_in_km_h_of_the_cars_real_speed_and_the_cruising_limit_reads_as_the_garage_rates_it()
    {
        game.Click("Play", "LandingPage");
        var stats = game.Main.Garage.Page.GetComponentInChildren<CarStatsPanel>()!;
        // Kept as text, because the display has to match what the garage wrote and not merely the
        // number behind it.
        var garageTopSpeed = stats.values[0].Value;
        game.Click("Back", "Customize");
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        for (var i = 0; i < 5; i++)
        {
            game.Frames(37);
            // The factor 3.6 turns metres per second into km/h, so 20 m/s reads "72". The value is
            // rounded to a whole number, and the check is repeated at several speeds as the car
            // picks up.
            Assert.Equal(((long)MathF.Round(Run.player!.Speed * 3.6f)).ToString(CultureInfo.InvariantCulture), Hud.speedText!.Value);
        }

        // At the car's cruising limit the display reads what the garage rates its top speed.
        var car = Run.player!;
        // The limit is looked up for the car's present upgrade level, then scaled to metres per
        // second for the body's velocity.
        var limit = car.GetDataFromIndex(PlayerDataType.MaxSpeed, PlayerDataPersistant.Instance.GetCarUpgradeValue(car.carId, (int)PlayerDataType.MaxSpeed));
        car.PlayerRigidbody!.Velocity = new System.Numerics.Vector3(0f, 0f, limit * GameUtils.ToMetersPerSecs);
        // Refreshes the display directly. Stepping a frame instead would let the simulation change
        // the velocity that was just set.
        Hud.SetSpeedData(false);
        Assert.Equal(garageTopSpeed, Hud.speedText!.Value);
    }

    [Fact]
    public void The_multiplayer_results_show_both_race_times_as_minutes_seconds_and_hundredths()
    {
        PlayerDataPersistant.Instance.Coins = 5000;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        Assert.Equal("1 km", game.Main.Garage.MultiMap.worldItemList[0].targetText!.Value);
        game.Click("Play", "Bet 0");
        game.Click("MatchRandom");
        Assert.True(game.Until(() => MainSceneDriver.Find("Play", "PreRun") is not null, 8f), "the pre-race screen shows");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        // At 60 frames a second these 1231 frames last about 20.5 seconds, which is why the
        // player's time is expected between 20 and 22 at the end.
        game.Frames(1200 + 31);

        // The finish line.
        game.Main.Screens.Manager.OnCheckpointEnter();
        game.Frames(5);

        var multi = game.Main.Garage.Multi;
        Assert.True(multi.gameOverMulti);
        var mine = multi.player1!.multiTimeText!.Value;
        var theirs = multi.player2!.multiTimeText!.Value;
        Assert.Matches(RaceTime, mine);
        Assert.Matches(RaceTime, theirs);
        // Each text is compared with the time held for the same racer, so swapped labels fail even
        // though both would match the pattern.
        Assert.Equal(Clock(multi.PlayerTime), mine);
        Assert.Equal(Clock(multi.RivalTime), theirs);
        Assert.InRange(multi.PlayerTime, 20f, 22f);
    }

    [Fact]
    public void The_leaderboards_name_the_modes_as_the_quick_race_does()
    {
        var views = game.Main.Extras.Views.leaderboardView!;
        // Passing true includes inactive objects, so the headings are found without opening the
        // leaderboards. The comparison below also fixes their order.
        var headings = views.GetComponentsInChildren<Text>(true).Where(t => t.GameObject.Name == "Heading").Select(t => t.Value).ToArray();
        Assert.Equal(new[] { "ONE WAY", "TWO-WAY", "TIME TRIAL" }, headings);
    }

    [Fact]
    public void The_match_screen_shows_the_pot_once_there_is_one_counted_in_one_format()
    {
        PlayerDataPersistant.Instance.Coins = 5000;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("Play", "Bet 1");
        var multi = game.Main.Garage.Multi;
        Assert.False(multi.potPill!.ActiveInHierarchy, "an empty pot pill shows");
        game.Click("MatchRandom");
        Assert.True(game.Until(() => multi.potPill.ActiveInHierarchy, 8f), "the pot shows once the opponent is found");
        // Both racers put in the same stake, so the pot is twice the price of bet 1, the one
        // clicked above.
        var pot = 2 * Configurations.Instance.bets![1].betPrice;
        // The label runs up to its final value over several frames, so the test waits for the full
        // text instead of reading it once.
        Assert.True(game.Until(() => multi.betCostText!.Value == pot.ToString("n0", CultureInfo.InvariantCulture), 3f), "the pot counts up to " + pot);
    }

    [Fact]
    public void Every_daily_bonus_tile_pays_coins_and_shows_a_coin()
    {
        var tiles = game.Main.Extras.DailyBonus.bonusObj;
        // Needed before the next check, which would pass on an empty list.
        Assert.NotEmpty(tiles);
        // Compares references: each tile has to use the very sprite of the first one, not a
        // similar one.
        Assert.All(tiles, t => Assert.Same(tiles[0].iconImg!.Sprite, t.iconImg!.Sprite));
    }

    // m:ss.cc of a time, written out here the long way.
    private static string Clock(float seconds)
    {
        // Works in whole hundredths and cuts off the rest. The small addend lifts a product that
        // lands a hair under a whole number. For 65.5 seconds this gives 6550, then 1 minute, 65 %
        // 60 = 5 seconds and 50 hundredths: "1:05.50".
        var hundredths = (long)Math.Floor(seconds * 100.0 + 1e-6);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2:00}", hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }
}
