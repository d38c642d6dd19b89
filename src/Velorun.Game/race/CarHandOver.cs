using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// What a player car hands to the car put in its place (a boost car, the garage's car back): how the run's car stood
/// (wrecked, stopping, its speed) and, from the car on the road, its limit, where its run started and its lane.
/// </summary>
public readonly record struct CarHandOver(
    bool WasDead, bool WasStopping, float ForwardSpeed, Vector3 Velocity,
    bool HasCar, float SpeedLimit, Vector3 StartDistance, int Lane)
{
    /// <summary>Taken from the run's car and the car on the road (usually the same one); either may be gone.</summary>
    public static CarHandOver From(PlayerMovement? runCar, PlayerMovement? roadCar)
    {
        var run = runCar.IsAlive() ? runCar : null;
        var road = roadCar.IsAlive() ? roadCar : null;
        return new CarHandOver(
            run?.PlayerIsDead ?? false,
            run?.PlayerIsStopping ?? false,
            run?.Speed ?? 0f,
            run?.PlayerRigidbody?.Velocity ?? Vector3.Zero,
            road is not null,
            road?.CurrentSpeed ?? 0f,
            road?.StartDistance ?? Vector3.Zero,
            road?.CurrentLane ?? PlayerMovement.CENTRE_LANE);
    }
}
