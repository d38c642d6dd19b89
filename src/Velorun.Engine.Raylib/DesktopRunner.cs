namespace Velorun.Engine.Raylib;

/// <summary>
/// Runs a host in the window on the real clock until the window closes, the game quits or a frame limit is
/// reached; the last frame can be saved as a screenshot, however the run ended. Closing sends OnApplicationQuit (and so saves the
/// preference store) exactly once.
/// </summary>
public static class DesktopRunner
{
    /// <summary>
    /// Opens the window, calls <paramref name="start"/> with the host, then runs frames while
    /// <paramref name="shouldStop"/> says no, and ends with <paramref name="finish"/> (by default OnApplicationQuit).
    /// Returns 0, or <see cref="DesktopWindow.NoDisplayExitCode"/> after logging why the window could not open.
    /// </summary>
    public static int Run(DesktopRunOptions options, Action<GameHost> start, Func<GameHost, bool>? shouldStop = null, Action<GameHost>? finish = null)
    {
        using var host = new GameHost(new SystemClock());
        var window = DesktopWindow.Open(host, options.Window, out var problem);
        if (window is null)
        {
            Log.Error("Cannot open the game window: " + problem + ".");
            return DesktopWindow.NoDisplayExitCode;
        }
        using (window)
        {
            start(host);
            var frames = 0;
            while (!window.CloseRequested && !host.QuitRequested && (shouldStop is null || !shouldStop(host)))
            {
                host.RunFrame();
                frames++;
                if (options.Frames is { } limit && frames >= limit)
                {
                    break;
                }
            }
            if (options.ScreenshotPath is { } path)
            {
                // However the run ended (frame limit, time limit, quit), its last state is drawn again and saved.
                window.Renderer.ScreenshotPath = path;
                host.Redraw();
            }
            if (finish is null)
            {
                host.NotifyApplicationQuit();
            }
            else
            {
                finish(host);
            }
        }
        return 0;
    }
}
