/*
 * Exercises the spawner that puts traffic, coin rows and checkpoints on the road ahead of the
 * player and takes them back once passed. Tests either call the spawner directly, or give it a
 * schedule and move the car along so that kinds fall due during physics steps. Results are read
 * from the scene's placed objects and from the spawner's own lists and lane timers. The random
 * source is seeded before each test, so lane choices repeat from run to run.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public sealed class SpawnManagerTests : IDisposable
{
    private readonly TrafficScene scene = new();

    public SpawnManagerTests() => GameRandom.Seed(1234);

    public void Dispose() => scene.Dispose();

    private SpawnManager Spawner => scene.Spawner;

    /// <summary>
    /// Gives all four distances the same value, so the spacing does not depend on which of them the
    /// spawner uses.
    /// </summary>
    private static SpawnableObjectClass Kind(ObjectsPool.ObjectType type, int priority, float spacing) =>
        new(type, priority, spacing, spacing, spacing, spacing);

    /// <summary>
    /// The order counts: the kinds are set first, then the traffic data is worked out from them,
    /// and only then does the spawner start its run.
    /// </summary>
    private void Schedule(params SpawnableObjectClass[] kinds)
    {
        Spawner.objectsToSpawn = new List<SpawnableObjectClass>(kinds);
        Spawner.UpdateTrafficDataByPlayerLevel();
        Spawner.OnStartGame();
    }

    private int Count(ObjectsPool.ObjectType type) => scene.Placed(type).Count();

    [Fact]
    public void The_first_four_cars_stand_200_272_344_and_416_metres_ahead_on_a_lane_each()
    {
        scene.PutCarAt(100f);

        // The arguments are an extra distance ahead, the number of cars and the gap between them,
        // so car i stands at 100 + 200 + 72 * i before its first step.
        Spawner.SpawnTrafficRandomly(0f, 4, 72f);

        var cars = scene.Placed(ObjectsPool.ObjectType.TrafficVehicle).ToList();
        Assert.Equal(4, cars.Count);
        for (var i = 0; i < 4; i++)
        {
            var car = cars[i].GetComponent<OpponentMovement>()!;
            // The reset moves a car on by one step of its own speed.
            Assert.Equal(300f + 72f * i + car.maxSpeed / 3.6f * Time.FixedDeltaTime, cars[i].Transform.Position.Z, 0.01f);
            Assert.InRange(TrafficScene.LaneOf(cars[i]), 0, GameCore.LANE_COUNT - 1);
            // The lane read from the car's position must agree with the lane number the car keeps
            // for itself.
            Assert.Equal(TrafficScene.LaneOf(cars[i]), car.CurrentLane);
        }
    }

    [Fact]
    public void When_traffic_and_coins_fall_due_together_only_the_lower_priority_number_is_placed()
    {
        // Both kinds have the same spacing and so fall due together. Traffic is listed first, so a
        // win for the coins can only come from their lower priority number.
        Schedule(Kind(ObjectsPool.ObjectType.TrafficVehicle, 1, 60f), Kind(ObjectsPool.ObjectType.BonusCoin, 0, 60f));
        scene.PutCarAt(100f);

        scene.Race.PhysicsSteps(3);

        Assert.Equal(SpawnManager.COIN_ROW, Count(ObjectsPool.ObjectType.BonusCoin));
        Assert.Equal(0, Count(ObjectsPool.ObjectType.TrafficVehicle));
        var coins = scene.Placed(ObjectsPool.ObjectType.BonusCoin).Select(c => c.Transform.Position).ToList();
        // One x for the whole row means that a single lane was chosen for it, not one for each
        // coin.
        Assert.All(coins, c => Assert.Equal(coins[0].X, c.X));
    }

    [Fact]
    public void An_always_placed_kind_wins_against_priority()
    {
        var coins = Kind(ObjectsPool.ObjectType.BonusCoin, 0, 60f);
        var traffic = Kind(ObjectsPool.ObjectType.TrafficVehicle, 5, 60f);
        // Priority 5 would lose to the coins' 0, so only this flag can let the traffic through.
        traffic.alwaysSpawn = true;
        Schedule(traffic, coins);
        scene.PutCarAt(100f);

        scene.Race.PhysicsSteps(3);

        Assert.Equal(1, Count(ObjectsPool.ObjectType.TrafficVehicle));
        Assert.Equal(0, Count(ObjectsPool.ObjectType.BonusCoin));
    }

    [Fact]
    public void A_due_checkpoint_is_placed_even_when_nothing_else_may_be()
    {
        Schedule(Kind(ObjectsPool.ObjectType.TrafficVehicle, 0, 100f), Kind(ObjectsPool.ObjectType.Checkpoint, 1, 300f));
        Spawner.checkpointDistance = 300;
        // The traffic data is worked out again because the checkpoint distance was changed after
        // the schedule had been set up.
        Spawner.UpdateTrafficDataByPlayerLevel();
        scene.PutCarAt(100f);
        scene.Race.PhysicsSteps(3);
        var first = Assert.Single(scene.Placed(ObjectsPool.ObjectType.TrafficVehicle));
        // The gate belongs 300 m on from the car's 100 m, at 400 m, and objects are placed 200 m
        // ahead, so it falls due when the car reaches 200 m. The following one is due 300 m later,
        // at 500 m.
        Assert.Equal(200f, Spawner.NextCheckpointPosition);
        // The last car far ahead holds every other kind back.
        var body = first.GetComponent<Rigidbody>()!;
        // The last car now stands 400 m ahead of where the player will be, so traffic must not be
        // placed although its 100 m spacing has been covered.
        body.Position = new Vector3(body.Position.X, 0f, 600f);

        scene.PutCarAt(200f);
        scene.Race.PhysicsSteps(1);

        Assert.Single(scene.Placed(ObjectsPool.ObjectType.TrafficVehicle));
        var gate = Assert.Single(scene.Placed(ObjectsPool.ObjectType.Checkpoint));
        Assert.Equal(400f, gate.Transform.Position.Z, 0.01f);
        Assert.Equal(500f, Spawner.NextCheckpointPosition);
    }

    [Fact]
    public void A_coin_row_keeps_traffic_off_its_lane_for_two_seconds()
    {
        scene.PutCarAt(100f);
        // A lane of -1 leaves the choice to the spawner; the final vector is an offset from the
        // usual spawn point.
        Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.BonusCoin, 0, 0f), SpawnManager.COIN_ROW, SpawnManager.COIN_ROW_SPACING, -1, Vector3.Zero);
        var coins = scene.Placed(ObjectsPool.ObjectType.BonusCoin).ToList();
        var lane = TrafficScene.LaneOf(coins[0]);
        Assert.All(coins, c => Assert.Equal(lane, TrafficScene.LaneOf(c)));
        // The row begins 5 m beyond the 200 m spawn distance and its coins are 5 m apart: 305 m
        // for the first, 325 m for the fifth.
        Assert.Equal(305f, coins[0].Transform.Position.Z, 0.01f);
        Assert.Equal(325f, coins[4].Transform.Position.Z, 0.01f);

        // Six rounds of a quarter second make 1.5 s, so all the traffic is placed while the coin
        // lane is still blocked.
        for (var i = 0; i < 6; i++)
        {
            Spawner.SpawnTrafficRandomly(i * 30f, 2, 12f);
            scene.Race.Seconds(0.25);
        }
        Assert.DoesNotContain(scene.Placed(ObjectsPool.ObjectType.TrafficVehicle), car => car.GetComponent<OpponentMovement>()!.CurrentLane == lane);

        // This brings the total to 2.1 s, just past the block, so every lane must be open again.
        // With 200 draws over five lanes, a lane that never turns up is as good as certainly still
        // closed.
        scene.Race.Seconds(0.6);
        var chosen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            chosen.Add(Spawner.ChooseFreeLane(false));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, chosen.Order());
    }

    [Fact]
    public void A_new_run_leaves_no_lane_blocked_by_the_last_runs_coin_rows()
    {
        scene.Race.StartRace();
        scene.PutCarAt(100f);
        for (var row = 0; row < 3; row++)
        {
            Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.BonusCoin, 0, 0f), SpawnManager.COIN_ROW, SpawnManager.COIN_ROW_SPACING, -1, new Vector3(0f, 0f, row * 40f));
        }
        // Each entry is the number of seconds a lane stays blocked. This check makes sure that
        // there is a block for the restart to clear.
        Assert.Contains(Spawner.FreeLanes, left => left > 1.5f);

        // Restarted from the pause: no game time passes between the two runs.
        scene.Race.StartRace();

        Assert.Empty(scene.Placed(ObjectsPool.ObjectType.BonusCoin));
        // Below zero means free. As no time passes between the runs, the countdown cannot have got
        // there by itself, so the restart must have reset it.
        Assert.All(Spawner.FreeLanes, left => Assert.True(left < 0f, "a lane is still blocked for " + left + " s"));
        var chosen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            chosen.Add(Spawner.ChooseFreeLane(false));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, chosen.Order());
    }

    /// <summary>
    /// The smallest remaining time wins: 0.5 s picks lane 2. For the rival lane 2 is left out, so
    /// the 1 s of lane 1 wins instead. Equal times go to the lowest lane number, as in the third
    /// row, and in the last row the only free lane is the player's, so the tie among the others
    /// gives lane 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 1f, 0.5f, 3f, 4f }, false, 2)]
    [InlineData(new[] { 2f, 1f, 0.5f, 3f, 4f }, true, 1)]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.2f, 0.2f }, false, 0)]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0.1f }, false, 4)]
    [InlineData(new[] { 1f, -1f, 1f, 1f, 1f }, true, 1)]
    [InlineData(new[] { 1f, 1f, -1f, 1f, 1f }, true, 0)]
    public void With_every_lane_blocked_the_choice_still_ends_on_the_lane_that_frees_soonest(float[] blocked, bool rival, int expected)
    {
        // The player drives on traffic lane 2 (player lane 7), which the rival never takes.
        scene.Car.CurrentLane = 7;
        // The times are written into the spawner's own array, so they take effect without any coin
        // row being placed.
        Array.Copy(blocked, Spawner.FreeLanes, blocked.Length);

        Assert.Equal(expected, Spawner.ChooseFreeLane(rival));
    }

    [Fact]
    public void The_removal_scan_hands_back_cars_the_player_has_passed_and_keeps_those_ahead()
    {
        Spawner.SpawnTrafficRandomly(0f, 2, 72f);
        var cars = scene.Placed(ObjectsPool.ObjectType.TrafficVehicle).ToList();

        // The cars stand 72 m apart, so 30 m past the first leaves the second still about 42 m
        // ahead.
        scene.PutCarAt(cars[0].Transform.Position.Z + 30f);
        scene.Race.Seconds(0.2);

        Assert.False(cars[0].ActiveSelf);
        Assert.DoesNotContain(cars[0], Spawner.ActiveOpponents);
        Assert.True(cars[1].ActiveSelf);
        Assert.Contains(cars[1], Spawner.ActiveOpponents);
        // The list of movements, the list of active objects and the pool's count must all agree
        // that one car is left.
        Assert.Single(Spawner.__opponents);
        Assert.Equal(1, scene.Pools.UsedCount(ObjectsPool.ObjectType.TrafficVehicle));
    }

    [Theory]
    [InlineData(ObjectsPool.ObjectType.TrafficVehicle, 7.5f, false)]
    [InlineData(ObjectsPool.ObjectType.TrafficVehicle, 8.5f, true)]
    [InlineData(ObjectsPool.ObjectType.BonusCoin, 29f, false)]
    [InlineData(ObjectsPool.ObjectType.BonusCoin, 31f, true)]
    public void The_removal_scan_hands_back_traffic_8_metres_and_other_objects_30_metres_behind_the_player(ObjectsPool.ObjectType type, float behind, bool returned)
    {
        scene.PutCarAt(100f);
        // Spawning returns a car only for traffic; for coins the result is null and the object is
        // looked up among the placed ones.
        var target = Spawner.SpawnObject(Kind(type, 0, 0f), 1, 0f, 1, Vector3.Zero) is { } car ? car.GameObject : scene.Placed(type).First();
        // Something placed after it, so the scan reaches it.
        Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.Checkpoint, 0, 0f), 1, 0f, 2, new Vector3(0f, 0f, 500f));

        // The player is put back at the same gap before every frame, because traffic drives on and
        // would otherwise change the distance under test. Twelve frames give the scan time to come
        // round.
        for (var frame = 0; frame < 12; frame++)
        {
            scene.PutCarAt(target.Transform.Position.Z + behind);
            scene.Race.Frames(1);
        }

        Assert.Equal(returned, !target.ActiveSelf);
    }

    [Fact]
    public void A_kind_is_spaced_by_its_end_distance()
    {
        // The start distances are 20 m and the end distances 60 m, so the counts below tell which
        // of them is used: placings fall due at 59, 119 and 179 m. That is two by 150 m, still two
        // at 175 m and a third by 185 m.
        var traffic = new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 20f, 20f, 60f, 60f);
        Schedule(traffic);
        // First due one spacing after the start (at 59), then every 60 m after that.
        scene.PutCarAt(100f);
        scene.Race.PhysicsSteps(2);
        scene.PutCarAt(150f);
        scene.Race.PhysicsSteps(2);
        Assert.Equal(2, Count(ObjectsPool.ObjectType.TrafficVehicle));

        scene.PutCarAt(175f);
        scene.Race.PhysicsSteps(2);
        Assert.Equal(2, Count(ObjectsPool.ObjectType.TrafficVehicle));

        scene.PutCarAt(185f);
        scene.Race.PhysicsSteps(2);
        Assert.Equal(3, Count(ObjectsPool.ObjectType.TrafficVehicle));
    }

    [Fact]
    public void After_a_continue_the_next_placing_waits_80_metres_more()
    {
        Schedule(Kind(ObjectsPool.ObjectType.TrafficVehicle, 0, 10f));
        scene.PutCarAt(100f);
        scene.Race.PhysicsSteps(2);
        var placed = Count(ObjectsPool.ObjectType.TrafficVehicle);
        // Without a car placed beforehand, the zero counted after the continue would prove
        // nothing.
        Assert.True(placed > 0);

        Spawner.PlayerIsResurrected();
        scene.PutCarAt(150f);
        scene.Race.PhysicsSteps(2);
        // At 50 m further on the 10 m spacing has long been covered, so only the added wait can
        // hold traffic back; 100 m further on it must be over.
        Assert.Equal(0, Count(ObjectsPool.ObjectType.TrafficVehicle));

        scene.PutCarAt(200f);
        scene.Race.PhysicsSteps(2);
        Assert.Equal(1, Count(ObjectsPool.ObjectType.TrafficVehicle));
    }

    [Fact]
    public void After_a_resurrection_traffic_is_cleared_but_coins_and_checkpoints_stay()
    {
        scene.PutCarAt(100f);
        Spawner.SpawnTrafficRandomly(0f, 3, 30f);
        Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.BonusCoin, 0, 0f), SpawnManager.COIN_ROW, SpawnManager.COIN_ROW_SPACING, -1, Vector3.Zero);
        Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.Checkpoint, 0, 0f), 1, 0f, -1, Vector3.Zero);

        // Called with all three kinds on the road, so the counts show which of them it takes away.
        Spawner.PlayerIsResurrected();

        Assert.Equal(0, Count(ObjectsPool.ObjectType.TrafficVehicle));
        Assert.Equal(SpawnManager.COIN_ROW, Count(ObjectsPool.ObjectType.BonusCoin));
        Assert.Equal(1, Count(ObjectsPool.ObjectType.Checkpoint));
        Assert.Empty(Spawner.__opponents);
    }

    [Fact]
    public void A_new_world_destroys_every_copy_and_the_spawner_forgets_what_it_had_placed()
    {
        scene.PutCarAt(100f);
        Spawner.SpawnTrafficRandomly(0f, 4, 30f);
        Spawner.SpawnObject(Kind(ObjectsPool.ObjectType.BonusCoin, 0, 0f), SpawnManager.COIN_ROW, SpawnManager.COIN_ROW_SPACING, -1, Vector3.Zero);
        // Copied into a list of its own, because the spawner's list changes while the old objects
        // still have to be checked.
        var old = Spawner.ActiveOpponents.ToList();
        var size = scene.Pools.PoolSize(ObjectsPool.ObjectType.TrafficVehicle);

        scene.Pools.DestroyPoolElements();
        // One frame passes between destroying and refilling so that the destruction takes effect
        // first. The half second after the refill lets the scan meet the dead entries.
        scene.Race.Frames(1);
        scene.Pools.AddNewItems();
        scene.Race.Seconds(0.5);

        Assert.All(old, go => Assert.False(go.IsAlive()));
        Assert.Empty(Spawner.__opponents);
        Assert.Empty(Spawner.__bonuses);
        Assert.Equal(size, scene.Pools.PoolSize(ObjectsPool.ObjectType.TrafficVehicle));
        Spawner.SpawnTrafficRandomly(0f, 1, 0f);
        scene.Race.Seconds(0.2);
        // The scan reaches the last old entry once something new is placed after it.
        var placed = Assert.Single(Spawner.ActiveOpponents);
        Assert.True(placed.IsAlive());
        // Log entries about a missing progress record are let through; any other error means that
        // something touched a destroyed object or failed in the change of world.
        Assert.DoesNotContain(scene.Race.LogLines.Errors, e => !e.StartsWith("No progress record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_is_never_placed_where_it_would_close_the_last_open_lane()
    {
        scene.PutCarAt(100f);
        var kind = Kind(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f);
        // Fills lanes 0 to 3 side by side and leaves lane 4 as the only way through.
        for (var lane = 0; lane < 4; lane++)
        {
            Spawner.SpawnObject(kind, 1, 0f, lane, Vector3.Zero);
        }
        // Every car level with the others and as fast: the four stay abreast until the player meets them.
        foreach (var car in Spawner.__opponents)
        {
            car.OpponentRigidbody!.Velocity = new Vector3(0f, 0f, 30f);
        }
        var newcomer = scene.Pools.RequestObject(ObjectsPool.ObjectType.TrafficVehicle)!.GetComponent<OpponentMovement>()!;
        // Set in km/h to match the 30 m/s of the others, so the newcomer would stay level with
        // them and not open a gap later.
        newcomer.maxSpeed = 30f * 3.6f;

        var chosen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            chosen.Add(Spawner.ChooseTrafficLane(newcomer, scene.CarZ + SpawnManager.SPAWN_AHEAD));
        }
        // Lanes 0 to 3 are closed at that spot already, so another car there takes nothing away.
        // Lane 4 must not come up in any of the 200 draws.
        Assert.Equal(new[] { 0, 1, 2, 3 }, chosen.Order());

        Spawner.SpawnObject(kind, 1, 0f, 4, Vector3.Zero);
        // All speeds are set again because the car just added on lane 4 came with its own.
        foreach (var car in Spawner.__opponents)
        {
            car.OpponentRigidbody!.Velocity = new Vector3(0f, 0f, 30f);
        }
        // With all five lanes taken the answer is -1, meaning that no lane may be used.
        Assert.Equal(-1, Spawner.ChooseTrafficLane(newcomer, scene.CarZ + SpawnManager.SPAWN_AHEAD));
    }
}
