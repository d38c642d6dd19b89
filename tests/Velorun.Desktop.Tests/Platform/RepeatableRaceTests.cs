using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Platform;

/// <summary>
/// A seeded headless race is a function of its seed and switches: run twice on one machine it gives the same report.
/// The Windows build's check under Wine rests on this (its report must equal the Linux build's).
/// </summary>
[Collection(SeparateProcesses.Name)]
public class RepeatableRaceTests
{
    [Theory]
    [InlineData("Single", 3, 60)]
    [InlineData("Double", 8, 60)]
    public void The_same_seeded_race_twice_gives_the_same_report(string mode, int seed, int seconds)
    {
        var runs = GameProcess.Races([(mode, seed, seconds, []), (mode, seed, seconds, [])]);
        var first = RaceReports.Comparable(runs[0].GetProperty("report"));
        var second = RaceReports.Comparable(runs[1].GetProperty("report"));

        Assert.Equal(first, second);
    }
}
