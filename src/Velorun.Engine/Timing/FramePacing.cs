namespace Velorun.Engine;

/// <summary>Decides how many game frames one window frame runs while it is in charge.</summary>
public interface IFramePacer
{
    /// <summary>
    /// Game frames of <see cref="FramePacing.FrameSeconds"/> each to run now, <paramref name="realSeconds"/> after the
    /// last window frame; 0 draws the same state again.
    /// </summary>
    int FramesFor(double realSeconds);

    /// <summary>Asked after each of those frames: true drops the rest of them, and the window shows this one.</summary>
    bool EndsBatch();
}

/// <summary>
/// A window normally runs one game frame on the real clock. A pacer in charge runs whole frames of a fixed length
/// instead, as many as it asks for, so a recording plays the frames it was made of at any speed or display rate.
/// </summary>
public static class FramePacing
{
    /// <summary>The length of a paced frame: a headless frame's.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The pacer in charge, or null.</summary>
    public static IFramePacer? Pacer { get; set; }
}
