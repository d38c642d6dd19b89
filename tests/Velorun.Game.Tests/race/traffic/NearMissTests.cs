using System.Numerics;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

/// <summary>A near miss is counted once per traffic car, however long or often the player tails it.</summary>
public sealed class NearMissTests : IDisposable
{
    private readonly TrafficScene scene = new();

    public NearMissTests()
    {
        scene.Race.StartRace();
        // Only the cars placed here are on the road.
        scene.Spawner.OnGameover();
    }

    public void Dispose() => scene.Dispose();

    private int NearMisses => scene.Race.Run.nearMissCount;

    private OpponentMovement PlaceOnPlayersLane()
    {
        scene.Car.CurrentLane = 7;
        var kind = new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f);
        return scene.Spawner.SpawnObject(kind, 1, 0f, 2, Vector3.Zero)!;
    }

    // Holds the player's car this far behind the traffic car, on its line and at its speed, for the given steps.
    private void Follow(OpponentMovement car, float behind, int steps)
    {
        var body = scene.Car.PlayerRigidbody!;
        var target = car.OpponentRigidbody!;
        for (var i = 0; i < steps; i++)
        {
            body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - behind);
            body.Velocity = target.Velocity;
            scene.Race.PhysicsSteps(1);
        }
    }

    [Fact]
    public void Tailing_a_car_counts_once_and_falling_back_and_closing_in_again_counts_nothing_more()
    {
        var car = PlaceOnPlayersLane();
        var start = NearMisses;

        Follow(car, 7f, 250);
        Assert.Equal(start + 1, NearMisses);

        // Back out of its slipstream for longer than the slipstream lasts, then onto its bumper again, twice.
        for (var i = 0; i < 2; i++)
        {
            Follow(car, 40f, 150);
            Follow(car, 7f, 150);
        }
        Assert.Equal(start + 1, NearMisses);
        Assert.True(car.LastCollisionTime < 0f, "the player's car touched it");
    }

    [Fact]
    public void Each_car_tailed_counts_once()
    {
        var start = NearMisses;
        for (var n = 1; n <= 3; n++)
        {
            var car = PlaceOnPlayersLane();
            Follow(car, 7f, 150);
            Follow(car, 40f, 100);
            Assert.Equal(start + n, NearMisses);
            scene.Pools.NotifyDestroyingParent(car.GameObject, ObjectsPool.ObjectType.TrafficVehicle);
        }
    }
}
