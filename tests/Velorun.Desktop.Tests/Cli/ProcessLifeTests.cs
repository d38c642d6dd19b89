using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>The game's process as the system treats it: killed outright, asked to stop, started twice.</summary>
[Collection(SeparateProcesses.Name)]
public sealed partial class ProcessLifeTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string profile = Directory.CreateTempSubdirectory("velorun-life").FullName;

    public ProcessLifeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(profile, true);

    private string LogFile => Path.Combine(profile, ProfileFolders.LogFileName);

    private string PrefsFile => Path.Combine(profile, ProfileFolders.PrefsFileName);

    private Process Start(params string[] switches) => StartIn(profile, switches);

    /// <summary>
    /// Group 1 holds the digits of the balance. The pattern has to match the game's log sentence
    /// word for word, or Shown returns null as if no results had come.
    /// </summary>
    [GeneratedRegex(@"Results shown; coin balance (\d+)\.")]
    private static partial Regex ResultsLine();

    [Fact]
    public void Killed_at_moments_around_the_results_the_coins_they_showed_are_never_lost()
    {
        // Two profiles, seven kills each, side by side: a run's kill depends only on the frames its own game reports.
        var second = Directory.CreateTempSubdirectory("velorun-life").FullName;
        try
        {
            Parallel.Invoke(() => KillRunAfterRun(profile, 15), () => KillRunAfterRun(second, 16));
        }
        finally
        {
            Directory.Delete(second, true);
        }
    }

    private void KillRunAfterRun(string dir, int seed)
    {
        // A first race shows where the results come, in frames; every run races the same seed, so about there again.
        long resultsAt;
        using (var first = StartIn(dir))
        {
            var watch = new ProgressWatch(first);
            Assert.True(first.WaitForExit(TimeSpan.FromMinutes(4)), "the first race never ended");
            Assert.True(watch.ResultsAt is not null, "the results never showed");
            resultsAt = watch.ResultsAt.Value;
        }
        var balance = Stored(dir);
        Assert.Equal(Shown(dir), balance);

        var random = new Random(seed);
        var reachedResults = 0;
        for (var run = 0; run < 7; run++)
        {
            // Every other kill comes some frames after the results showed (their save done, or the game gone on to quit);
            // the others near where the last run's results came, before or after them as this run's race falls.
            var afterResults = run % 2 == 0;
            var offset = afterResults ? random.Next(0, 131) : random.Next(-240, 61);
            var target = resultsAt + offset;
            ProgressWatch watch;
            using (var game = StartIn(dir))
            {
                watch = new ProgressWatch(game, (frame, _, results) => afterResults ? results is { } r && frame >= r + offset : frame >= target);
                Assert.True(game.WaitForExit(TimeSpan.FromMinutes(4)), "run " + run + " neither ended nor was killed");
            }
            var shown = Shown(dir);
            var stored = Stored(dir);
            output.WriteLine(Path.GetFileName(dir) + " run " + run + ": " + (afterResults ? offset + " frames after the results" : "at frame " + target)
                + (watch.KilledAt is { } at ? ", killed after frame " + at : ", ended before the kill")
                + ", results " + (watch.ResultsAt is { } shownAt ? "at frame " + shownAt + ", " + shown : "not shown") + ", stored " + stored);
            // Whatever the moment, the file is whole and never below what an earlier run showed.
            Assert.True(stored >= balance, "coins went from " + balance + " to " + stored);
            if (shown is { } coins)
            {
                Assert.Equal(coins, stored);
                reachedResults++;
            }
            resultsAt = watch.ResultsAt ?? resultsAt;
            balance = stored;
        }
        Assert.True(reachedResults >= 4, "only " + reachedResults + " runs reached their results");
    }

    [Fact]
    public void Asked_to_stop_with_SIGTERM_the_game_quits_the_normal_way_with_exit_code_0_and_the_record_saved()
    {
        using var game = Start("--headless", "--seconds", "100000");
        var watch = new ProgressWatch(game);
        Assert.True(WaitFor(() => File.Exists(PrefsFile) && File.ReadAllText(LogFile).Contains("Files:", StringComparison.Ordinal),
            TimeSpan.FromMinutes(1)), "the game did not start");
        // Well into its frames, the way a player's session is when the system asks it to stop.
        Assert.True(watch.WaitUntil((frame, _) => frame >= 90, TimeSpan.FromMinutes(1)), "the game ran no frames");

        Signal(game, "TERM");

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "SIGTERM did not end the game");
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(LogFile);
        Assert.Contains("Session ended with exit code 0.", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        var store = new FilePreferenceStore(PrefsFile);
        Assert.True(store.TryGetInt("_COINS_", out var coins) && coins == 10000, "the record was not saved");
    }

    [Theory]
    [InlineData("HUP", "TERM")]
    [InlineData("TERM", "TERM")]
    [InlineData("INT", "HUP")]
    public void Two_stop_signals_close_together_still_quit_the_normal_way_with_the_record_saved(string first, string second)
    {
        using var game = Start("--headless", "--seconds", "100000");
        _ = new ProgressWatch(game);
        Assert.True(WaitFor(() => File.Exists(PrefsFile) && File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("Files:", StringComparison.Ordinal),
            TimeSpan.FromMinutes(1)), "the game did not start");
        File.Delete(PrefsFile);

        // Back to back, as a logout sends them.
        using (var both = Process.Start("sh", "-c \"kill -" + first + " " + game.Id + "; kill -" + second + " " + game.Id + "\"")!)
        {
            both.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the signals did not end the game");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Session ended with exit code 0.", File.ReadAllText(LogFile), StringComparison.Ordinal);
        Assert.True(File.Exists(PrefsFile), "the record was not saved on the way out");
    }

    [Fact]
    public void A_second_copy_on_the_same_profile_says_so_and_exits_with_code_5_leaving_the_first_alone()
    {
        using var first = Start("--headless", "--seconds", "100000");
        _ = new ProgressWatch(first);
        Assert.True(WaitFor(() => File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("Files:", StringComparison.Ordinal),
            TimeSpan.FromMinutes(1)), "the first copy did not start");

        var second = GameProcess.Run("--headless", "--frames", "5", "--profile", profile);

        Assert.Equal(5, second.ExitCode);
        Assert.Contains("another copy of the game is running with " + PrefsFile, second.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(profile, ProfileFolders.PreviousLogFileName)), "the second copy touched the log");
        Assert.False(first.HasExited);
        Signal(first, "TERM");
        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.Equal(0, first.ExitCode);
    }

    // Started with --progress, its standard output left for a ProgressWatch to read.
    private static Process StartIn(string dir, params string[] switches)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velorun.dll"));
        // A time trial runs out of time and shows its results; the autopilot drives it.
        var args = switches.Length > 0 ? switches : new[] { "--headless", "--quick-race", "--autopilot", "--mode", "TimeTrial" };
        foreach (var a in args.Concat(new[] { "--seed", "4", "--progress", "--profile", dir }))
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    // The balance the results of this session showed, from its log, or null before they showed.
    private static int? Shown(string dir)
    {
        var log = Path.Combine(dir, ProfileFolders.LogFileName);
        if (!File.Exists(log))
        {
            return null;
        }
        var m = ResultsLine().Match(File.ReadAllText(log));
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    // The coins in the preference file as the next start reads it (the starting coins with no file yet).
    private static int Stored(string dir)
    {
        var store = new FilePreferenceStore(Path.Combine(dir, ProfileFolders.PrefsFileName));
        Assert.False(store.Recovered, "the preference file was damaged");
        return store.TryGetInt("_COINS_", out var coins) ? coins : 10000;
    }

    /// <summary>
    /// Checks about every 20 ms and returns false at the limit instead of throwing, so each caller
    /// asserts with its own message.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Process.Kill would end the game outright, so the system's kill command sends the named
    /// signal. The wait is for that command, not for the game, which may still be running on
    /// return.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", "-" + signal + " " + process.Id.ToString(CultureInfo.InvariantCulture))!;
        kill.WaitForExit();
    }
}
