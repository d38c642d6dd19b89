using System.Diagnostics;
using System.Text.Json;

namespace Velorun.Bench;

/// <summary>
/// Start-up: runs the game as a fresh process, headless and in the window, and reads from its report the seconds from
/// process start to the first frame and to the first frame of the landing screen (which follows the intro's 2 s).
/// Usage: startup [--runs N]
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        Measure("headless", runs, "target: landing screen under 0.5 s", "--headless", "--frames", "400");
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Measure("window", runs, "target: landing screen within 0.6 s of the intro's own " +
                Velorun.UI.StartIntro.INTRO_SECONDS.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s wait", "--seconds", "5");
        }
        else
        {
            Console.WriteLine("window: skipped, no DISPLAY (run under xvfb-run)");
        }
        return 0;
    }

    private static void Measure(string label, int runs, string target, params string[] args)
    {
        var first = new List<double>();
        var landing = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("velorun-startup").FullName;
            var report = Path.Combine(dir, "r.json");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velorun.dll"));
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            psi.ArgumentList.Add("--profile");
            psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add("--report");
            psi.ArgumentList.Add(report);
            using (var p = Process.Start(psi)!)
            {
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
            }
            var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            first.Add(json.GetProperty("firstFrameSeconds").GetDouble());
            if (json.TryGetProperty("landingSeconds", out var l))
            {
                landing.Add(l.GetDouble());
            }
            Directory.Delete(dir, true);
        }
        first.Sort();
        landing.Sort();
        Console.WriteLine(label + ": first frame median " + first[first.Count / 2].ToString("0.000") + " s; landing screen median " +
            (landing.Count > 0 ? landing[landing.Count / 2].ToString("0.000") + " s (includes the intro's 2 s)" : "not reached") +
            " over " + runs + " runs (" + target + ")");
    }
}
