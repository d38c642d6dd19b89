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

    /// <summary>
    /// An environment with no sound card: ALSA reads only a file in <paramref name="dir"/> whose default device is a
    /// card that is not there, and no sound server answers.
    /// </summary>
    public static Dictionary<string, string> WithoutSoundCard(string dir)
    {
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");
        return new Dictionary<string, string>
        {
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server"),
            ["XDG_RUNTIME_DIR"] = dir,
        };
    }

    /// <summary>Runs with these environment variables added.</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args) => Run(environment, null, args);

    /// <summary>Runs, calling <paramref name="whileRunning"/> with the started process before waiting for its end.</summary>
    public static Result RunWhile(Action<Process> whileRunning, params string[] args) => Run(new Dictionary<string, string>(), whileRunning, args);

    /// <summary>Runs, failing the test when the game has not ended within <paramref name="limit"/> (a hang).</summary>
    public static Result RunWithin(TimeSpan limit, params string[] args) => Run(new Dictionary<string, string>(), null, args, limit);

    /// <summary>
    /// Starts a copy that runs on (its output read and dropped); with <paramref name="asNobody"/> as the ordinary
    /// user nobody, through setpriv.
    /// </summary>
    public static Process Start(bool asNobody, params string[] args)
    {
        var p = Process.Start(Info(asNobody, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs as the ordinary user nobody, through setpriv.</summary>
    public static Result RunAsNobody(params string[] args) => Run(new Dictionary<string, string>(), null, args, TimeSpan.FromMinutes(4), asNobody: true);

    /// <summary>Null when setpriv can run a program as nobody here; otherwise why not.</summary>
    public static string? NobodyUnavailable()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "running as nobody needs root on Linux";
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo("setpriv", "--reuid=nobody --regid=nogroup --clear-groups true") { UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "setpriv exited with " + p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "setpriv: " + e.Message;
        }
    }

    private static ProcessStartInfo Info(bool asNobody, IReadOnlyList<string> args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Velorun.dll");
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (asNobody && !OperatingSystem.IsWindows())
        {
            foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
            // nobody has no home of its own; the runtime wants one.
            var home = Directory.CreateTempSubdirectory("velorun-nobody").FullName;
            File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
            psi.Environment["HOME"] = home;
            psi.Environment["DOTNET_CLI_HOME"] = home;
        }
        psi.ArgumentList.Add(exe);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    private static Result Run(IReadOnlyDictionary<string, string> environment, Action<Process>? whileRunning, string[] args) =>
        Run(environment, whileRunning, args, TimeSpan.FromMinutes(4));

    private static Result Run(IReadOnlyDictionary<string, string> environment, Action<Process>? whileRunning, string[] args, TimeSpan limit,
        bool asNobody = false)
    {
        var psi = Info(asNobody, args);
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
        if (!p.WaitForExit(limit))
        {
            p.Kill(true);
            throw new TimeoutException("Velorun " + string.Join(' ', args) + " did not finish.");
        }
        var left = Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories);
        Directory.Delete(home, true);
        return new Result(p.ExitCode, stdout.Result, stderr.Result, left);
    }

    /// <summary>
    /// Several headless autopilot races at once, each its own process and folder; the reports in the order asked.
    /// A seeded race is the same whatever runs beside it, so only the wall time changes.
    /// </summary>
    public static IReadOnlyList<JsonElement> Races(IEnumerable<(string Mode, int Seed, double Seconds, string[] Extra)> races) =>
        races.ToList().AsParallel().AsOrdered().WithDegreeOfParallelism(ParallelRaces)
            .Select(r => Race(r.Mode, r.Seed, r.Seconds, r.Extra)).ToList();

    // A few at a time: each race is one busy core, and the machine has other work.
    private static int ParallelRaces => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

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
