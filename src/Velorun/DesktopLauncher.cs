using Velorun.Cli;
using Velorun.Engine.Raylib;

namespace Velorun;

/// <summary>Runs the game in the desktop window.</summary>
public static class DesktopLauncher
{
    public static int Run(LaunchOptions options, RunSession session)
    {
        var run = new DesktopRunOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath };
        return DesktopRunner.Run(run, session.Start, session.ShouldStop, session.Finish);
    }
}
