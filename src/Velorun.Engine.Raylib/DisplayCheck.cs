using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Tells whether an X display can be opened (on Linux; other systems need none). Opening a window without one
/// crashes the process inside raylib, so the window asks here first. The open connection also tells the desktop's
/// work area, the part of the screen the panels leave to windows.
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
    /// The desktop's work area (x, y, width, height) as the window manager publishes it, or null when there is none
    /// to ask (no window manager, another system): the caller then takes the whole monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? WorkArea(IDisposable? connection)
    {
        if (!OperatingSystem.IsLinux() || connection is not Connection { Handle: var display } || display == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0)
            {
                return null;
            }
            const ulong cardinal = 6;
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, cardinal, out _, out var format,
                    out var items, out _, out var data) != 0 || data == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                // Format-32 items come as C longs: the first four are the current desktop's rectangle.
                if (format != 32 || items < 4)
                {
                    return null;
                }
                var x = (int)Marshal.ReadIntPtr(data, 0);
                var y = (int)Marshal.ReadIntPtr(data, IntPtr.Size);
                var w = (int)Marshal.ReadIntPtr(data, 2 * IntPtr.Size);
                var h = (int)Marshal.ReadIntPtr(data, 3 * IntPtr.Size);
                return w > 0 && h > 0 ? (x, y, w, h) : null;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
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

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, nint offset, nint length,
        int delete, ulong type, out ulong actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public IntPtr Handle => handle;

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
