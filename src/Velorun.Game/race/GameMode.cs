namespace Velorun.Race;

/// <summary>The five ways to play a run.</summary>
public enum GameMode
{
    Single = 0,
    Double = 1,
    TimeTrial = 2,
    FreeRide = 3,
    Multi = 4,
}
