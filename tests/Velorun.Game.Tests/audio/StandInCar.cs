using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Audio;

/// <summary>A car whose speed, load, nitro, brakes and death the test sets.</summary>
public sealed class StandInCar : Behaviour, ICarKinematics
{
    public float Speed { get; set; }

    public bool PlayerIsDead { get; set; }

    public float EngineLoad { get; set; }

    public bool NitroActive { get; set; }

    public float BrakeBite { get; set; }
}
