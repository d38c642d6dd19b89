using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Engine.Raylib;

namespace Velorun;

/// <summary>Runs the game in the desktop window.</summary>
public static class DesktopLauncher
{
    public static int Run(LaunchOptions options, RunSession session)
    {
        // A replay's length is its recording's frames, which the session counts; the window's own frames go faster or slower.
        var run = new DesktopRunOptions { Frames = options.ReplayPath is null ? options.Frames : null, ScreenshotPath = options.ScreenshotPath };
        if (options.FrameCap is { } cap)
        {
            run.Window.FrameCap = cap;
        }
        run.Window.Icons = new[] { AppIcon.Draw(16), AppIcon.Draw(32), AppIcon.Draw(AppIcon.WindowSize) };
        return DesktopRunner.Run(run, host => Start(host, session), session.ShouldStop, session.Finish);
    }

    private static void Start(GameHost host, RunSession session)
    {
        // The backend is attached before the session starts, so it is there when the first scene
        // loads.
        RaylibAudioBackend.Attach(host);
        session.Start(host);
    }
}
