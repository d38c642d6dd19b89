using System.Runtime.InteropServices;
using System.Runtime.Versioning;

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
        using var connection = Connect(out problem);
        return connection is not null;
    }

    /// <summary>
    /// Opens a connection to the display and holds it until disposed, or returns null with the reason. Holding it
    /// while the window opens matters: an X server started without -noreset (xvfb-run's) resets when its last
    /// client leaves, and refuses the window's own connection during the reset.
    /// </summary>
    public static IDisposable? Connect(out string problem)
    {
        problem = "";
        // Windows and macOS draw windows without an X server.
        if (!OperatingSystem.IsLinux())
        {
            return new Connection(IntPtr.Zero);
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set (run under an X server, for example xvfb-run -a)";
            return null;
        }
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                problem = "no display: cannot connect to the X server at DISPLAY=" + display;
                return null;
            }
            return new Connection(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: libX11 is not installed (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Points this process at another display (a test's own Xvfb). The window library reads the native
    /// environment, which Environment.SetEnvironmentVariable alone leaves unchanged.
    /// </summary>
    [SupportedOSPlatform("linux")]
    public static void UseDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        _ = SetEnv("DISPLAY", display, 1);
    }

    [SupportedOSPlatform("linux")]
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public void Dispose()
        {
            if (handle != IntPtr.Zero && OperatingSystem.IsLinux())
            {
                _ = XCloseDisplay(handle);
                handle = IntPtr.Zero;
            }
        }
    }
}
