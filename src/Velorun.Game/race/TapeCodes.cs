namespace Velorun.Race;

/// <summary>The held driving controls as one byte of a recording.</summary>
public static class TapeCodes
{
    private const byte Left = 1, Right = 2, Throttle = 4, Brake = 8, AutoThrottle = 16;

    /// <summary>The highest code a step can have.</summary>
    public const byte Highest = Left | Right | Throttle | Brake | AutoThrottle;

    public static byte Of(DrivingInputs inputs) => (byte)((inputs.Left ? Left : 0) | (inputs.Right ? Right : 0)
        | (inputs.Throttle ? Throttle : 0) | (inputs.Brake ? Brake : 0) | (inputs.AutoThrottle ? AutoThrottle : 0));

    public static DrivingInputs From(byte code) => new((code & Left) != 0, (code & Right) != 0, (code & Throttle) != 0,
        (code & Brake) != 0, (code & AutoThrottle) != 0);
}
