using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Bench;

/// <summary>
/// Plays seeded headless quick races with the autopilot, each in its own game process (the same command a player's
/// headless run uses), and reads back what the run paid: the balance after the results less the balance before.
/// </summary>
internal sealed class EconomyRuns
{
    /// <summary>A generous balance so that every bet can be placed; what a run pays is the change in it.</summary>
    public const int START_BALANCE = 1_000_000;

    /// <summary>Game seconds the quick race keeps running after the car stops, left out of the play time.</summary>
    private const double AFTER_RACE_SECONDS = 2.0;

    /// <summary>No run of a mode that can end lasts this long; the limit only guards against a stuck run.</summary>
    private const int RUN_LIMIT_SECONDS = 1200;

    private readonly string workDir;
    private readonly int jobs;

    public EconomyRuns(string workDir, int jobs)
    {
        this.workDir = workDir;
        this.jobs = Math.Max(1, jobs);
    }

    /// <summary>Runs that gave no report.</summary>
    public int Failed => failed;

    private int failed;

    /// <summary>One measured run: its coins and its racing seconds.</summary>
    public readonly record struct Result(int Paid, double Seconds, bool Won, int Distance);

    /// <summary>What to run: a mode, a catalogue car, whether every upgrade is bought, a bet and a seed.</summary>
    public readonly record struct Job(string Mode, int Car, bool Upgraded, int Bet, int Seed);

    /// <summary>Runs every job, <see cref="jobs"/> at a time; a failed run is reported and left out.</summary>
    public Dictionary<Job, Result> RunAll(IReadOnlyList<Job> all)
    {
        var results = new Dictionary<Job, Result>();
        var gate = new object();
        var done = 0;
        Parallel.ForEach(all, new ParallelOptions { MaxDegreeOfParallelism = jobs }, (job, _, index) =>
        {
            var result = RunOne(job, (int)index);
            lock (gate)
            {
                done++;
                if (result is { } r)
                {
                    results[job] = r;
                }
                if (done % 20 == 0 || done == all.Count)
                {
                    Console.Error.WriteLine("  economy: " + done + " of " + all.Count + " runs");
                }
            }
        });
        return results;
    }

    private Result? RunOne(Job job, int index)
    {
        var prefs = Path.Combine(workDir, "prefs-" + index + ".json");
        var report = Path.Combine(workDir, "report-" + index + ".json");
        WritePrefs(prefs, job);
        var game = Path.Combine(AppContext.BaseDirectory, "Velorun.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            game, "--headless", "--quick-race", "--autopilot", "--mode", job.Mode, "--car", I(job.Car), "--bet", I(job.Bet),
            "--seed", I(job.Seed), "--seconds", I(RUN_LIMIT_SECONDS), "--prefs", prefs, "--report", report,
        })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            var ended = r.GetProperty("ended").GetString();
            if (ended == "limit")
            {
                Console.Error.WriteLine("  economy: " + job + " did not end within " + RUN_LIMIT_SECONDS + " s; left out");
                return null;
            }
            var won = r.TryGetProperty("playerWon", out var w) && w.ValueKind == JsonValueKind.True;
            return new Result(r.GetProperty("coinsBalance").GetInt32() - START_BALANCE,
                r.GetProperty("gameSeconds").GetDouble() - AFTER_RACE_SECONDS, won, r.GetProperty("distance").GetInt32());
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            Interlocked.Increment(ref failed);
            Console.Error.WriteLine("  economy: " + job + " gave no report (exit " + process.ExitCode + "): " + e.Message);
            return null;
        }
        finally
        {
            File.Delete(prefs);
            File.Delete(report);
        }
    }

    // A player's file holding the balance and, for an upgraded run, every stat of the car at its maximum.
    private static void WritePrefs(string path, Job job)
    {
        File.Delete(path);
        var store = new FilePreferenceStore(path);
        store.SetInt(PlayerDataPersistant.COINS_KEY, START_BALANCE);
        if (job.Upgraded)
        {
            var prefix = PlayerDataPersistant.KeyPrefix((CarID)job.Car);
            var max = CarCatalog.Specs[job.Car].MaxLevel;
            foreach (var key in new[]
            {
                PlayerDataPersistant.ACCELERATION_KEY, PlayerDataPersistant.SPEED_KEY, PlayerDataPersistant.RESISTANCE_KEY,
                PlayerDataPersistant.NITRO_SPEED_KEY, PlayerDataPersistant.GRIP_KEY,
            })
            {
                store.SetInt(prefix + key, max);
            }
        }
        store.Save();
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);
}
