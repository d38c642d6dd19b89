using System.Runtime.InteropServices;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Tells whether an X display can be opened (on Linux; other systems need none). Opening a window without one
/// crashes the process inside raylib, so the window asks here first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>True when DISPLAY is set and a connection to it opens; otherwise a message saying why not.</summary>
    public static bool TryReach(out string problem)
    {
        problem = "";
        // Windows and macOS draw windows without an X server.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set (run under an X server, for example xvfb-run -a)";
            return false;
        }
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                problem = "no display: cannot connect to the X server at DISPLAY=" + display;
                return false;
            }
            _ = XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: libX11 is not installed (" + e.Message + ")";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Points this process at another display (a test's own Xvfb). The window library reads the native
    /// environment, which Environment.SetEnvironmentVariable alone leaves unchanged.
    /// </summary>
    public static void UseDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
