using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The demonstration driver in a real race of the main scene, put in front of traffic placed by hand.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public AutopilotTests()
    {
        // The race's traffic and the driver's speed at the moment a test builds its road follow from the seed, not
        // from whatever earlier tests left in the stream.
        RunTaping.NextSeed = 31;
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        new GameObject("Driver").AddComponent<Autopilot>();
        game.Frames(60);
        ClearTheRoad();
    }

    public void Dispose() => game.Dispose();

    private static GamePlay Run => GamePlay.Instance!;

    private static PlayerMovement Car => Run.player!;

    private static SpawnManager Spawner => (SpawnManager)RaceHooks.Spawner!;

    private static void ClearTheRoad()
    {
        var cars = new List<OpponentMovement>();
        foreach (var car in Spawner.__opponents)
        {
            cars.Add(car);
        }
        foreach (var car in cars)
        {
            car.GameObject.SetActive(false);
        }
    }

    // A traffic car on a traffic lane, its centre the given metres ahead of the player's, at a share of the player's speed.
    private static OpponentMovement Place(int lane, float ahead, float speedShare)
    {
        var traffic = Spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f), 1, 0f, lane, Vector3.Zero)!;
        var body = traffic.OpponentRigidbody!;
        var car = Car.PlayerRigidbody!;
        body.Position = new Vector3(GameCore.lanes[lane] * GameCore.LANE_MULT, body.Position.Y, car.Position.Z + ahead);
        body.Velocity = new Vector3(0f, 0f, car.Velocity.Z * speedShare);
        traffic.maxSpeed = car.Velocity.Z * speedShare / PlayerMovement.KMH_TO_MS;
        traffic.SendMessage(SpawnManager.ON_RESET);
        // The car keeps its lane: a lane change it planned would open a wall the test builds.
        traffic.OnPauseChangeLaneUpdate();
        body.Position = new Vector3(GameCore.lanes[lane] * GameCore.LANE_MULT, body.Position.Y, car.Position.Z + ahead);
        return traffic;
    }

    [Fact]
    public void Behind_a_wall_of_slower_cars_across_the_road_it_brakes_and_hits_none()
    {
        // Off nitro, at its own cruising speed: a wall at 0.6 of a speed on nitro is as fast as the car itself.
        Run.NitroRatio = 0f;
        Assert.True(game.Until(() => !Car.NitroActive, 3f), "the nitro never ran out");
        game.Frames(60);
        var health = Run.CarHealth;
        var hits = RunStatistics.TrafficHits;
        for (var lane = 0; lane < GameCore.LANE_COUNT; lane++)
        {
            Place(lane, 70f, 0.6f);
        }

        // Until well after it has closed on the wall, however fast it was going when the wall was built.
        var braked = false;
        var closest = float.MaxValue;
        for (var frame = 0; frame < 900; frame++)
        {
            game.Frames(1);
            braked |= Car.StepInputs.Brake;
            closest = MathF.Min(closest, GapAhead());
        }

        Assert.True(closest < 30f, "the car never closed on the wall: " + closest + " m at the closest");
        Assert.True(braked, "the driver never braked");
        Assert.Equal(hits, RunStatistics.TrafficHits);
        Assert.Equal(health, Run.CarHealth);
    }

    // Metres from the player's nose to the tail of the nearest car less than half a metre aside of the player's line whose
    // front is past the player's tail (negative: level with it).
    private static float GapAhead()
    {
        var car = Car.PlayerRigidbody!.Position;
        var size = Car.GetComponent<BoxCollider>()!.Bounds.Extents;
        var gap = float.MaxValue;
        foreach (var other in Spawner.__opponents)
        {
            var p = other.OpponentRigidbody!.Position;
            var half = other.GetComponent<BoxCollider>()!.Bounds.Extents;
            var behind = p.Z + half.Z < car.Z - size.Z;
            if (behind || MathF.Abs(p.X - car.X) > half.X + size.X + 0.5f)
            {
                continue;
            }
            gap = MathF.Min(gap, p.Z - half.Z - (car.Z + size.Z));
        }
        return gap;
    }

    [Theory]
    [InlineData("clear road")]
    [InlineData("nose to tail")]
    [InlineData("cutting in")]
    public void With_a_full_charge_it_fires_nitro_on_a_clear_road_and_never_with_a_car_close_ahead(string road)
    {
        game.Frames(90);
        var lane = Autopilot.TrafficLaneOf(Car.CurrentLane);
        var nose = Car.PlayerRigidbody!.Position.Z + Car.GetComponent<BoxCollider>()!.Bounds.Extents.Z;
        if (road == "nose to tail")
        {
            // Its tail a hand's width from the player's nose, at the player's speed.
            var traffic = Place(lane, 0f, 1f);
            var body = traffic.OpponentRigidbody!;
            var half = traffic.GetComponent<BoxCollider>()!.Bounds.Extents.Z;
            body.Position = new Vector3(body.Position.X, body.Position.Y, nose + half + 0.15f);
        }
        else if (road == "cutting in")
        {
            // Just ahead of the player on the next lane, cutting into the player's.
            var next = lane < GameCore.LANE_COUNT - 1 ? lane + 1 : lane - 1;
            var traffic = Place(next, 8f, 1f);
            traffic.CurrentLane = lane;
        }
        Run.NitroRatio = 1f;

        var fired = false;
        for (var frame = 0; frame < 60 && !fired; frame++)
        {
            game.Frames(1);
            fired = Car.NitroActive;
            var gap = GapAhead();
            Assert.False(fired && gap < 30f, "nitro fired with a car " + gap + " m ahead");
        }

        Assert.True(fired || road != "clear road", "on a clear road the full charge was never fired");
    }
}
