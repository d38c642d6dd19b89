using System.Diagnostics;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// A reachable X display for window tests: the one in DISPLAY when it answers, otherwise an Xvfb this process
/// starts (and stops at exit). When neither exists, <see cref="SkipReason"/> says why, and
/// <see cref="WindowFactAttribute"/> reports the test skipped with it.
/// </summary>
public static class XDisplay
{
    private static readonly Lazy<string?> Reason = new(Prepare);
    private static Process? xvfb;

    /// <summary>Null when a display is ready; otherwise why window tests cannot run.</summary>
    public static string? SkipReason => Reason.Value;

    private static string? Prepare()
    {
        if (DisplayCheck.TryReach(out _))
        {
            return null;
        }
        if (!OperatingSystem.IsLinux())
        {
            return "no display, and Xvfb serves only Linux";
        }
        // -noreset keeps the server up between windows: a reset after the last window closes refuses the next
        // test's connection.
        var p = StartXvfb(true, out var display, out var problem);
        if (p is null)
        {
            return problem;
        }
        DisplayCheck.UseDisplay(display);
        xvfb = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return DisplayCheck.TryReach(out var unreachable) ? null : "Xvfb started but " + unreachable;
    }

    /// <summary>Null when a screen of another size can be had (an Xvfb of its own); otherwise why not.</summary>
    public static string? OwnScreenMissing() =>
        !OperatingSystem.IsLinux() ? "screens of other sizes are X servers of their own, which serve only Linux"
        : FindOnPath("Xvfb") is null ? "a screen of another size needs Xvfb, which is not installed" : null;

    /// <summary>
    /// Starts an Xvfb of its own (the caller stops it), with or without -noreset and with a screen of the given size,
    /// or returns null with the reason.
    /// -displayfd picks a free display and writes its number once the server accepts clients; connecting earlier
    /// can make Xlib end the process.
    /// </summary>
    public static Process? StartXvfb(bool noReset, out string display, out string problem, string screen = "1280x720")
    {
        display = "";
        problem = "";
        var server = FindOnPath("Xvfb");
        if (server is null)
        {
            problem = "no X display is reachable and Xvfb is not installed";
            return null;
        }
        var p = Process.Start(new ProcessStartInfo(server, "-displayfd 1 " + (noReset ? "-noreset " : "") + "-screen 0 " + screen + "x24 -nolisten tcp")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        if (p is null)
        {
            problem = "Xvfb is installed but could not be started";
            return null;
        }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
            problem = "Xvfb is installed but did not start a display";
            return null;
        }
        display = ":" + number;
        return p;
    }

    private static void Stop()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
