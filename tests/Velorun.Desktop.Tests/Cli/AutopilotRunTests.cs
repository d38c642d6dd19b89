/*
 * Plays seeded races in separate processes through GameProcess.Races and judges them only from the
 * JSON report each one writes. One test sets bounds on how long the autopilot survives and how
 * often it hits traffic. The other runs one seed twice and compares the two reports field by
 * field.
 */
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>The demonstration driver over whole seeded runs of the game's own process.</summary>
[Collection(SeparateProcesses.Name)]
public class AutopilotRunTests
{
    [Fact]
    public void With_the_first_car_it_drives_ten_minutes_of_single_without_wrecking()
    {
        var runs = GameProcess.Races(Enumerable.Range(1, 4).Select(seed => ("Single", seed, 600.0, Array.Empty<string>()))).Select(r => r.GetProperty("report")).ToList();

        foreach (var r in runs)
        {
            Assert.NotEqual("health", r.GetProperty("ended").GetString());
            // The race is asked to last 600 game seconds; one second less is accepted, so ending a
            // few frames early does not count as a wreck.
            Assert.True(r.GetProperty("gameSeconds").GetDouble() >= 599.0, "wrecked after " + r.GetProperty("gameSeconds").GetDouble() + " s");
            Assert.True(r.GetProperty("trafficHits").GetInt32() <= 2, r.GetProperty("trafficHits").GetInt32() + " hits");
        }
    }

    [Theory]
    [InlineData("Single")]
    [InlineData("Double")]
    public void A_seed_drives_the_same_run_every_time(string mode)
    {
        // Side by side, two processes: nothing one run does can reach the other.
        var runs = GameProcess.Races([(mode, 11, 120.0, []), (mode, 11, 120.0, [])]);
        var first = runs[0].GetProperty("report");
        var again = runs[1].GetProperty("report");

        foreach (var field in new[] { "distance", "coins", "nearMisses", "trafficHits", "trafficPlaced", "score" })
        {
            Assert.Equal(first.GetProperty(field).GetInt32(), again.GetProperty(field).GetInt32());
        }
    }
}
