using Velorun.Content;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Foundation;

namespace Velorun.Desktop.Tests.Support;

/// <summary>A host on a manual clock drawing into a real window, with default fog and sky; dispose to close both.</summary>
public sealed class WindowScene : IDisposable
{
    private WindowScene(DesktopWindowOptions options)
    {
        // Fog, sky and hooks are process-wide; an earlier test's world must not colour this one.
        GameStatics.ResetStaticsForTests();
        Host = new GameHost(Clock);
        Log.AddSink(LogLines);
        Window = DesktopWindow.Open(Host, options, out var problem)
            ?? throw new InvalidOperationException("The window did not open: " + problem);
    }

    public ManualClock Clock { get; } = new();
    public GameHost Host { get; }
    public DesktopWindow Window { get; }
    public CapturingLogSink LogLines { get; } = new();

    public static WindowScene Open(int width = 640, int height = 360) =>
        new(new DesktopWindowOptions { Width = width, Height = height, VSync = false, FrameCap = 0, Title = "Velorun test" });

    public void Frames(int count) => Host.StepFrames(count);

    /// <summary>A window showing the game's main scene, settled on its first screen; preferences as the caller set them.</summary>
    public static WindowScene OpenMain(int width, int height, out GameScenes.MainScene main)
    {
        var scene = Open(width, height);
        GameScenes.Register(scene.Host.Scenes);
        scene.Host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        // Waited out, the last frames drawn: the window reports its size and the screens paint on a drawn frame.
        scene.Settle(90);
        main = GameScenes.Main ?? throw new InvalidOperationException("The main scene was not built.");
        return scene;
    }

    /// <summary>Claims the daily bonus when it greets the player, as a player does before anything else.</summary>
    public static void ClaimDailyBonus(GameScenes.MainScene main)
    {
        if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
        {
            main.Extras.DailyBonus.DailyItemClicked();
        }
    }

    /// <summary>
    /// Runs frames the way <see cref="Frames"/> does but draws none of them: for stretches a test only waits through.
    /// What is drawn never feeds back into the game, so the frame after is the one <see cref="Frames"/> would show.
    /// </summary>
    public void Undrawn(int count)
    {
        var renderer = Host.Renderer;
        Host.Renderer = null;
        try
        {
            Frames(count);
        }
        finally
        {
            Host.Renderer = renderer;
        }
    }

    /// <summary>Runs frames, drawing only the last few: a wait before a picture or a check of what shows.</summary>
    public void Settle(int count)
    {
        const int drawn = 5;
        Undrawn(Math.Max(0, count - drawn));
        Frames(Math.Min(count, drawn));
    }

    /// <summary>
    /// Runs undrawn frames until the condition holds, at most <paramref name="frames"/>, then draws the state it holds
    /// in without advancing the game: a wait on the game's own state, frame for frame as <see cref="Until"/>.
    /// </summary>
    public bool UndrawnUntil(Func<bool> condition, int frames)
    {
        var renderer = Host.Renderer;
        Host.Renderer = null;
        try
        {
            for (var i = 0; i < frames && !condition(); i++)
            {
                Frames(1);
            }
        }
        finally
        {
            Host.Renderer = renderer;
        }
        Host.Redraw();
        return condition();
    }

    /// <summary>Draws frames until the condition holds, at most <paramref name="frames"/>; true when it held.</summary>
    public bool Until(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Frames(1);
        }
        return condition();
    }

    /// <summary>Draws one more frame and saves it; returns the pixels (RGBA, top row first) and the size.</summary>
    public (byte[] Pixels, int Width, int Height) Capture(string path)
    {
        Window.Renderer.ScreenshotPath = path;
        Host.Step(1.0 / 60.0);
        var pixels = ImageFile.LoadRgba(path, out var w, out var h)
            ?? throw new InvalidOperationException("The screenshot " + path + " was not written.");
        return (pixels, w, h);
    }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
        Log.RemoveSink(LogLines);
        GameStatics.ResetStaticsForTests();
    }
}
