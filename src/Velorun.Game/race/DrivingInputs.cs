namespace Velorun.Race;

/// <summary>
/// What the driver holds during one physics step of the player's car. The step reads its driving from this record
/// and nothing else, so a run can be replayed from the records of its steps.
/// </summary>
public record struct DrivingInputs(bool Left, bool Right, bool Throttle, bool Brake, bool AutoThrottle)
{
    /// <summary>Nothing held; the automatic throttle as the control choice has it.</summary>
    public static DrivingInputs Released(bool autoThrottle) => new(false, false, false, false, autoThrottle);
}
