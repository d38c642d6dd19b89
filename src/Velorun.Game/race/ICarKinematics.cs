namespace Velorun.Race;

/// <summary>What the car's sounds read of the car's driving: the player car's movement component provides it.</summary>
public interface ICarKinematics
{
    /// <summary>Forward speed in m/s.</summary>
    float Speed { get; }

    bool PlayerIsDead { get; }
}
