/*
 * Starts the game as a separate process to race replays again and checks its exit code, messages
 * and report. Exit 0 means the race came to the report stored in the replay, and exit 4 that it
 * ran but came to another. Some tests race kept or fresh replays unchanged; others parse a kept
 * one, alter its header or tape, write it to a temporary folder and expect exit 4. Names feeds the
 * golden test from a list, so a race is added there and not in code.
 */
using System.Text.Json;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>
/// The regression net: replays recorded in every mode, on several cars and worlds, raced again must come to the
/// reports kept beside them. A deliberate rule change re-records them with record-golden.sh, and the diff of the
/// reports says what the change did.
/// </summary>
[Collection(SeparateProcesses.Name)]
public class GoldenReplayTests
{
    /// <summary>
    /// Beside the test binaries, so the replays, their reports and races.txt must be copied to the
    /// build output.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays", "Golden");

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Folder, "races.txt")))
        {
            // The length is checked first because an empty line has no first character. Lines
            // starting with # are skipped, and of the others only the text before the first space
            // is used as the name.
            if (line.Length > 0 && line[0] != '#')
            {
                names.Add(line.Split(' ')[0]);
            }
        }
        return names;
    }

    [Fact]
    public void A_quick_race_keeps_its_replay_in_the_profile_and_it_races_again_to_the_same_report()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-recorded").FullName;
        try
        {
            var profile = Path.Combine(dir, "profile");
            var recorded = Path.Combine(dir, "recorded.json");
            var raced = Path.Combine(dir, "raced.json");
            Assert.Equal(0, GameProcess.Run("--headless", "--quick-race", "--autopilot", "--mode", "Double", "--world", "2", "--car", "3",
                "--seconds", "25", "--seed", "4", "--profile", profile, "--report", recorded).ExitCode);
            var replay = Assert.Single(Directory.GetFiles(Path.Combine(profile, "replays")));

            // Mode, world, car and seed are not passed again, so the race can match only if the
            // replay itself carries them.
            var result = GameProcess.Run("--replay", replay, "--headless", "--report", raced);

            Assert.True(result.ExitCode == 0, result.Stderr);
            Assert.Contains("raced again to the recorded report", result.Stdout);
            Assert.Equal(RaceReports.Comparable(Read(recorded)), RaceReports.Comparable(Read(raced)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_replay_that_races_to_another_report_fails_naming_what_changed()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-parted").FullName;
        try
        {
            // What a rule change looks like from here: the recorded report no longer matches what the race does.
            var replay = Velorun.Replays.ReplayFile.Parse(File.ReadAllBytes(Path.Combine(Folder, "single-pebble-w0.vreplay")), out _)!;
            // Kept before the header is changed, because the message must show both numbers,
            // recorded first: a replay holding 500 is altered to 507 and reports "distance: 507 →
            // 500".
            var distance = replay.Header.report.distance;
            replay.Header.report.distance += 7;
            var path = Path.Combine(dir, "parted.vreplay");
            File.WriteAllBytes(path, replay.ToBytes());

            var result = GameProcess.Run("--replay", path, "--headless");

            Assert.Equal(4, result.ExitCode);
            Assert.Contains("distance: " + (distance + 7) + " → " + distance, result.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_replay_races_the_car_at_its_recorded_levels()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-levels").FullName;
        try
        {
            // The same tape on a car tuned higher is another run: the levels reach the race, the profile's do not.
            var replay = Velorun.Replays.ReplayFile.Parse(File.ReadAllBytes(Path.Combine(Folder, "single-pebble-w0.vreplay")), out _)!;
            // Guards the test's own premise: if the golden replay were re-recorded at other
            // levels, the change below might no longer be one.
            Assert.Equal([1, 1, 1, 1, 0], replay.Header.levels);
            replay.Header.levels = [10, 10, 10, 10, 0];
            var path = Path.Combine(dir, "tuned.vreplay");
            File.WriteAllBytes(path, replay.ToBytes());

            var result = GameProcess.Run("--replay", path, "--headless");

            Assert.Equal(4, result.ExitCode);
            Assert.Contains("distance: ", result.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("presses")]
    [InlineData("steps")]
    public void A_replay_raced_without_its_presses_or_its_steps_parts_from_its_report(string dropped)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-dropped").FullName;
        try
        {
            // The tape, not some driver of its own, races the replay: take a part away and the run is another.
            var replay = Velorun.Replays.ReplayFile.Parse(File.ReadAllBytes(Path.Combine(Folder, "timetrial-bulldog-w2.vreplay")), out _)!;
            // Taking away an empty part would change nothing, so the golden replay must have
            // something to drop.
            Assert.NotEmpty(dropped == "presses" ? replay.Presses : replay.Steps);
            if (dropped == "steps")
            {
                // The header's count must agree with the emptied tape. Otherwise the replay would
                // be refused before racing, with exit 2, and this test would not reach the race.
                replay.Header.steps = 0;
            }
            var path = Path.Combine(dir, "dropped.vreplay");
            File.WriteAllBytes(path, new Velorun.Replays.ReplayFile(replay.Header, dropped == "steps" ? [] : replay.Steps,
                dropped == "presses" ? [] : replay.Presses, replay.Path).ToBytes());

            var result = GameProcess.Run("--replay", path, "--headless");

            Assert.Equal(4, result.ExitCode);
            Assert.Contains("distance: ", result.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_replay_that_comes_apart_into_the_continue_offer_ends_there_though_its_quit_is_still_ahead()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-offer").FullName;
        try
        {
            // A tape that holds the left lane into the traffic, and quits long after: raced, the car crashes out into
            // the continue offer, where the steps stand still and the quit never comes due.
            var replay = Velorun.Replays.ReplayFile.Parse(File.ReadAllBytes(Path.Combine(Folder, "single-pebble-w0.vreplay")), out _)!;
            const long steps = 20000;
            var tape = new Velorun.Race.RunRecorder();
            for (var i = 0; i < steps; i++)
            {
                tape.Step(new Velorun.Race.DrivingInputs(true, false, false, false, true));
            }
            // Placed at step 20000, after the last step taped, so it comes due only if the whole
            // tape is driven.
            tape.Press(Velorun.Race.TapeEvent.Quit, steps);
            replay.Header.runSteps = steps;
            replay.Header.steps = steps;
            var path = Path.Combine(dir, "crashing.vreplay");
            File.WriteAllBytes(path, new Velorun.Replays.ReplayFile(replay.Header, tape.Steps(), tape.Presses(), replay.Path).ToBytes());

            // Bounded in time, since a race that waited at the offer for its quit would not end by
            // itself.
            var result = GameProcess.RunWithin(TimeSpan.FromMinutes(2), "--replay", path, "--headless");

            Assert.Equal(4, result.ExitCode);
            // The header still holds the golden run's report, which ended at the limit; the new
            // tape ends in a wreck instead.
            Assert.Contains("ended: \"limit\" → \"health\"", result.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Theory]
    [MemberData(nameof(Names))]
    public void A_golden_replay_races_again_to_its_report(string name)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-golden").FullName;
        try
        {
            var report = Path.Combine(dir, "r.json");
            var result = GameProcess.Run("--replay", Path.Combine(Folder, name + ".vreplay"), "--headless", "--report", report);

            // Checked with a message rather than Assert.Equal so that a failure names the replay
            // and shows what the game wrote about the difference.
            Assert.True(result.ExitCode == 0, name + ": exit " + result.ExitCode + ": " + result.Stderr
                + " Re-record with tests/Velorun.Desktop.Tests/Replays/record-golden.sh after a deliberate rule change.");
            // The exit code covers the report inside the replay; this compares the one kept beside
            // it as well, so the two cannot drift apart unnoticed.
            var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".report.json"))).RootElement;
            var raced = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal(RaceReports.Comparable(kept), RaceReports.Comparable(raced));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
