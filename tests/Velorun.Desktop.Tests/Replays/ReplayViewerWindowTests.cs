/*
 * Plays recorded replays in the real game process and works the viewer with key presses sent
 * through xdotool. Both tests hand GameProcess.RunWhile a callback that finds the window by the
 * process id and taps keys on a wall-clock schedule while the replay runs. The checks come
 * afterwards, on the exit code, the two output streams and, in the first test, the report the game
 * wrote.
 */
using System.Diagnostics;
using System.Text.Json;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Replays;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>
/// A replay watched in the window, with real key presses: its speed, pauses, views and skips change how it is shown,
/// never the run it plays; Esc leaves it.
/// </summary>
public class ReplayViewerWindowTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays", "Golden");

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_replay_played_faster_paused_slowed_skipped_and_seen_from_another_view_races_to_its_recorded_report()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-viewer-").FullName;
        try
        {
            var replay = Path.Combine(Folder, "single-pebble-w0.vreplay");
            var report = Path.Combine(dir, "report.json");

            // The keys are sent in the order of the messages looked for below: ×4, another view,
            // pause, play on, ×0.5, ×2. The sleeps are real time in which the replay moves on. The
            // n press has no message of its own in that list.
            var result = GameProcess.RunWhile(game =>
            {
                var window = WaitForWindow(game);
                Thread.Sleep(1500);
                Tap(window, "4");
                Thread.Sleep(1000);
                Tap(window, "c");
                Tap(window, "space");
                Thread.Sleep(800);
                Tap(window, "space");
                Tap(window, "n");
                Thread.Sleep(600);
                Tap(window, "1");
                Thread.Sleep(800);
                Tap(window, "3");
            }, "--replay", replay, "--report", report, "--fps", "60");

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
            Assert.Contains("the replay raced again to the recorded report", result.Stdout);
            foreach (var heard in new[] { "Replay: ×4 from step", "Replay: camera view", "Replay: paused at step", "Replay: playing on at step", "Replay: ×0.5 from step", "Replay: ×2 from step" })
            {
                Assert.Contains(heard, result.Stderr);
            }
            var recorded = JsonSerializer.Deserialize<RunReport>(File.ReadAllText(Path.Combine(Folder, "single-pebble-w0.report.json")))!;
            var watched = JsonSerializer.Deserialize<RunReport>(File.ReadAllText(report))!;
            // An empty list of differences is the pass: the watched run's report matches the one
            // kept beside the replay, in spite of the changed pace.
            Assert.Empty(recorded.OutcomeDifferences(watched));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void Esc_leaves_the_replay_before_its_end_and_nothing_is_compared()
    {
        var result = GameProcess.RunWhile(game =>
        {
            var window = WaitForWindow(game);
            Thread.Sleep(2000);
            Tap(window, "Escape");
        }, "--replay", Path.Combine(Folder, "timetrial-bulldog-w2.vreplay"));

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
        var line = Assert.Single(result.Stdout.Split('\n'), l => l.StartsWith("Velorun: left the replay at step ", StringComparison.Ordinal));
        // Split at spaces, the line gives "Velorun:", "left", "the", "replay", "at", "step" and
        // then the number, so index 6 is the step.
        var step = long.Parse(line.Split(' ')[6]);
        Assert.InRange(step, 1, 2997);
        Assert.DoesNotContain("raced again", result.Stdout + result.Stderr);
    }

    /// <summary>
    /// Tries up to 200 times with 100 ms between tries, so a slow start gets at least 20 seconds. A
    /// game that has already exited ends the loop early, and both cases end in the exception.
    /// </summary>
    private static string WaitForWindow(Process game)
    {
        for (var i = 0; i < 200 && !game.HasExited; i++)
        {
            // A process may own several windows, listed one to a line; the first is taken. Empty
            // output means there is none yet.
            var window = Tool("search --pid " + game.Id).Split('\n')[0].Trim();
            if (window.Length > 0)
            {
                return window;
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("The game's window did not appear.");
    }

    // Held for a few of the window's frames: a press and release within one poll is missed.
    private static void Tap(string window, string key)
    {
        Tool("windowfocus " + window);
        Tool("keydown " + key);
        Thread.Sleep(120);
        Tool("keyup " + key);
        Thread.Sleep(120);
    }

    private static string Tool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reading to the end comes before the wait, so xdotool can't block on a full output pipe.
        // The exit code isn't looked at: a search without a match simply comes back as empty text.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }
}
