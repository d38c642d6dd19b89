using System.Diagnostics;
using Velorun.Engine;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Support;

/// <summary>
/// An X server with a screen of the given size, the display windows open on until disposed: a test of a screen or
/// window size the shared display does not have. Needs <see cref="WindowNeeds.OwnScreen"/>.
/// </summary>
public sealed class ScreenOfItsOwn : IDisposable
{
    private readonly Process server;
    private readonly string before;

    public ScreenOfItsOwn(int width, int height)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("Screens of other sizes are X servers of their own, which serve only Linux.");
        }
        server = XDisplay.StartXvfb(true, out var display, out var problem, width + "x" + height)
            ?? throw new InvalidOperationException("No screen of " + width + "x" + height + ": " + problem);
        before = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        DisplayCheck.UseDisplay(display);
    }

    public void Dispose()
    {
        if (OperatingSystem.IsLinux())
        {
            DisplayCheck.UseDisplay(before);
        }
        Screen.Reset();
        server.Kill();
        server.WaitForExit(2000);
        server.Dispose();
    }
}
