namespace Velorun.Race;

/// <summary>A press that changes a run between its steps: nitro held or let go, slow motion toggled, the continue offer answered.</summary>
public enum TapeEvent : byte
{
    NitroOn = 1,
    NitroOff = 2,
    SlowMo = 3,
    Continue = 4,
    DontContinue = 5,
}
