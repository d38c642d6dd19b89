namespace Velorun.Race;

/// <summary>
/// A press that changes a run between its steps: nitro held or let go, slow motion toggled, the continue offer
/// answered; and a turn the run's own states took on something outside the recording (a key cutting the 3-2-1 short).
/// </summary>
public enum TapeEvent : byte
{
    NitroOn = 1,
    NitroOff = 2,
    SlowMo = 3,
    Continue = 4,
    DontContinue = 5,

    /// <summary>The 3-2-1 ended on this frame: its time ran out or a key cut it short.</summary>
    CountdownEnd = 6,
}
