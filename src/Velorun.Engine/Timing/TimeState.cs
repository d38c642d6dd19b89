namespace Velorun.Engine;

/// <summary>The host's clock values for the current frame; read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public double GameTime;
    public double UnscaledTime;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public long FrameCount;

    /// <summary>Fixed steps begun since the host started.</summary>
    public long FixedStepCount;
    public bool InFixedTimeStep;

    /// <summary>How far the frame is between the last fixed step and the next, 0 to 1; drawing blends body poses by it.</summary>
    public float FixedStepFraction;
}
