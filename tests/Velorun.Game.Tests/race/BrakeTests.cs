/*
 * Checks the car's brake and throttle by driving a real car in a test scene. A test starts the
 * race, sets the body's velocity, presses an input on the car and runs physics steps, fifty of
 * which make one second. It then compares the speed with the car's limit. Where the control choice
 * matters, a stub is put into the static RaceHooks.Screens before the input is pressed.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class BrakeTests
{
    /// <summary>
    /// Only the control choice matters to these tests, so the screen calls do nothing.
    /// </summary>
    private sealed class Screens(int inputMode) : IRaceScreens
    {
        public int InputMode => inputMode;
        public void ShowPlayModeScreen() { }
        public void ShowGameOverMulti() { }
        public void QuitGame() { }
    }

    // Keys or gamepad, on-screen buttons, buttons with the automatic throttle.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Holding_the_brake_slows_the_car_firmly_to_half_its_limit_and_never_below(int inputMode)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        RaceHooks.Screens = new Screens(inputMode);
        // CurrentSpeed is the limit in km/h while the body moves in m/s, hence the division: 180
        // km/h is 50 m/s.
        var limit = scene.Car.CurrentSpeed / 3.6f;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, limit);

        scene.Car.OnDownInput(true);
        scene.PhysicsSteps(50);
        var afterOneSecond = scene.Car.Speed;
        // The brakes bite fully on the way down; at the floor, the key still held, they no longer bite.
        Assert.Equal(1f, scene.Car.BrakeBite, 3);
        // Four more seconds with the key held give the car time to reach the floor and show that
        // it stays there.
        scene.PhysicsSteps(200);

        Assert.True(limit - afterOneSecond > 10f, $"one second of braking left {afterOneSecond:F1} of {limit:F1} m/s");
        Assert.Equal(limit * PlayerMovement.BRAKE_FLOOR_RATIO, scene.Car.Speed, 1);
        // The brake still counts as pressed, so the bite of 0 comes from the floor and not from a
        // released key.
        Assert.True(scene.Car.StepInputs.Brake);
        Assert.Equal(0f, scene.Car.BrakeBite);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Letting_go_of_the_brake_gives_the_car_back_to_the_automatic_throttle_where_the_choice_has_one(int inputMode, bool regains)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        RaceHooks.Screens = new Screens(inputMode);
        var limit = scene.Car.CurrentSpeed / 3.6f;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, limit);
        scene.Car.OnDownInput(true);
        scene.PhysicsSteps(150);
        var braked = scene.Car.Speed;

        scene.Car.OnDownInput(false);
        scene.PhysicsSteps(150);

        Assert.False(scene.Car.StepInputs.Brake);
        if (regains)
        {
            Assert.InRange(scene.Car.Speed, limit - 0.5f, limit + 0.5f);
        }
        else
        {
            // With no automatic throttle the car just coasts: three seconds after the release the
            // speed is unchanged to two decimals.
            Assert.Equal(braked, scene.Car.Speed, 2);
        }
    }

    [Fact]
    public void The_throttle_of_the_keys_choice_still_accelerates_up_to_the_limit()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        RaceHooks.Screens = new Screens(0);
        var limit = scene.Car.CurrentSpeed / 3.6f;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, 20f);

        scene.Car.OnUpInput(true);
        scene.PhysicsSteps(150);

        Assert.True(scene.Car.StepInputs.Throttle);
        Assert.InRange(scene.Car.Speed, limit - 0.5f, limit + 0.5f);
    }

    [Fact]
    public void The_brake_wins_over_the_boost_after_a_continue()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        var limit = scene.Car.CurrentSpeed / 3.6f;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, limit * 0.8f);
        // The boost is set to last two seconds and the twenty steps take 0.4 s, so the brake is
        // tested while it is still running.
        scene.Car.KeepSpeedTimer = 2f;

        scene.Car.OnDownInput(true);
        scene.PhysicsSteps(20);

        Assert.True(scene.Car.Speed < limit * 0.8f - 2f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_garage_brake_row_sets_how_hard_the_car_brakes(int level)
    {
        PlayerPrefs.UseMemory();
        using var scene = new RaceTestScene();
        var record = PlayerDataPersistant.Instance;
        var id = scene.CarTemplate.GetComponent<PlayerMovement>()!.carId;
        var levels = record.GetPlayerData(id);
        var saved = levels.resistance;
        // The level has to be set before the race starts, because the car takes its upgrade values
        // then.
        record.SetCarUpgradeValue(id, (int)PlayerDataType.MaxResistance, level);
        scene.StartRace();
        var car = scene.Car;
        var start = car.CurrentSpeed / 3.6f;
        car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, start);

        car.OnDownInput(true);
        scene.PhysicsSteps(25);
        // The record is a shared instance, so the old level goes back before the assertions, where
        // a failure would skip it.
        levels.resistance = saved;
        PlayerPrefs.UseMemory();

        // Level 10 gives brakeDecelMax and level 1 a tenth of the way up from brakeDecelMin.
        // Twenty-five steps are half a second, so the car should lose half that figure in m/s.
        var expected = car.brakeDecelMin + (car.brakeDecelMax - car.brakeDecelMin) / 10f * level;
        Assert.Equal(expected, car.BrakeDeceleration, 3);
        Assert.Equal(start - expected * 0.5f, car.Speed, 0);
    }
}
