namespace Velorun.Engine.Raylib;

/// <summary>
/// Runs a host in the window on the real clock (or as a <see cref="FramePacing"/> pacer asks) until the window closes, the game quits or a frame limit is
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
        var clock = new ManualClock();
        using var host = new GameHost(clock);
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
            var first = System.Diagnostics.Stopwatch.GetTimestamp();
            var last = first;
            while (!window.CloseRequested && !host.QuitRequested && (shouldStop is null || !shouldStop(host)))
            {
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                var realSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                if (FramePacing.Pacer is { } pacer)
                {
                    RunPaced(host, pacer, realSeconds, clock, shouldStop);
                }
                else
                {
                    clock.Advance(realSeconds);
                    host.RunFrame();
                }
                frames++;
                if (options.Frames is { } limit && frames >= limit)
                {
                    break;
                }
            }
            var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(first).TotalSeconds;
            Log.Info("The window drew " + frames + " frames in " + seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                + " s (" + (frames / Math.Max(seconds, 1e-6)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " a second).");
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

    // Whole frames of the paced length run undrawn, then the state they came to drawn (what is drawn never feeds back
    // into the game); the stop check sees every frame, as a headless run's does.
    private static void RunPaced(GameHost host, IFramePacer pacer, double realSeconds, ManualClock clock, Func<GameHost, bool>? shouldStop)
    {
        var count = pacer.FramesFor(realSeconds);
        var renderer = host.Renderer;
        host.Renderer = null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (i > 0 && (host.QuitRequested || (shouldStop is not null && shouldStop(host)) || pacer.EndsBatch()))
                {
                    break;
                }
                clock.Advance(FramePacing.FrameSeconds);
                host.RunFrame();
            }
        }
        finally
        {
            host.Renderer = renderer;
        }
        host.Redraw();
    }
}
