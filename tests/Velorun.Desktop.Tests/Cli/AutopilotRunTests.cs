namespace Velorun.Desktop.Tests.Cli;

/// <summary>The demonstration driver over whole seeded runs of the game's own process.</summary>
public class AutopilotRunTests
{
    [Fact]
    public void With_the_first_car_it_drives_ten_minutes_of_single_without_wrecking()
    {
        var runs = Enumerable.Range(1, 4).AsParallel().Select(seed => GameProcess.Race("Single", seed, 600).GetProperty("report")).ToList();

        foreach (var r in runs)
        {
            Assert.NotEqual("health", r.GetProperty("ended").GetString());
            Assert.True(r.GetProperty("gameSeconds").GetDouble() >= 599.0, "wrecked after " + r.GetProperty("gameSeconds").GetDouble() + " s");
            Assert.True(r.GetProperty("trafficHits").GetInt32() <= 2, r.GetProperty("trafficHits").GetInt32() + " hits");
        }
    }

    [Theory]
    [InlineData("Single")]
    [InlineData("Double")]
    public void A_seed_drives_the_same_run_every_time(string mode)
    {
        var first = GameProcess.Race(mode, 11, 120).GetProperty("report");
        var again = GameProcess.Race(mode, 11, 120).GetProperty("report");

        foreach (var field in new[] { "distance", "coins", "nearMisses", "trafficHits", "trafficPlaced", "score" })
        {
            Assert.Equal(first.GetProperty(field).GetInt32(), again.GetProperty(field).GetInt32());
        }
    }
}
