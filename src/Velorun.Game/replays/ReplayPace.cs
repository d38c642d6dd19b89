using Velorun.Engine;

namespace Velorun.Replays;

/// <summary>
/// How fast a replay plays: paused, or ×0.5 to ×4 of the recorded frames per real second. Faster plays more whole
/// frames per window frame and slower fewer; a frame is always the recorded length, so the run stays the recorded one.
/// </summary>
public sealed class ReplayPace : IFramePacer
{
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f };

    /// <summary>A frame of the window runs at most this many frames of the replay; a slow machine plays slower, never differently.</summary>
    public const int MaxFramesPerWindowFrame = 16;

    /// <summary>Skipping runs this many frames undrawn per window frame while it looks for the next moment.</summary>
    public const int SkipFramesPerWindowFrame = 240;

    private double owed;

    /// <summary>Called first in every window frame: the viewer reads its keys there, even while paused.</summary>
    public Action? Polled { get; set; }

    /// <summary>While skipping, true once the moment looked for has come: the window shows it.</summary>
    public Func<bool>? Found { get; set; }

    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int SpeedIndex { get; private set; } = 1;

    public float Speed => Speeds[SpeedIndex];

    public bool Paused { get; set; }

    /// <summary>Running ahead, undrawn, to the next moment worth seeing.</summary>
    public bool Skipping { get; set; }

    public void SetSpeed(int index)
    {
        SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        owed = 0;
    }

    /// <summary>Frames of the replay owed after <paramref name="realSeconds"/> of the window.</summary>
    public int FramesFor(double realSeconds)
    {
        Polled?.Invoke();
        EndsBatch();
        if (Skipping)
        {
            owed = 0;
            return SkipFramesPerWindowFrame;
        }
        if (Paused)
        {
            owed = 0;
            return 0;
        }
        owed += Math.Max(0.0, realSeconds) * Speed / FramePacing.FrameSeconds;
        var frames = (int)Math.Floor(owed + 1e-9);
        owed -= frames;
        if (frames > MaxFramesPerWindowFrame)
        {
            owed = 0;
            frames = MaxFramesPerWindowFrame;
        }
        return frames;
    }

    public bool EndsBatch()
    {
        if (!Skipping || Found?.Invoke() != true)
        {
            return false;
        }
        Skipping = false;
        return true;
    }
}
