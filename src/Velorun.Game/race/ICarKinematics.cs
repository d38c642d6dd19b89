namespace Velorun.Race;

/// <summary>What the car's sounds read of the car's driving: the player car's movement component provides it.</summary>
public interface ICarKinematics
{
    /// <summary>Forward speed in m/s.</summary>
    float Speed { get; }

    bool PlayerIsDead { get; }

    /// <summary>How hard the engine pulls, 0..1: the last physics step's drive, full throttle 0.8, nitro 1.</summary>
    float EngineLoad { get; }

    /// <summary>
    /// How hard the brakes bit in the last physics step, 0..1 of the car's full braking: 0 with the brake let go, and
    /// also with it held once the car is down to the speed the brake stops slowing it at.
    /// </summary>
    float BrakeBite { get; }

    /// <summary>The nitro is burning.</summary>
    bool NitroActive { get; }
}
