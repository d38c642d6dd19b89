namespace Velorun.Engine;

/// <summary>Frame timing of the running host. Inside FixedUpdate, <see cref="DeltaTime"/> is the fixed step.</summary>
public static class Time
{
    private static readonly TimeState Detached = new();

    internal static TimeState State => GameHost.Current?.TimeState ?? Detached;

    /// <summary>Scaled seconds of the current frame (or of the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => State.InFixedTimeStep ? State.FixedDeltaTime : State.DeltaTime;

    /// <summary>Real seconds of the current frame, capped like the scaled delta.</summary>
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Game speed: 1 normal, 0.5 slow motion, 0 paused (no fixed steps run).</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Seconds of game time per physics step (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>Longest frame the host simulates; longer stalls are cut to this.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = Math.Max(0.001f, value);
    }

    /// <summary>Scaled seconds since the host started.</summary>
    public static float GameTime => (float)State.GameTime;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static float FixedTime => (float)State.FixedTime;

    /// <summary>Real seconds since start, read from the host's clock.</summary>
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static long FrameCount => State.FrameCount;

    /// <summary>Fixed steps begun since the host started: inside a step, that step's number.</summary>
    public static long FixedStepCount => State.FixedStepCount;

    public static bool InFixedTimeStep => State.InFixedTimeStep;

    /// <summary>How far this frame is between the last fixed step and the next, 0 to 1.</summary>
    public static float FixedStepFraction => State.FixedStepFraction;
}
