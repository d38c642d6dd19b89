/*
 * Checks how the player's car steers, accelerates, takes its upgrades and is replaced when a run
 * ends. The tests start a race in a test scene, press inputs or set the car's state, run physics
 * steps or frames, and read the car again. Inputs stay pressed until they are released, so a tap
 * is a press, one step and a release. Fifty physics steps make a second. Upgrades live in a shared
 * record and are read when the race starts, so they must be set before it and put back afterwards.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class PlayerMovementTests
{
    /// <summary>
    /// Turns a player lane's index into its sideways position in metres, 0 being the centre line.
    /// </summary>
    private static float LaneX(int lane) => GameCore.playerLanes[lane] * GameCore.LANE_MULT;

    [Fact]
    public void The_player_lanes_span_the_road_with_the_centre_lane_on_the_centre_line()
    {
        Assert.Equal(15, GameCore.playerLanes.Length);
        Assert.Equal(-6.75f, LaneX(0), 4);
        Assert.Equal(0f, LaneX(7), 4);
        Assert.Equal(6.75f, LaneX(14), 4);
        // The five traffic lanes cover the same width as the fifteen player lanes, 3.375 m apart.
        Assert.Equal(new[] { -6.75f, -3.375f, 0f, 3.375f, 6.75f }, GameCore.lanes.Select(l => l * GameCore.LANE_MULT));
    }

    [Fact]
    public void A_tap_to_the_right_moves_the_car_one_player_lane_and_settles_it_there()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        Assert.Equal(7, scene.Car.CurrentLane);

        scene.Car.OnRightInput(true);
        scene.PhysicsSteps(1);
        scene.Car.OnRightInput(false);
        scene.PhysicsSteps(60);

        Assert.Equal(8, scene.Car.CurrentLane);
        // Player lane 8 is about a metre from the centre, so the car still counts as in traffic
        // lane 2, the middle one.
        Assert.Equal(2, scene.Car.CurrLaneTraffic);
        Assert.InRange(scene.Car.Transform.Position.X, LaneX(8) - 0.5f, LaneX(8) + 0.5f);
        Assert.True(scene.Car.IsOnLane);
    }

    [Fact]
    public void A_change_under_way_can_be_reversed_but_not_extended()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Car.OnRightInput(true);
        // Holding the key for three steps takes the car past lane 8 and on towards 9, so it is
        // between the two when the next taps come.
        scene.PhysicsSteps(3);
        scene.Car.OnRightInput(false);
        Assert.Equal(9, scene.Car.CurrentLane);
        Assert.Equal(8, scene.Car.PrevLane);
        Assert.False(scene.Car.IsOnLane);

        // A second tap to the right is refused while the car is between lanes; a tap to the left
        // sends it back to 8.
        scene.Car.OnRightInput(true);
        scene.PhysicsSteps(1);
        scene.Car.OnRightInput(false);
        Assert.Equal(9, scene.Car.CurrentLane);

        scene.Car.OnLeftInput(true);
        scene.PhysicsSteps(1);
        scene.Car.OnLeftInput(false);
        Assert.Equal(8, scene.Car.CurrentLane);
        scene.PhysicsSteps(60);
        Assert.InRange(scene.Car.Transform.Position.X, LaneX(8) - 0.5f, LaneX(8) + 0.5f);
    }

    [Fact]
    public void Holding_right_on_the_last_lane_keeps_the_car_there_and_inside_the_road()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Car.OnRightInput(true);
        // Three seconds of holding are more than the seven lanes to the edge need, so the input
        // goes on pressing against the last one.
        scene.PhysicsSteps(150);

        Assert.Equal(14, scene.Car.CurrentLane);
        Assert.InRange(scene.Car.Transform.Position.X, LaneX(14) - 1f, PlayerMovement.MAX_XVAL);
    }

    [Fact]
    public void Input_is_ignored_outside_racing()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.ChangeState(GamePlay.GameplayStates.Paused);
        scene.Car.OnRightInput(true);
        // The physics still runs, so the lane stays 7 because of the paused state and not for want
        // of steps.
        scene.PhysicsSteps(10);
        Assert.Equal(7, scene.Car.CurrentLane);
    }

    /// <summary>
    /// Speed runs from 180 at level 0 to 300 at level 10, so each level adds 12. Grip comes out as
    /// 0 at its highest level.
    /// </summary>
    [Theory]
    [InlineData(PlayerDataType.MaxAcceleration, 5, 20f)]
    [InlineData(PlayerDataType.MaxSpeed, 10, 300f)]
    [InlineData(PlayerDataType.MaxSpeed, 0, 180f)]
    [InlineData(PlayerDataType.MaxNitroSpeed, 5, 260f)]
    [InlineData(PlayerDataType.MaxResistance, 10, 0.75f)]
    [InlineData(PlayerDataType.MaxGrip, 10, 0f)]
    public void Upgrade_levels_map_linearly_between_the_bounds(PlayerDataType type, int level, float value)
    {
        // Made without a scene, so the bounds are the values that a new PlayerMovement has by
        // itself.
        var car = new PlayerMovement();
        Assert.Equal(value, car.GetDataFromIndex(type, level), 3);
    }

    [Fact]
    public void A_car_starts_with_the_values_of_its_upgrade_levels()
    {
        // Upgrades are stored as they are bought: a store of this test's own keeps them from later scenes.
        PlayerPrefs.UseMemory();
        using var scene = new RaceTestScene();
        var record = Velorun.Persistence.PlayerDataPersistant.Instance;
        var id = scene.CarTemplate.GetComponent<PlayerMovement>()!.carId;
        var levels = record.GetPlayerData(id);
        var (acceleration, speed) = (levels.acceleration, levels.speed);
        record.SetCarUpgradeValue(id, (int)PlayerDataType.MaxAcceleration, 5);
        record.SetCarUpgradeValue(id, (int)PlayerDataType.MaxSpeed, 10);
        scene.StartRace();

        Assert.Equal(20f, scene.Car.ForwardAcceleration, 3);
        Assert.Equal(300f, scene.Car.CurrentSpeed, 3);
        levels.acceleration = acceleration;
        levels.speed = speed;
        PlayerPrefs.UseMemory();
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void The_nitro_raises_the_limit_only_from_a_quarter_charge(float charge, bool faster)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Car.nitroSpeed = 400f;
        // A quick car: a single physics step at the raised limit would already show in the speed.
        scene.Car.forwardAcc = 60f;
        // The nitro is pressed with a full charge and the charge then lowered. The extra 0.01
        // allows for what the steps use up: 0.31 starts above a quarter and 0.21 stays below.
        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;
        scene.Run.NitroRatio = charge + 0.01f;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, 55f);

        scene.PhysicsSteps(10);

        // The nitro is on in both rows; below a quarter it simply does not lift the limit.
        Assert.True(scene.Car.NitroActive);
        Assert.Equal(faster, scene.Car.Speed > 56f);
        // At 60 m/s² ten steps can add 12 m/s to the 55, which keeps the faster row under 70.
        Assert.InRange(scene.Car.Speed, 54.9f, 70f);
    }

    [Theory]
    [InlineData(55f, 51.67f)]
    [InlineData(45f, 45f)]
    public void Automatic_throttle_brakes_ten_metres_a_second_above_the_limit_and_coasts_below_that(float speed, float settles)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, speed);
        // A limit of 150 km/h is 41.67 m/s, so braking begins at 51.67. A speed of 55 is brought
        // down to that; 45 is over the limit but within the ten, so the car keeps it.
        scene.Car.Reset(150f, new Vector3(0f, 0f, speed), scene.Car.StartDistance, scene.Car.CurrentLane);

        scene.PhysicsSteps(5);
        Assert.InRange(scene.Car.Speed, settles - 2f, settles + 0.01f);
    }

    [Fact]
    public void The_engine_load_is_full_throttle_while_gaining_speed_a_part_load_holding_the_limit_and_all_of_it_with_nitro()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        // 20 m/s is well below the limit of 41.67, so the car is still gaining speed.
        scene.Car.Reset(150f, new Vector3(0f, 0f, 20f), scene.Car.StartDistance, scene.Car.CurrentLane);
        scene.PhysicsSteps(2);
        Assert.Equal(PlayerMovement.FULL_THROTTLE_LOAD, scene.Car.EngineLoad, 3);

        // 45 m/s is just above the limit, where the car neither brakes nor pulls, and the load
        // drops to a part.
        scene.Car.Reset(150f, new Vector3(0f, 0f, 45f), scene.Car.StartDistance, scene.Car.CurrentLane);
        scene.PhysicsSteps(2);
        Assert.InRange(scene.Car.EngineLoad, 0.3f, 0.6f);

        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;
        scene.PhysicsSteps(3);
        Assert.True(scene.Car.NitroActive);
        Assert.Equal(1f, scene.Car.EngineLoad);
    }

    [Fact]
    public void The_end_of_a_run_stops_the_car_and_replaces_it_with_a_dead_copy_at_the_same_place()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.PhysicsSteps(50);
        // Kept because scene.Car gives the new car once the old one has been replaced.
        var old = scene.Car;
        var place = old.Transform.Position;

        scene.Run.FinishGame();
        // The replacement happens during the steps, not inside FinishGame.
        scene.PhysicsSteps(2);

        Assert.False(old.IsAlive());
        var fresh = scene.Car;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.PlayerIsDead);
        Assert.Equal(GameCore.PLAYER, fresh.GameObject.Tag);
        // Compared in whole metres, since the car can still move a little before it is replaced.
        Assert.Equal(place.Z, fresh.Transform.Position.Z, 0);
        Assert.Equal(0f, fresh.Speed);
        Assert.Contains("root:PlayerIsDead", scene.Calls);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void Wrong_direction_is_reported_once_when_the_car_enters_the_oncoming_lanes_of_double()
    {
        using var scene = new RaceTestScene(GameMode.Double);
        scene.StartRace();
        scene.Car.CurrentLane = 9;
        // Frames are run here rather than physics steps, and three of them give a repeated report
        // the chance to show.
        scene.Frames(3);
        scene.Car.CurrentLane = 11;
        scene.Frames(3);
        Assert.True(scene.Car.WrongDirection);
        // A single entry proves two things: lane 9 reported nothing, and lane 11 did not report
        // again on later frames.
        Assert.Equal(new[] { true }, scene.Hud.WrongLane);
    }

    [Fact]
    public void A_run_starts_at_the_car_s_limit_and_a_hit_does_not_take_that_speed_away_for_good()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.OnInitGameplayTime();
        var limit = scene.Car.CurrentSpeed / 3.6f;
        Assert.Equal(limit, scene.Car.Speed, 2);
        Assert.Equal(limit, scene.Car.CruisingSpeed(), 2);

        var box = TrafficStandIn.Place(scene.Car.Transform.Position + new Vector3(0f, 0.75f, 15f));
        for (var i = 0; i < 100 && box.Contacts == 0; i++)
        {
            scene.PhysicsSteps(1);
        }
        Assert.Equal(1, box.Contacts);
        // A hit halves the speed, so 60 percent of the limit leaves some room above the half.
        Assert.True(scene.Car.Speed < limit * 0.6f);
        scene.Seconds(6);

        // Six seconds later the car is back at its limit to two decimals, so the hit lowered its
        // speed and not the limit.
        Assert.Equal(limit, scene.Car.Speed, 2);
    }
}
