/*
 * Runs multiplayer quick races as separate headless processes and checks their reports: finishing
 * times, the coins won or lost, and how wins spread over many seeds. Each race starts from a fresh
 * preference file in a folder made by GameProcess.Race, so the balance after it depends on that
 * race alone. The tests that count wins rely on a seeded race giving the same result every time,
 * so their totals do not vary between runs.
 */
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Cli;

[Collection(SeparateProcesses.Name)]
public class MultiplayerQuickRaceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_multiplayer_quick_race_takes_the_bet_races_to_the_finish_and_settles_the_pot(int bet)
    {
        using var config = System.Text.Json.JsonDocument.Parse(Velorun.Content.GameConfigsAsset.ReadText());
        // The price is read from the shipped data at the same index that --bet receives, so a
        // change of price does not break the test.
        var price = config.RootElement.GetProperty("bets")[bet].GetProperty("betPrice").GetInt32();
        var report = GameProcess.Race("Multi", 1, 300, "--bet", bet.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetProperty("report");

        Assert.Equal("finish", report.GetProperty("ended").GetString());
        var player = report.GetProperty("playerTime").GetDouble();
        var rival = report.GetProperty("rivalTime").GetDouble();
        Assert.InRange(player, 1.0, 120.0);
        Assert.InRange(rival, 1.0, 132.0);
        var balance = report.GetProperty("coinsBalance").GetInt32();
        // The player starts with 10000 coins and a tie counts as a win: at a price of 500, 10500
        // is left after a win or a tie and 9500 after a loss.
        Assert.Equal(player <= rival ? 10000 + price : 10000 - price, balance);
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_four_kilometre_race_reports_its_whole_times_past_a_minute()
    {
        var report = GameProcess.Race("Multi", 1, 300, "--bet", "4").GetProperty("report");

        Assert.Equal("finish", report.GetProperty("ended").GetString());
        // The lower bound of 60 catches a time that lost its minutes: 75 s reported as 15 would
        // fail.
        Assert.InRange(report.GetProperty("playerTime").GetDouble(), 60.0, 120.0);
        Assert.InRange(report.GetProperty("rivalTime").GetDouble(), 60.0, 132.0);
    }

    [Fact]
    public void Over_a_handful_of_seeded_races_the_autopilot_wins_some_and_loses_some()
    {
        var won = 0;
        var lost = 0;
        var races = GameProcess.Races(Enumerable.Range(1, 8).Select(seed => ("Multi", seed, 300.0, Array.Empty<string>())));
        foreach (var race in races)
        {
            var report = race.GetProperty("report");
            Assert.Equal("finish", report.GetProperty("ended").GetString());
            if (report.GetProperty("playerWon").GetBoolean())
            {
                won++;
            }
            else
            {
                lost++;
            }
            // Close races: whoever wins, the times are within a few seconds of each other.
            Assert.InRange(report.GetProperty("playerTime").GetDouble() - report.GetProperty("rivalTime").GetDouble(), -3.0, 3.0);
        }

        Assert.True(won > 0 && lost > 0, won + " won, " + lost + " lost");
    }

    [Fact]
    public void The_race_is_decided_on_the_road_a_driver_who_fires_nitro_wins_more_than_one_who_never_does_with_the_lead_changing_hands()
    {
        string[][] drivers = [[], ["--autopilot-no-nitro"]];
        // Enough races that the rival's luck evens out: over sixteen the margin moves by a few wins from seed to seed.
        var seeds = Enumerable.Range(1, 24).ToList();
        // Both drivers' races in one batch, the reports back in order: the first driver's, then the second's.
        var reports = GameProcess.Races(drivers.SelectMany(extra => seeds.Select(seed => ("Multi", seed, 300.0, extra))));

        (int Won, int LeadChanged, double Spread) Drive(int driver)
        {
            var (won, changed) = (0, 0);
            var margins = new List<double>();
            // The reports are one flat list in the order asked, so driver 0 owns positions 0 to 23
            // and driver 1 owns 24 to 47.
            foreach (var race in reports.Skip(driver * seeds.Count).Take(seeds.Count))
            {
                var report = race.GetProperty("report");
                won += report.GetProperty("playerWon").GetBoolean() ? 1 : 0;
                // Counts races in which the lead changed at least once, not the changes
                // themselves.
                changed += report.GetProperty("leadChanges").GetInt32() > 0 ? 1 : 0;
                // Positive when the player finished first: a rival time of 71.5 s against 70 s
                // gives 1.5.
                margins.Add(report.GetProperty("rivalTime").GetDouble() - report.GetProperty("playerTime").GetDouble());
            }
            return (won, changed, margins.Max() - margins.Min());
        }

        var skilled = Drive(0);
        var plain = Drive(1);

        // Both drivers ran the same 24 seeds, so the nitro switch is the only difference in what
        // was asked of them.
        Assert.True(skilled.Won >= plain.Won + 3, skilled.Won + " won with nitro, " + plain.Won + " without");
        Assert.True(skilled.LeadChanged >= 8 && plain.LeadChanged >= 8, "the lead changed hands in " + skilled.LeadChanged + " and " + plain.LeadChanged + " of 24 races");
        // Not a fixed share of the player's time: the margins spread over seconds.
        Assert.True(skilled.Spread > 1.5 && plain.Spread > 1.5, "margins spread " + skilled.Spread + " s and " + plain.Spread + " s");
    }
}
