/*
 * Checks how stored preferences, keys, tilt and on-screen buttons become the motor, steering and
 * brake values that reach the car. Each test builds its own `DriveTestScene`, changes the scripted
 * input or calls the button methods, and steps frames so that the input passes its values on.
 * Values read from `Input` show what was decided, and values read from `Car` show what arrived.
 * Tests of tilt and buttons switch `controllType` to mobile first, since a new scene starts on the
 * keyboard.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Vehicle;

public class InputSystemTests
{
    /// <summary>
    /// An unset preference acts like 0: arrows shown, wheel hidden. Type 1 shows the wheel and
    /// steers by it, and 3 hides both and steers by tilt. Types 2 and 7 leave both objects as they
    /// were, which is why 2 is tried with opposite starting states: wheel only stays wheel only,
    /// and arrows only stays arrows only.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, false, true, false, false)]
    [InlineData(0, true, false, false, true, false, false)]
    [InlineData(1, false, true, true, false, true, false)]
    [InlineData(3, true, true, false, false, false, true)]
    [InlineData(2, true, false, true, false, false, false)]
    [InlineData(2, false, true, false, true, false, false)]
    [InlineData(7, true, true, true, true, false, false)]
    public void The_stored_control_type_picks_the_shown_controls_and_the_steering_source(
        int? stored, bool wheelBefore, bool arrowsBefore, bool wheelAfter, bool arrowsAfter, bool wheelSteers, bool tiltSteers)
    {
        using var scene = new DriveTestScene(stored, wheelBefore, arrowsBefore);

        Assert.Equal(wheelAfter, scene.Wheel.ActiveSelf);
        Assert.Equal(arrowsAfter, scene.Arrows.ActiveSelf);
        Assert.Equal(wheelSteers, scene.Input.sWheelControl);
        Assert.Equal(tiltSteers, scene.Input.accelInput);
    }

    [Fact]
    public void The_vehicle_is_found_after_the_first_frame_and_auto_switch_turns_to_the_on_screen_controls()
    {
        using var scene = new DriveTestScene();
        Assert.Same(scene.Car, scene.Input.controller);
        Assert.Equal(InputType.Keyboard, scene.Input.controllType);

        // The added component gets `autoSwitch` before its first frame. The scene's own input,
        // which was never given the flag, shows above that the keyboard is otherwise kept.
        using var mobile = new DriveTestScene();
        var second = mobile.Input.GameObject.AddComponent<InputSystem>();
        second.autoSwitch = true;
        mobile.Frames(2);
        Assert.Equal(InputType.Mobile, second.controllType);
    }

    /// <summary>
    /// Down alone must never give a negative motor value: it brakes, with the motor at 0. Only
    /// after R does the up key, still held from the step before, drive the car at -1.
    /// </summary>
    [Fact]
    public void A_negative_vertical_axis_holds_the_hand_brake_with_no_motor_and_reversing_needs_r_first()
    {
        using var scene = new DriveTestScene();
        scene.Keys.Press(KeyCode.DownArrow);
        scene.Frames(10);
        Assert.True(scene.Input.handBrake);
        Assert.Equal(0f, scene.Input.motorInput);
        Assert.True(scene.Car.HandBrake);

        scene.Keys.Release(KeyCode.DownArrow);
        scene.Keys.Press(KeyCode.UpArrow);
        scene.Frames(10);
        Assert.False(scene.Input.handBrake);
        Assert.Equal(1f, scene.Car.MotorInput);

        // The gear changes after this frame's motor value is read, so reverse drive starts a frame later.
        scene.Keys.Tap(KeyCode.R);
        scene.Frames(2);
        Assert.True(scene.Input.reversing);
        Assert.Equal(-1f, scene.Car.MotorInput);
    }

    [Fact]
    public void A_tilt_inside_the_dead_zone_keeps_the_last_steering()
    {
        using var scene = new DriveTestScene(InputSystem.TILT);
        // The stored type only selects tilt as the steering source; the mobile mode is set as well
        // before the first reading is expected to reach the car.
        scene.Input.controllType = InputType.Mobile;
        scene.Keys.Acceleration = new Vector3(0.5f, 0f, 0f);
        scene.Frames(1);
        Assert.Equal(0.5f, scene.Car.SteerInput);

        // 0.15 falls inside the dead zone, so 0.5 must survive all three frames instead of
        // dropping to 0 or 0.15. The later -0.3 lies outside it and is taken over unchanged, sign
        // included.
        scene.Keys.Acceleration = new Vector3(0.15f, 0f, 0f);
        scene.Frames(3);
        Assert.Equal(0.5f, scene.Car.SteerInput);

        scene.Keys.Acceleration = new Vector3(-0.3f, 0f, 0f);
        scene.Frames(1);
        Assert.Equal(-0.3f, scene.Car.SteerInput);
    }

    [Fact]
    public void On_screen_buttons_release_only_on_the_mobile_controls_and_the_throttle_follows_the_gear()
    {
        using var scene = new DriveTestScene();
        var input = scene.Input;
        input.controllType = InputType.Mobile;
        // The gear is changed before the throttle is pressed, so full throttle arrives as -1.
        // `Steer(false)` is the left button and also gives -1.
        input.ToggleReversing();
        input.Throttle();
        input.Steer(false);
        input.Brake(true);
        scene.Frames(1);
        Assert.Equal(-1f, scene.Car.MotorInput);
        Assert.Equal(-1f, scene.Car.SteerInput);
        Assert.True(scene.Car.HandBrake);

        input.ThrottleRelease();
        input.SteerRelease();
        // No frame runs between the release calls and these checks, so releasing has to clear the
        // values at once.
        Assert.Equal(0f, input.motorInput);
        Assert.Equal(0f, input.steerInput);

        input.controllType = InputType.Keyboard;
        // Both values are set by hand and no frame follows, so only the release calls could change
        // them. On the keyboard they must not, and both stay at 1.
        input.motorInput = 1f;
        input.steerInput = 1f;
        input.ThrottleRelease();
        input.SteerRelease();
        Assert.Equal(1f, input.motorInput);
        Assert.Equal(1f, input.steerInput);
    }

    [Fact]
    public void The_reverse_picture_follows_the_gear()
    {
        using var scene = new DriveTestScene();
        // The two sprites are built alike, so only a check for the same reference can tell which
        // one is shown.
        var on = new Sprite(new Texture2D(2, 2), new Rect(0f, 0f, 2f, 2f));
        var off = new Sprite(new Texture2D(2, 2), new Rect(0f, 0f, 2f, 2f));
        var image = new GameObject("Reverse").AddComponent<Image>();
        scene.Input.reverseImage = image;
        scene.Input.reverseOnSprite = on;
        scene.Input.reverseOffSprite = off;

        scene.Input.ToggleReversing();
        Assert.Same(on, image.Sprite);
        scene.Input.ToggleReversing();
        Assert.Same(off, image.Sprite);
    }

    [Fact]
    public void H_sounds_the_horn_until_released_and_c_shows_the_next_camera()
    {
        using var scene = new DriveTestScene();
        // The scene never assigns `hornComponent`, so the input must have found the horn by
        // itself.
        var horn = scene.Input.hornComponent!;
        scene.Keys.Press(KeyCode.H);
        scene.Frames(2);
        Assert.True(horn.IsOn);
        scene.Keys.Release(KeyCode.H);
        scene.Frames(1);
        Assert.False(horn.IsOn);

        Assert.True(scene.Switcher.cameras[0].ActiveSelf);
        scene.Keys.Tap(KeyCode.C);
        scene.Frames(1);
        Assert.False(scene.Switcher.cameras[0].ActiveSelf);
        Assert.True(scene.Switcher.cameras[1].ActiveSelf);

        // With the lock on, C is tapped again and the index must stay at 1, where the first tap
        // left it.
        scene.Switcher.SwitchLocked = true;
        scene.Keys.Tap(KeyCode.C);
        scene.Frames(1);
        Assert.Equal(1, scene.Switcher.CurrentIndex);
    }
}
