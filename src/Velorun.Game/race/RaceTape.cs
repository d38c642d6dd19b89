using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The one door a run's inputs pass through, counted in the fixed steps since the run began: every step's driving,
/// the nitro and slow-motion presses (made as the next step begins, so a frame rate or a hitch changes nothing), and
/// the decisions taken while the run stands still (continue, no thanks, quit). A live run records what passes; a
/// replayed run is fed from its recording instead, so the two cannot tell different stories.
/// </summary>
public static class RaceTape
{
    // More presses than a player makes between two steps; any past it are dropped rather than grown for.
    private static readonly TapeEvent[] Pending = new TapeEvent[16];
    private static int pendingCount;
    private static int pendingMade;
    private static long startStep;
    private static bool replayDeciding;

    /// <summary>Records the run, or null.</summary>
    public static RunRecorder? Recorder { get; private set; }

    /// <summary>Feeds the run from a recording, or null.</summary>
    public static TapePlayback? Playback { get; private set; }

    /// <summary>A recording drives the run: the live controls are not listened to.</summary>
    public static bool IsPlaying => Playback is not null;

    /// <summary>Fixed steps since the run's tape began; inside a step, that step's number.</summary>
    public static long StepsTaken => Time.FixedStepCount - startStep;

    /// <summary>Starts a run's tape here: recording it, or feeding it from a recording.</summary>
    public static void Begin(RunRecorder? recorder, TapePlayback? playback)
    {
        Recorder = recorder;
        Playback = playback;
        startStep = Time.FixedStepCount;
        pendingCount = pendingMade = 0;
    }

    /// <summary>What this physics step drives with: the live controls' value, or the recording's.</summary>
    public static DrivingInputs Step(DrivingInputs live)
    {
        if (Playback is { } playback)
        {
            return playback.NextStep(live.AutoThrottle);
        }
        Recorder?.Step(live);
        return live;
    }

    /// <summary>A nitro or slow-motion press of the live controls: made as the next step begins (a replay's come from its recording).</summary>
    public static void Press(TapeEvent press)
    {
        if (Playback is null && pendingCount < Pending.Length)
        {
            Pending[pendingCount++] = press;
        }
    }

    /// <summary>
    /// As a step begins, the next press to make in it: those pressed since the last step, recorded now, or the
    /// recording's presses of this step.
    /// </summary>
    public static bool NextPress(out TapeEvent press)
    {
        if (Playback is { } playback)
        {
            return playback.NextPress(StepsTaken, out press);
        }
        if (pendingMade < pendingCount)
        {
            press = Pending[pendingMade++];
            Recorder?.Press(press, StepsTaken);
            return true;
        }
        pendingCount = pendingMade = 0;
        press = default;
        return false;
    }

    /// <summary>
    /// A decision the player takes while the run stands still: recorded with the steps so far and taken (true).
    /// Replaying, the live one is not taken; the recording's is, through <see cref="TakeRecorded"/>.
    /// </summary>
    public static bool Decide(TapeEvent decision)
    {
        if (Playback is not null)
        {
            return replayDeciding;
        }
        Recorder?.Press(decision, StepsTaken);
        return true;
    }

    /// <summary>Takes a recorded decision through the same door the player used.</summary>
    public static void TakeRecorded(Action decide)
    {
        replayDeciding = true;
        try
        {
            decide();
        }
        finally
        {
            replayDeciding = false;
        }
    }

    /// <summary>Whether code drives the run (the autopilot): a replay answers as its recording was driven.</summary>
    public static bool CodeDriving(bool live) => Playback is { } playback ? playback.CodeDriven : live;

    /// <summary>Stops recording and playing.</summary>
    public static void Clear() => Begin(null, null);
}
