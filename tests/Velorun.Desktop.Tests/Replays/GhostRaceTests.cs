/*
 * Runs the game as a separate headless process three times to show that a ghost is only looked at.
 * The first race fills a profile with one replay, the profile is copied, and ghosts are switched
 * off in the copy. Both profiles then race with the same new seed, and their reports must agree
 * while their logs differ about the ghost.
 */
using System.Text.Json;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>Quick races of the game itself: the run kept becomes the next run's ghost, and the ghost changes nothing the run reports.</summary>
public class GhostRaceTests
{
    [Theory]
    [InlineData("Single", "0")]
    [InlineData("TimeTrial", "2")]
    [InlineData("Multi", "0")]
    public void The_next_race_rides_with_the_kept_run_s_ghost_and_reports_what_it_reports_with_ghosts_off(string mode, string world)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-ghost").FullName;
        try
        {
            var on = Path.Combine(dir, "on");
            var off = Path.Combine(dir, "off");
            string[] race = ["--headless", "--quick-race", "--autopilot", "--mode", mode, "--world", world, "--seconds", "40"];
            Assert.Equal(0, GameProcess.Run([.. race, "--seed", "9", "--profile", on]).ExitCode);
            Assert.Single(Directory.GetFiles(Path.Combine(on, "replays")));
            // Copied before the second race, so both profiles start it with the same kept replay
            // and preferences.
            CopyFolder(on, off);
            var prefs = Path.Combine(off, "prefs.json");
            // A plain text edit that depends on how the file is laid out: if the searched text is
            // absent nothing changes, the ghost rides, and the log check below fails.
            File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"ints\": {", "\"ints\": {\n    \"Ghosts\": 0,", StringComparison.Ordinal));

            Assert.Equal(0, GameProcess.Run([.. race, "--seed", "3", "--profile", on, "--report", Path.Combine(dir, "on.json")]).ExitCode);
            Assert.Equal(0, GameProcess.Run([.. race, "--seed", "3", "--profile", off, "--report", Path.Combine(dir, "off.json")]).ExitCode);

            Assert.Contains("A ghost rides: the best run kept for " + mode, File.ReadAllText(Path.Combine(on, "velorun.log")));
            Assert.DoesNotContain("A ghost rides", File.ReadAllText(Path.Combine(off, "velorun.log")));
            Assert.Equal(RaceReports.Comparable(Read(Path.Combine(dir, "off.json"))), RaceReports.Comparable(Read(Path.Combine(dir, "on.json"))));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Copies files by their path relative to the source, so empty folders are left out. File.Copy
    /// does not overwrite, so the destination must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;
}
