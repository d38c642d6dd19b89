using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velorun.Bench;

/// <summary>
/// Start-up: runs the game as a fresh process, headless and in the window, and reads from its report the seconds from
/// process start to the first frame and to the first frame of the landing screen (which follows the intro's wait).
/// Two builds: the published one, compiled ahead for this machine as the publish profiles build it (what players
/// start; the target is for it), and the Velorun.dll built beside this benchmark, whose code the runtime compiles
/// as it first runs.
/// Usage: startup [--runs N]
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var published = Publish();
        if (published is null)
        {
            return 1;
        }
        var built = Path.Combine(AppContext.BaseDirectory, "Velorun.dll");
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        var waitText = Velorun.UI.StartIntro.INTRO_SECONDS.ToString("0.0", CultureInfo.InvariantCulture);
        foreach (var (label, dll) in new[] { ("published", published), ("built dll", built) })
        {
            Measure(label + ", headless", dll, runs, 0, "target: landing screen under 0.5 s", "--headless", "--frames", "400");
            if (window)
            {
                Measure(label + ", window", dll, runs, Velorun.UI.StartIntro.INTRO_SECONDS,
                    "target: landing screen within 0.6 s of the intro's own " + waitText + " s wait", "--seconds", "5");
            }
        }
        if (!window)
        {
            Console.WriteLine("window: skipped, no DISPLAY (run under xvfb-run)");
        }
        Directory.Delete(Path.GetDirectoryName(published)!, true);
        return 0;
    }

    // Publishes the game from the source tree this benchmark was built from, ahead-compiled for this machine.
    private static string? Publish()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Velorun.sln")))
        {
            root = root.Parent;
        }
        if (root is null)
        {
            Console.Error.WriteLine("startup: cannot find Velorun.sln above " + AppContext.BaseDirectory + " to publish the game from.");
            return null;
        }
        var output = Directory.CreateTempSubdirectory("velorun-startup-publish").FullName;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root.FullName, "src", "Velorun"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "quiet" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine("startup: publishing the game failed:\n" + stdout.Result + stderr);
            return null;
        }
        return Path.Combine(output, "Velorun.dll");
    }

    // The window's intro waits in real seconds, which the landing time includes; headless ones pass in a few frames.
    private static void Measure(string label, string dll, int runs, double wait, string target, params string[] args)
    {
        var first = new List<double>();
        var landing = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("velorun-startup").FullName;
            var report = Path.Combine(dir, "r.json");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(dll);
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
                var stdout = p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
                stdout.Wait();
            }
            var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            first.Add(json.GetProperty("firstFrameSeconds").GetDouble());
            if (json.TryGetProperty("landingSeconds", out var l) && l.ValueKind == JsonValueKind.Number)
            {
                landing.Add(l.GetDouble());
            }
            Directory.Delete(dir, true);
        }
        first.Sort();
        landing.Sort();
        var median = landing.Count > 0 ? landing[landing.Count / 2] : double.NaN;
        Console.WriteLine(label + ": first frame median " + first[first.Count / 2].ToString("0.000", CultureInfo.InvariantCulture)
            + " s; landing screen median " + (landing.Count > 0 ? median.ToString("0.000", CultureInfo.InvariantCulture)
                + " s (" + string.Join(", ", landing.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture))) + ")"
                + (wait > 0 ? ", " + (median - wait).ToString("0.000", CultureInfo.InvariantCulture) + " s beside the wait" : "") : "not reached")
            + " over " + runs + " runs (" + target + ")");
    }
}
