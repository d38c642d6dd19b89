namespace Velorun.Race;

/// <summary>
/// The one door a run's decisions pass through: every physics step's driving and every press between steps. A live
/// run records what passes; a replayed run is fed from its recording instead, so the two cannot tell different stories.
/// </summary>
public static class RaceTape
{
    /// <summary>Records the run, or null.</summary>
    public static RunRecorder? Recorder { get; set; }

    /// <summary>Feeds the run from a recording, or null.</summary>
    public static TapePlayback? Playback { get; set; }

    /// <summary>A recording drives the run: the live controls are not listened to.</summary>
    public static bool IsPlaying => Playback is not null;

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

    /// <summary>Notes a press of the live controls (a replay's own presses are already on its recording).</summary>
    public static void Press(TapeEvent press)
    {
        if (Playback is null)
        {
            Recorder?.Press(press);
        }
    }

    /// <summary>
    /// A turn the run's own states take (<paramref name="live"/> says whether they take it now): recorded when taken;
    /// replaying, taken exactly on the frames the recording took it.
    /// </summary>
    public static bool Decide(TapeEvent turn, bool live)
    {
        if (Playback is { } playback)
        {
            return playback.TakeDecision(turn);
        }
        if (live)
        {
            Recorder?.Press(turn);
        }
        return live;
    }

    /// <summary>Whether code drives the run (the autopilot): a replay answers as its recording was driven.</summary>
    public static bool CodeDriving(bool live) => Playback is { } playback ? playback.CodeDriven : live;

    /// <summary>Stops recording and playing.</summary>
    public static void Clear()
    {
        Recorder = null;
        Playback = null;
    }
}
