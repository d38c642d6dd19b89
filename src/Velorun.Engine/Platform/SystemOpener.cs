using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velorun.Engine;

/// <summary>
/// Opens a web address in the browser or a folder in the file browser the way each system does: the shell's own
/// association on Windows, open on macOS, xdg-open on Linux. The target is one argument, never read by a shell.
/// </summary>
public static class SystemOpener
{
    /// <summary>How the target is started on a system.</summary>
    public static ProcessStartInfo StartInfo(string target, OSPlatform system)
    {
        if (system == OSPlatform.Windows)
        {
            return new ProcessStartInfo(target) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(system == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(target);
        return start;
    }

    /// <summary>Opens the target on this system; a failure is logged, the game goes on.</summary>
    public static void Open(string target)
    {
        var system = OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
        try
        {
            Process.Start(StartInfo(target, system))?.Dispose();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open " + target + ": " + e.Message);
        }
    }
}
