using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velorun.Engine;
using Xunit.Abstractions;
using Velorun.Desktop.Tests.Support;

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

    [GeneratedRegex(@"Results shown; coin balance (\d+)\.")]
    private static partial Regex ResultsLine();

    [Fact]
    public void Killed_at_random_moments_around_the_results_the_coins_they_showed_are_never_lost()
    {
        // A first race finds how long a run takes to its results on this machine.
        var calibration = Stopwatch.StartNew();
        using (var first = Start(1))
        {
            Assert.True(WaitFor(() => Shown() is not null, TimeSpan.FromMinutes(2)), "the results never showed");
            if (!first.HasExited)
            {
                first.Kill();
            }
            first.WaitForExit();
        }
        var toResults = calibration.Elapsed.TotalSeconds;
        var balance = Stored();
        Assert.Equal(Shown(), balance);

        var random = new Random(15);
        var killedAfterResults = 0;
        for (var run = 0; run < 14; run++)
        {
            var delay = toResults * (0.85 + 0.6 * random.NextDouble());
            using var game = Start(run + 2);
            Thread.Sleep(TimeSpan.FromSeconds(delay));
            if (!game.HasExited)
            {
                game.Kill();
            }
            game.WaitForExit();
            var shown = Shown();
            var stored = Stored();
            output.WriteLine("run " + run + ": killed after " + delay.ToString("0.00", CultureInfo.InvariantCulture) + " s, results "
                + (shown?.ToString(CultureInfo.InvariantCulture) ?? "not shown") + ", stored " + stored);
            // Whatever the moment, the file is whole and never below what an earlier run showed.
            Assert.True(stored >= balance, "coins went from " + balance + " to " + stored);
            if (shown is { } coins)
            {
                Assert.Equal(coins, stored);
                killedAfterResults++;
            }
            balance = stored;
        }
        Assert.True(killedAfterResults > 0, "no kill landed after the results");
    }

    [Fact]
    public void Asked_to_stop_with_SIGTERM_the_game_quits_the_normal_way_with_exit_code_0_and_the_record_saved()
    {
        using var game = Start(5, "--headless", "--seconds", "100000");
        Assert.True(WaitFor(() => File.Exists(PrefsFile) && File.ReadAllText(LogFile).Contains("Files:", StringComparison.Ordinal),
            TimeSpan.FromMinutes(1)), "the game did not start");
        Thread.Sleep(1500);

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
        using var game = Start(8, "--headless", "--seconds", "100000");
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
        using var first = Start(6, "--headless", "--seconds", "100000");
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

    private Process Start(int seed, params string[] switches)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velorun.dll"));
        // A time trial runs out of time and shows its results; the autopilot drives a single race for as long as it is let.
        var args = switches.Length > 0 ? switches : new[] { "--headless", "--quick-race", "--autopilot", "--mode", "TimeTrial" };
        foreach (var a in args.Concat(new[] { "--seed", seed.ToString(CultureInfo.InvariantCulture), "--profile", profile }))
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The balance the results of this session showed, from its log, or null before they showed.
    private int? Shown()
    {
        if (!File.Exists(LogFile))
        {
            return null;
        }
        var m = ResultsLine().Match(File.ReadAllText(LogFile));
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    // The coins in the preference file as the next start reads it (the starting coins with no file yet).
    private int Stored()
    {
        var store = new FilePreferenceStore(PrefsFile);
        Assert.False(store.Recovered, "the preference file was damaged");
        return store.TryGetInt("_COINS_", out var coins) ? coins : 10000;
    }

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

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", "-" + signal + " " + process.Id.ToString(CultureInfo.InvariantCulture))!;
        kill.WaitForExit();
    }
}
