namespace Velorun.Engine.Raylib;

/// <summary>What <see cref="DesktopRunner"/> runs: the window, a frame limit and a final screenshot.</summary>
public sealed class DesktopRunOptions
{
    public DesktopWindowOptions Window = new();

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames;

    /// <summary>Save the last frame here as PNG when the run ends.</summary>
    public string? ScreenshotPath;
}
