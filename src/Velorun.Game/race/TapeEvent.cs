namespace Velorun.Race;

/// <summary>
/// A press that changes a run between its steps: nitro held or let go, slow motion toggled; or a decision taken while
/// the run stands still: the continue offer answered, the run quit from the pause.
/// </summary>
public enum TapeEvent : byte
{
    NitroOn = 1,
    NitroOff = 2,
    SlowMo = 3,
    Continue = 4,
    DontContinue = 5,

    // 6 was the end of the 3-2-1, which no longer changes a run: the world stands still through it.

    /// <summary>QUIT RACE from the pause: the run ends through its results.</summary>
    Quit = 7,
}
