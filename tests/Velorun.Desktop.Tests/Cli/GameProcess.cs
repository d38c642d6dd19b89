using System.Diagnostics;
using System.Text.Json;
using Velorun.Engine;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>Runs the game's executable as a separate process, the way a player or a script would.</summary>
internal static class GameProcess
{
    /// <param name="ProfileFiles">What the run left in its profile folder (nothing, for a run refused at start).</param>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, IReadOnlyList<string> ProfileFiles);

    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>Runs with these environment variables added.</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args) => Run(environment, null, args);

    /// <summary>Runs, calling <paramref name="whileRunning"/> with the started process before waiting for its end.</summary>
    public static Result RunWhile(Action<Process> whileRunning, params string[] args) => Run(new Dictionary<string, string>(), whileRunning, args);

    private static Result Run(IReadOnlyDictionary<string, string> environment, Action<Process>? whileRunning, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Velorun.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Keep the player's own files out of it: a profile of its own unless the arguments name one.
        var home = Directory.CreateTempSubdirectory("velorun-home").FullName;
        psi.Environment[ProfileFolders.ProfileVariable] = home;
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(true);
            throw new TimeoutException("Velorun " + string.Join(' ', args) + " did not finish.");
        }
        var left = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories);
        Directory.Delete(home, true);
        return new Result(p.ExitCode, stdout.Result, stderr.Result, left);
    }

    /// <summary>A headless autopilot race; returns the report.</summary>
    public static JsonElement Race(string mode, int seed, double seconds, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-race").FullName;
        try
        {
            var report = Path.Combine(dir, "r.json");
            var args = new List<string>
            {
                "--headless", "--quick-race", "--autopilot", "--mode", mode, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", Path.Combine(dir, "prefs.json"), "--report", report,
            };
            args.AddRange(extra);
            var result = Run(args.ToArray());
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
            var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
            var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            return JsonDocument.Parse("{\"report\":" + json.GetRawText() + ",\"prefs\":" + JsonSerializer.Serialize(prefs) + "}").RootElement.Clone();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
