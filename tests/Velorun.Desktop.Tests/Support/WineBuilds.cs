using System.Diagnostics;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// The published Windows build run under Wine beside the published Linux build, for checks that the two play and
/// draw alike. Needs both builds in the repository's out folder (.ci/run publishes them), Wine and Xvfb. It boots a
/// Wine prefix of its own (with a home folder of its own, so nothing lands in the real one) on an Xvfb of its own,
/// larger than the game's window so Wine places the window whole, and stops both when disposed.
/// Tests that use it say <see cref="WindowNeeds.Wine"/>, so they are skipped (or fail on CI) where <see cref="Missing"/>
/// finds the builds or Wine absent; a prefix that then does not boot fails them.
/// </summary>
public sealed class WineBuilds : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly Process? xvfb;
    private readonly string root = Directory.CreateTempSubdirectory("velorun-wine").FullName;
    private readonly string display = "";
    private readonly string wine = "wine";
    private readonly bool prefixStarted;

    public WineBuilds()
    {
        WindowsExe = WindowsBuild;
        LinuxExe = LinuxBuild;
        Kept = PublishedBuilds.Folder("wine-check");
        SkipReason = Missing();
        if (SkipReason is not null)
        {
            return;
        }
        wine = OnPath("wine")!;
        xvfb = XDisplay.StartXvfb(true, out display, out var problem, "1600x900");
        if (xvfb is null)
        {
            SkipReason = problem;
            return;
        }
        Directory.CreateDirectory(Path.Combine(root, "home"));
        prefixStarted = true;
        var boot = Start(wine, "wineboot", "-i");
        if (boot.ExitCode != 0 || Start("wineserver", "-w").ExitCode != 0)
        {
            SkipReason = "the Wine prefix did not boot: " + boot.Output;
            return;
        }
    }

    private static string WindowsBuild => Path.Combine(PublishedBuilds.Folder("win-x64"), "Velorun.exe");

    private static string LinuxBuild => Path.Combine(PublishedBuilds.Folder("linux-x64"), "Velorun");

    /// <summary>What this machine lacks for the checks (the published builds or Wine), or null.</summary>
    public static string? Missing()
    {
        if (!File.Exists(WindowsBuild) || !File.Exists(LinuxBuild))
        {
            return "the published builds are missing (dotnet publish src/Velorun -p:PublishProfile=win-x64, and linux-x64)";
        }
        return OnPath("wine") is null ? "Wine is not installed (Debian: apt-get install wine wine64)" : null;
    }

    /// <summary>Null when both builds, Wine and a display are ready.</summary>
    public string? SkipReason { get; }

    public string WindowsExe { get; }

    public string LinuxExe { get; }

    /// <summary>Where the screenshots are kept for looking at after the run (the repository's out folder).</summary>
    public string Kept { get; }

    /// <summary>A folder of this run's own for profiles, reports and screenshots.</summary>
    public string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    /// <summary>Fails the test when the builds and Wine are there but the prefix or its display could not be had.</summary>
    public void Require() => Assert.True(SkipReason is null, "the Windows build cannot run here: " + SkipReason);

    /// <summary>The Windows build under Wine; paths in the arguments are Linux paths, handed over through Wine's Z: drive.</summary>
    public (int ExitCode, string Output) RunWindows(params string[] args) =>
        Start(wine, [WindowsExe, .. args.Select(a => a.StartsWith('/') ? "Z:" + a.Replace('/', '\\') : a)]);

    /// <summary>The Linux build, on the same display.</summary>
    public (int ExitCode, string Output) RunLinux(params string[] args) => Start(LinuxExe, args);

    public void Dispose()
    {
        if (prefixStarted)
        {
            _ = Start("wineserver", "-k");
        }
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
        xvfb?.Dispose();
        Directory.Delete(root, true);
    }

    private (int ExitCode, string Output) Start(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["WINEPREFIX"] = Path.Combine(root, "prefix");
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["HOME"] = Path.Combine(root, "home");
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("VELORUN_PROFILE");
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            throw new TimeoutException(file + " " + string.Join(' ', args) + " did not finish.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
