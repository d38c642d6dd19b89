/*
 * Drives traffic cars in a simulated race and checks their speed, their reaction to being hit and
 * their lane changes. Each test builds a TrafficScene for a game mode, places cars through PlaceOn
 * or a helper built on it, and often sets the player's rigidbody by hand to force a contact.
 * PhysicsSteps then advances the race in steps of 0.02 s, and the test reads the result from the
 * car. A LastCollisionTime below zero means the player has not yet hit that car, which is what the
 * ramming loops wait on.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public class OpponentMovementTests
{
    /// <summary>
    /// Spawns one traffic car on the given lane through the real spawner, so it gets the same
    /// set-up as in a race. A null result is not expected and would fail the test at its first use.
    /// </summary>
    private static OpponentMovement PlaceOn(TrafficScene scene, int lane)
    {
        var kind = new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f);
        return scene.Spawner.SpawnObject(kind, 1, 0f, lane, Vector3.Zero)!;
    }

    /// <summary>Puts the player car just behind the traffic car, on its line, closing at 15 m/s, and steps until they touch.</summary>
    private static void RamFromBehind(TrafficScene scene, OpponentMovement car)
    {
        var body = scene.Car.PlayerRigidbody!;
        var target = car.OpponentRigidbody!;
        // Only X and Z are taken from the traffic car; the player's own height is kept. Closing at
        // 15 m/s covers 0.3 m a step, so the 100 steps are ample for the 6 m between the two
        // centres.
        body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - 6f);
        body.Velocity = new Vector3(0f, 0f, target.Velocity.Z + 15f);
        // Stops at the first contact, so the caller reads velocities from the very step in which
        // the cars were hit, before later steps change them.
        for (var step = 0; step < 100 && car.LastCollisionTime < 0f; step++)
        {
            scene.Race.PhysicsSteps(1);
        }
        Assert.True(car.LastCollisionTime >= 0f, "the cars never touched");
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void In_two_way_traffic_an_oncoming_car_stops_dead_when_hit_and_any_other_is_knocked_aside(int lane, bool stopsDead)
    {
        using var scene = new TrafficScene(GameMode.Double);
        var car = PlaceOn(scene, lane);
        // Confirms that the lane really gives the direction the case relies on: -1 is oncoming, 1
        // is the player's way.
        Assert.Equal(stopsDead ? -1 : 1, car.LaneDirection);

        RamFromBehind(scene, car);

        var v = car.OpponentRigidbody!.Velocity;
        if (stopsDead)
        {
            // It stops dead, and moves aside out of the player's way.
            Assert.Equal(0f, v.Z, 0.01f);
            Assert.True(MathF.Abs(v.X) > 0.5f, "not moving aside: vx " + v.X);
        }
        else
        {
            // 2500 kg·m/s moves a 2.6 t bus sideways at about 1 m/s, a small car at twice that.
            Assert.True(MathF.Abs(v.X) > 0.8f, "not knocked: vx " + v.X);
        }
    }

    [Theory]
    [InlineData(GameMode.Double, 3, true)]
    [InlineData(GameMode.Double, 4, true)]
    [InlineData(GameMode.Double, 1, false)]
    [InlineData(GameMode.Single, 3, false)]
    public void Traffic_holds_its_own_limit_and_an_oncoming_car_its_backwards_limit(GameMode mode, int lane, bool oncoming)
    {
        using var scene = new TrafficScene(mode);
        scene.Race.StartRace();
        scene.Spawner.OnGameover();
        var car = PlaceOn(scene, lane);
        // With equal limits the test could not tell which of the two the car obeys.
        Assert.NotEqual(car.maxSpeed, car.maxSpeedBackwards);

        // Two seconds on, still far ahead of the player.
        scene.Race.PhysicsSteps(100);

        // The limits are in km/h and velocity is in m/s, hence the division by 3.6. An oncoming
        // car drives towards negative Z, so its limit is negated: 72 would give -20 m/s, accepted
        // from -21.1 to -18.9.
        var limit = oncoming ? -car.maxSpeedBackwards : car.maxSpeed;
        // Each step under the limit adds 1 m/s, so the speed rides just above it.
        Assert.InRange(car.OpponentRigidbody!.Velocity.Z, limit / 3.6f - 1.1f, limit / 3.6f + 1.1f);
    }

    // A race with one traffic car on the road, on its lane, and the player's car that far behind it on its own lane.
    private static (OpponentMovement Car, Rigidbody Player, Rigidbody Target) AloneBehind(TrafficScene scene, int lane, int playerLane, float gap)
    {
        scene.Race.StartRace();
        // Only this car on the road: the start's traffic goes back and nothing more is placed.
        scene.Spawner.OnGameover();
        var car = PlaceOn(scene, lane);
        var body = scene.Car.PlayerRigidbody!;
        // Sets only the lane number. The body itself is put on the traffic car's X below, so the
        // two start in line whatever lane the player is said to be on.
        scene.Car.CurrentLane = playerLane;
        var target = car.OpponentRigidbody!;
        body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - gap);
        return (car, body, target);
    }

    [Theory]
    [InlineData(GameMode.Double, 3, 11)]
    [InlineData(GameMode.Double, 4, 14)]
    [InlineData(GameMode.Single, 1, 4)]
    [InlineData(GameMode.FreeRide, 2, 7)]
    public void After_a_contact_the_traffic_car_and_the_player_part_and_never_travel_overlapping(GameMode mode, int lane, int playerLane)
    {
        using var scene = new TrafficScene(mode);
        var (car, body, target) = AloneBehind(scene, lane, playerLane, 30f);
        // An oncoming car has a negative Z speed, which Max turns into 0, so the player always
        // drives forward. Against a car doing 15 m/s the player does 35; against one doing -15 it
        // does 20 and closes at 35.
        body.Velocity = new Vector3(0f, 0f, MathF.Max(target.Velocity.Z, 0f) + 20f);

        var overlapping = 0;
        var longest = 0;
        for (var step = 0; step < 4 * 50; step++)
        {
            scene.Race.PhysicsSteps(1);
            // Counts steps of overlap in a row and starts again once the cars are apart, so
            // separate brief touches do not add up. The longest run is what gets judged.
            overlapping = car.OverlapsPlayer ? overlapping + 1 : 0;
            longest = Math.Max(longest, overlapping);
        }

        Assert.True(car.LastCollisionTime >= 0f, "the cars never touched");
        // Half a second is 25 steps in a row. The check after it also requires the cars to be
        // apart when the 4 seconds end.
        Assert.True(longest * 0.02f <= 0.5f, "overlapping for " + longest * 0.02f + " s");
        Assert.False(car.OverlapsPlayer);
    }

    [Theory]
    [InlineData(GameMode.Single, 2, 7)]
    [InlineData(GameMode.Single, 0, 0)]
    [InlineData(GameMode.Single, 4, 14)]
    [InlineData(GameMode.Double, 3, 10)]
    [InlineData(GameMode.Double, 4, 14)]
    public void A_car_the_player_hit_is_out_of_the_player_s_way_before_it_can_be_hit_again(GameMode mode, int lane, int playerLane)
    {
        using var scene = new TrafficScene(mode);
        // No speed is set here, unlike in the test above: the 12 m gap has to close under the
        // race's own driving within 100 steps.
        var (car, body, target) = AloneBehind(scene, lane, playerLane, 12f);
        // The hit counter is static, so the test compares against its value from before the
        // contact.
        var hits = RunStatistics.TrafficHits;
        for (var step = 0; step < 100 && car.LastCollisionTime < 0f; step++)
        {
            scene.Race.PhysicsSteps(1);
        }
        Assert.True(car.LastCollisionTime >= 0f, "the cars never touched");

        // The player drives straight on at the automatic throttle, as a player who lets go of the keys does.
        scene.Race.PhysicsSteps(50);
        // The sideways gap is measured one second after the hit, before the next 5 seconds run.
        // Those 5 seconds give the player time to hit the car again, and the count must still be
        // exactly one.
        var apart = MathF.Abs(target.Position.X - body.Position.X);
        scene.Race.PhysicsSteps(250);

        Assert.True(apart > 2.5f, "one second after the hit the cars are " + apart + " m apart sideways");
        Assert.Equal(1, RunStatistics.TrafficHits - hits);
    }

    [Fact]
    public void The_first_catalogue_car_hitting_real_traffic_loses_health_halves_its_speed_and_both_are_knocked_aside()
    {
        // The second argument supplies the player's car, here built from the first entry of the
        // catalogue.
        using var scene = new TrafficScene(GameMode.Single, () => Velorun.Content.CarCatalog.Template(Velorun.Content.CarCatalog.Build()[0]));
        scene.Race.StartRace();
        scene.Race.Run.OnInitGameplayTime();
        scene.Spawner.OnGameover();
        var car = PlaceOn(scene, 0);
        var body = scene.Car.PlayerRigidbody!;
        scene.Car.CurrentLane = 0;
        var target = car.OpponentRigidbody!;
        body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - 8f);
        body.Velocity = new Vector3(0f, 0f, target.Velocity.Z + 15f);
        var before = body.Velocity.Z;
        for (var step = 0; step < 100 && car.LastCollisionTime < 0f; step++)
        {
            // Refreshed before every step, so after the loop it holds the speed with which the
            // player entered the contact step. From 40 m/s the test accepts 19 to 21 afterwards.
            before = body.Velocity.Z;
            scene.Race.PhysicsSteps(1);
        }

        Assert.True(car.LastCollisionTime >= 0f, "the cars never touched");
        Assert.Equal(1, scene.Race.Run.CarHealth);
        Assert.InRange(body.Velocity.Z, before * 0.5f - 1f, before * 0.5f + 1f);
        // On lane 0 the player's car is knocked to the left, the traffic car either way.
        Assert.True(body.Velocity.X < -1f, "player vx " + body.Velocity.X);
        Assert.True(MathF.Abs(target.Velocity.X) > 0.5f, "traffic vx " + target.Velocity.X);
        Assert.True(scene.Car.IsOnCollisionEffect);
    }

    [Fact]
    public void Player_contacts_within_a_fifth_of_a_second_of_a_knock_are_ignored_and_a_later_one_knocks_again()
    {
        using var scene = new TrafficScene(GameMode.FreeRide);
        var (car, body, target) = AloneBehind(scene, 2, 7, 30f);
        // Set down touching the car's tail for one step, then taken well back for the next.
        float Touch()
        {
            body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - 4f);
            body.Velocity = target.Velocity;
            scene.Race.PhysicsSteps(1);
            body.Position = new Vector3(target.Position.X, body.Position.Y, target.Position.Z - 40f);
            scene.Race.PhysicsSteps(1);
            return scene.Race.Master.TotalTime;
        }

        Touch();
        var first = car.LastCollisionTime;
        Assert.True(first >= 0f, "the first touch was no contact");
        // Counting from the first contact step, the second touch comes 1 + 3 + 1 = 5 steps later,
        // 0.1 s, and is ignored. The third comes another 1 + 8 + 1 = 10 steps on, 0.3 s after the
        // first, and counts. Changing any of these step counts moves a touch relative to the 0.2 s
        // limit.
        scene.Race.PhysicsSteps(3);
        Touch();
        Assert.Equal(first, car.LastCollisionTime);
        scene.Race.PhysicsSteps(8);
        var third = Touch();

        Assert.InRange(car.LastCollisionTime, first + 0.25f, third);
    }

    [Fact]
    public void A_traffic_car_touching_another_is_not_knocked()
    {
        using var scene = new TrafficScene(GameMode.FreeRide);
        var front = PlaceOn(scene, 1);
        var back = PlaceOn(scene, 1);
        var body = back.OpponentRigidbody!;
        // The rear car starts 6 m behind and 15 m/s faster. At that speed 30 steps, 0.6 s, would
        // close 9 m, enough for the two to meet.
        body.Position = front.OpponentRigidbody!.Position - new Vector3(0f, 0f, 6f);
        body.Velocity = new Vector3(0f, 0f, front.OpponentRigidbody.Velocity.Z + 15f);

        scene.Race.PhysicsSteps(30);

        // Exactly -1 is the value of a car that was never hit, so contact between traffic cars
        // must leave it untouched.
        Assert.Equal(-1f, front.LastCollisionTime);
        Assert.Equal(-1f, back.LastCollisionTime);
    }

    [Theory]
    [InlineData(GameMode.Single, true)]
    [InlineData(GameMode.Double, false)]
    [InlineData(GameMode.TimeTrial, false)]
    [InlineData(GameMode.FreeRide, false)]
    public void Traffic_plans_lane_changes_only_in_one_way_traffic(GameMode mode, bool plans)
    {
        using var scene = new TrafficScene(mode);
        // A fixed seed makes the draws repeatable. One car may well draw no plan, so 40 are tried
        // over lanes 0 to 2: one-way traffic needs at least one plan, the other modes none at all.
        GameRandom.Seed(99);
        var planned = 0;
        for (var i = 0; i < 40; i++)
        {
            var car = PlaceOn(scene, i % 3);
            planned += car.CanChangeLane ? 1 : 0;
            scene.Pools.NotifyDestroyingParent(car.GameObject, ObjectsPool.ObjectType.TrafficVehicle);
        }

        Assert.Equal(plans, planned > 0);
    }

    [Fact]
    public void A_car_signals_for_a_second_with_its_indicators_blinking_before_it_moves_a_lane_over()
    {
        using var scene = new TrafficScene();
        OpponentMovement? car = null;
        // Tries seed after seed until a car has both a plan and a side to signal. The others go
        // back to the pool so that they do not stay on the road beside the chosen one.
        for (var seed = 0; car is null; seed++)
        {
            GameRandom.Seed(seed);
            var candidate = PlaceOn(scene, 1);
            // A copy's first frame resets it once more, drawing its plan again.
            scene.Race.Frames(1);
            if (candidate.CanChangeLane && candidate.SignalSide != 0)
            {
                car = candidate;
            }
            else
            {
                scene.Pools.NotifyDestroyingParent(candidate.GameObject, ObjectsPool.ObjectType.TrafficVehicle);
            }
        }
        var lights = car.GetComponent<TrafficIndicators>()!;
        var lit = new HashSet<int>();

        // Kept before stepping, since the car's own value may change once it moves over. It is
        // added to lane 1 below, so -1 leads to lane 0 and 1 to lane 2.
        var side = car.SignalSide;
        for (var step = 0; step < 45; step++)
        {
            scene.Race.PhysicsSteps(1);
            lit.Add(lights.LitSide);
            // The car must still be on lane 1 through 45 steps, 0.9 s, and have changed by step
            // 55, 1.1 s, which brackets the one second of signalling.
            Assert.Equal(1, car.CurrentLane);
        }
        scene.Race.PhysicsSteps(10);

        Assert.Equal(1 + side, car.CurrentLane);
        // Both 0 and the side must occur, which proves blinking rather than steady light, and the
        // opposite side must not appear.
        Assert.Equal(new HashSet<int> { 0, side }, lit);
    }

    /// <summary>
    /// Returns a car that plans a lane change: with chosen it has also picked its target lane,
    /// without it the plan is as drawn at spawning. The search over seeds has no end of its own, so
    /// call it only where traffic plans lane changes.
    /// </summary>
    private static OpponentMovement PlaceWithPlan(TrafficScene scene, int lane, bool chosen)
    {
        for (var seed = 0; ; seed++)
        {
            GameRandom.Seed(seed);
            var car = PlaceOn(scene, lane);
            if (chosen)
            {
                // Its first frame resets it once more and then picks its lane at once (a copy's first change is not probed).
                scene.Race.Frames(2);
            }
            // A FinalTargetLane of -1 means no lane has been picked yet.
            if (car.CanChangeLane && (!chosen || car.FinalTargetLane != -1))
            {
                return car;
            }
            scene.Pools.NotifyDestroyingParent(car.GameObject, ObjectsPool.ObjectType.TrafficVehicle);
        }
    }

    [Fact]
    public void When_a_car_starts_a_lane_change_the_others_that_have_not_chosen_drop_their_plans()
    {
        using var scene = new TrafficScene();
        var first = PlaceWithPlan(scene, 1, true);
        // Remembered before the other car is placed, to show later that the first car's choice was
        // left alone.
        var target = first.FinalTargetLane;
        var second = PlaceWithPlan(scene, 3, false);

        // Calls the spawner's notice directly instead of waiting for a car to start its move. A
        // picked target lane is what separates the car that keeps its plan from the one that loses
        // it.
        scene.Spawner.OnPauseChangeLaneUpdate();

        Assert.False(second.CanChangeLane);
        Assert.Equal(-1, second.FinalTargetLane);
        Assert.True(first.CanChangeLane);
        Assert.Equal(target, first.FinalTargetLane);
    }
}
