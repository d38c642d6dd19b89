using System.Diagnostics;
using System.Globalization;

namespace Velorun.Bench;

/// <summary>
/// Resident memory of a long race in the window: the game as a fresh process on the autopilot in FreeRide (which never
/// ends by a crash), with its profile in a temporary folder; resident memory is read every 15 s and shown at minutes
/// 1, 5, 10, 20 and 30 (those the run reaches), with the spread from minute 5 to the end.
/// Usage: window-memory [--minutes M] (30 by default); needs a display: run it under xvfb-run.
/// </summary>
public static class WindowMemoryBench
{
    private const double TargetMegabytes = 300;
    private const double FlatFrom = 5;
    private static readonly double[] Marks = { 1, 5, 10, 20, 30 };

    public static int Run(string[] args)
    {
        var minutes = args.Length >= 2 && args[0] == "--minutes" ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30.0;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("window-memory: no DISPLAY; run it as: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Velorun.Bench -- window-memory");
            return 3;
        }
        var profile = Directory.CreateTempSubdirectory("velorun-window-memory").FullName;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Velorun.dll"), "--quick-race", "--autopilot", "--mode", "FreeRide", "--seed", "1",
            "--seconds", (minutes * 60 + 15).ToString("0", CultureInfo.InvariantCulture), "--profile", profile,
        })
        {
            psi.ArgumentList.Add(a);
        }
        var samples = new List<(double Minute, double Megabytes)>();
        using (var game = Process.Start(psi)!)
        {
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!game.WaitForExit(15000))
            {
                game.Refresh();
                samples.Add((clock.Elapsed.TotalMinutes, game.WorkingSet64 / (1024.0 * 1024.0)));
            }
        }
        Directory.Delete(profile, true);
        if (samples.Count == 0)
        {
            Console.Error.WriteLine("window-memory: the game ended before the first reading");
            return 1;
        }
        Console.WriteLine("window-memory: FreeRide on the autopilot in the window, " + minutes.ToString("0.#", CultureInfo.InvariantCulture) + " min, resident memory every 15 s");
        foreach (var mark in Marks)
        {
            var at = samples.FindLast(s => s.Minute <= mark + 0.25);
            if (mark <= minutes && at.Minute >= mark - 0.25)
            {
                Console.WriteLine("  minute " + mark.ToString("0", CultureInfo.InvariantCulture) + ": " + at.Megabytes.ToString("0") + " MB");
            }
        }
        var late = samples.FindAll(s => s.Minute >= FlatFrom);
        var peak = samples.Max(s => s.Megabytes);
        if (late.Count > 0)
        {
            Console.WriteLine("  from minute 5 to the end: " + late.Min(s => s.Megabytes).ToString("0") + " to " + late.Max(s => s.Megabytes).ToString("0") + " MB");
        }
        Console.WriteLine("  peak: " + peak.ToString("0") + " MB (target under " + TargetMegabytes.ToString("0") + " MB, flat from minute 5 on)");
        return 0;
    }
}
