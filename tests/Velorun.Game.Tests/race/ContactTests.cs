using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class ContactTests
{
    // Returns the car's speed on the step before the contact.
    private static float DriveUntilContact(RaceTestScene scene, TrafficStandIn traffic)
    {
        var before = scene.Car.Speed;
        // The 200 steps, four seconds, keep a car that misses the box from looping for ever; the
        // assertion after the loop then fails. Stepping one at a time keeps the slow-down of the
        // hit out of the returned speed.
        for (var i = 0; i < 200 && traffic.Contacts == 0; i++)
        {
            before = scene.Car.Speed;
            scene.PhysicsSteps(1);
        }
        Assert.Equal(1, traffic.Contacts);
        return before;
    }

    private static TrafficStandIn Ahead(RaceTestScene scene, float metres, string tag = "Traffic") =>
        TrafficStandIn.Place(scene.Car.Transform.Position + new Vector3(0f, 0.75f, metres), tag);

    [Theory]
    [InlineData(GameMode.Single, "Traffic", 1)]
    [InlineData(GameMode.FreeRide, "Traffic", 2)]
    [InlineData(GameMode.Multi, "Traffic", 2)]
    [InlineData(GameMode.Single, "Untagged", 2)]
    public void A_contact_halves_the_speed_slows_the_push_and_knocks_the_car_sideways(GameMode mode, string tag, int health)
    {
        // Health starts at 2, and of these rows only traffic in Single takes one away. The other
        // modes, or a box without the traffic tag, still cost speed and lane.
        using var scene = new RaceTestScene(mode);
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        var before = DriveUntilContact(scene, Ahead(scene, 12f, tag));

        Assert.Equal(health, scene.Run.CarHealth);
        Assert.InRange(scene.Car.Speed, before * 0.5f - 1f, before * 0.5f + 1f);
        Assert.True(scene.Car.IsOnCollisionEffect);
        Assert.True(MathF.Abs(scene.Car.PlayerRigidbody!.Velocity.X) > 1f);
        scene.PhysicsSteps(10);
        // Lane 7 is the centre lane, where the car starts.
        Assert.NotEqual(7, scene.Car.CurrentLane);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void A_second_contact_within_a_second_is_ignored_and_a_later_one_counts()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(1, scene.Run.CarHealth);
        scene.Seconds(0.25);

        // DriveUntilContact confirms that this box was touched, so the unchanged health means that
        // the car ignored the hit.
        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(1, scene.Run.CarHealth);

        scene.Seconds(1);
        DriveUntilContact(scene, Ahead(scene, 12f));
        Assert.Equal(0, scene.Run.CarHealth);
        Assert.False(scene.Run.GamePlayStarted);
    }

    [Fact]
    public void Tailing_a_car_counts_a_near_miss_once_per_slipstream_and_a_lost_car_counts_again_when_found()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        var traffic = Ahead(scene, 12f);
        traffic.LeaveOnContact = false;
        // The box is tied to the car 8 m ahead, so the gap stays constant however fast the car
        // goes.
        traffic.Follow = scene.Car.Transform;
        traffic.Offset = new Vector3(0f, 0.75f, 8f);

        scene.Seconds(0.2);
        Assert.Equal(0, scene.Run.nearMissCount);
        scene.Seconds(0.3);
        Assert.Equal(1, scene.Run.nearMissCount);
        scene.Seconds(1.3);
        Assert.Equal(1, scene.Run.nearMissCount);
        // By now the car has tailed the box for 5.8 s in all, and the one near miss counted before
        // 0.5 s is still the only one.
        scene.Seconds(4);
        Assert.Equal(1, scene.Run.nearMissCount);

        // Two seconds without the box count as losing it, so finding it again opens a new
        // slipstream and a second near miss.
        traffic.GameObject.SetActive(false);
        scene.Seconds(2.0);
        Assert.Equal(1, scene.Run.nearMissCount);
        traffic.GameObject.SetActive(true);
        scene.Seconds(0.5);
        Assert.Equal(2, scene.Run.nearMissCount);
        Assert.Equal(0, traffic.Contacts);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 144.0)]
    public void The_blink_after_a_hit_lasts_two_seconds_of_game_time_at_any_frame_rate(double frame)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        DriveUntilContact(scene, Ahead(scene, 12f));
        var effects = scene.Car.GetComponent<PlayerEffects>()!;
        Assert.True(effects.IsBlinking);

        var frames = 0;
        // The cap of 1000 frames ends a blink that never stops; at 1/144 s a frame, two seconds
        // need just 288.
        while (effects.IsBlinking && frames < 1000)
        {
            scene.Frames(1, frame);
            frames++;
        }

        // The end may come late by one blink step and one frame, since the blink can only end when
        // a frame is run.
        Assert.InRange(frames * frame, 1.95, 2.0 + PlayerEffects.BLINK_STEP + frame);
    }

    [Fact]
    public void A_blink_after_the_first_makes_nothing()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        var effects = scene.Car.GetComponent<PlayerEffects>()!;
        // The first blink may allocate what later ones reuse. Three seconds outlast its two, so
        // the measured call starts a new blink.
        effects.BlinkCar();
        scene.Seconds(3);
        Assert.False(effects.IsBlinking);

        // The counter covers this thread alone, and nothing but the call stands between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        effects.BlinkCar();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(effects.IsBlinking);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0, -1f, 1)]
    [InlineData(PlayerMovement.LAST_LANE, 1f, PlayerMovement.LAST_LANE - 1)]
    public void On_an_edge_lane_a_contact_knocks_the_car_outwards_by_2500_and_sends_it_one_lane_in(int lane, float side, int sentTo)
    {
        using var scene = new RaceTestScene(GameMode.FreeRide);
        scene.StartRace();
        var body = scene.Car.PlayerRigidbody!;
        var x = GameCore.playerLanes[lane] * GameCore.LANE_MULT;
        // Lane and position are moved together, so the car is not in the middle of a lane change
        // when it hits. Clearing the sideways velocity leaves the knock as the source of what is
        // measured afterwards.
        scene.Car.CurrentLane = lane;
        body.Position = new Vector3(x, body.Position.Y, body.Position.Z);
        body.Velocity = new Vector3(0f, 0f, body.Velocity.Z);

        DriveUntilContact(scene, Ahead(scene, 12f));

        // An impulse of 2500 changes the velocity by 2500 / mass: to the left on lane 0, to the
        // right on the last lane.
        Assert.Equal(side * 2500f / body.Mass, body.Velocity.X, 0.15f);
        scene.PhysicsSteps(1);
        Assert.Equal(sentTo, scene.Car.CurrentLane);
    }

    [Fact]
    public void The_end_of_a_run_stores_its_whole_metres_as_the_best_whatever_was_there()
    {
        using var scene = new RaceTestScene();
        // A best far above this run shows that the result replaces the stored value even when it
        // is lower.
        Velorun.Persistence.PlayerDataPersistant.Instance.BestMeters = 99999;
        EndRunByHits(scene);
        // The cast cuts off the fraction: 123.9 m would be stored as 123.
        var metres = (int)scene.Car.Distance;
        Assert.True(metres > 10);

        scene.PhysicsSteps(3);

        Assert.True(scene.Car.PlayerIsDead);
        Assert.Equal(metres, Velorun.Persistence.PlayerDataPersistant.Instance.BestMeters);
    }

    [Fact]
    public void After_a_continue_the_distance_goes_on_from_where_the_run_stopped()
    {
        using var scene = new RaceTestScene();
        EndRunByHits(scene);
        var stopped = scene.Car.Distance;
        scene.PhysicsSteps(3);
        Assert.True(stopped > 10f);

        scene.Run.CarHealth = GamePlay.MAX_HEALTH;
        scene.Run.RessurectingPlayerNow(10);
        scene.Car.GetComponent<Velorun.Track.EndlessPlayer>()!.lastToken = new GameObject("Token").AddComponent<Velorun.Track.Mark>();
        var z = scene.Car.Transform.Position.Z;
        scene.Seconds(1);

        var driven = scene.Car.Transform.Position.Z - z;
        Assert.True(driven > 10f);
        // Had the distance begun again at zero, it would equal the metres driven since the
        // continue alone.
        Assert.Equal(stopped + driven, scene.Car.Distance, 2f);
    }

    // Two hits a little over a second apart end a run of a fresh car. The second box stands 12.5 m ahead: at 12 m the
    // car, centred on it, steps 0.78 m deep into it, and the physics library answers that with a push of some 10^5 m/s
    // that throws the car 10^10 m away (a fault of the library's contact, not of the car).
    private static void EndRunByHits(RaceTestScene scene)
    {
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        DriveUntilContact(scene, Ahead(scene, 12f));
        // Just over the second in which a further contact would be ignored.
        scene.Seconds(1.1);
        DriveUntilContact(scene, Ahead(scene, 12.5f));
        Assert.Equal(0, scene.Run.CarHealth);
    }

    [Fact]
    public void A_wreck_takes_no_more_contacts()
    {
        using var scene = new RaceTestScene();
        EndRunByHits(scene);
        scene.PhysicsSteps(3);
        var wreck = scene.Car;
        Assert.True(wreck.PlayerIsDead);

        // Once the pause after a hit is over, a contact can only be ignored because the car is a
        // wreck.
        scene.Seconds(1.1);
        var late = TrafficStandIn.Place(wreck.Transform.Position + new Vector3(0f, 0.75f, 3f));
        // The wreck stands still, so the box is brought to it, 1 m ahead of its centre.
        late.Follow = wreck.Transform;
        late.Offset = new Vector3(0f, 0.75f, 1f);
        scene.PhysicsSteps(5);

        Assert.Equal(1, late.Contacts);
        Assert.False(wreck.GetComponent<PlayerEffects>()!.IsBlinking);
        Assert.False(wreck.IsOnCollisionEffect);
        Assert.Equal(0f, wreck.Speed, 0.01f);
    }

    [Fact]
    public void A_continue_after_the_last_hit_starts_without_its_slow_down()
    {
        using var scene = new RaceTestScene();
        EndRunByHits(scene);
        // The results pause the clock at once, so the car that took the hit is the one that continues.
        Assert.True(scene.Car.IsOnCollisionEffect);

        scene.Run.CarHealth = GamePlay.MAX_HEALTH;
        scene.Run.RessurectingPlayerNow(10);

        Assert.False(scene.Car.IsOnCollisionEffect);
        var speed = scene.Car.Speed;
        // Ten steps are 0.2 s; gaining over 5 m/s in that time shows the slow-down is gone.
        scene.PhysicsSteps(10);
        Assert.True(scene.Car.Speed > speed + 5f, "from " + speed + " to " + scene.Car.Speed);
    }

    [Fact]
    public void No_near_miss_counts_while_the_nitro_is_on()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;
        var traffic = Ahead(scene, 12f);
        traffic.Follow = scene.Car.Transform;
        // The same 8 m gap counts a near miss within half a second when the nitro is off.
        traffic.Offset = new Vector3(0f, 0.75f, 8f);

        scene.Seconds(1.5);
        Assert.True(scene.Car.NitroActive);
        Assert.Equal(0, scene.Run.nearMissCount);
    }
}
