/*
 * Plays a one-way race in the main scene through the driver and checks which of three camera views
 * is in use and what it shows. The constructor brings a test into the Racing state, where the view
 * index is 0; a test reaches another view by tapping C once per step. The framing tests share one
 * helper, which puts the car at the middle and both edges of the road and projects its collision
 * box through the camera. Slow motion is switched on by setting the run's fields directly.
 */
using Velorun.Cameras;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The race camera's views, switched from the in-race display as a player does.</summary>
public sealed class RaceCameraTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public RaceCameraTests()
    {
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        // Keys for the view are sent only after this state is reached; a race that never starts
        // fails here and not in a later assertion.
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f));
    }

    public void Dispose() => game.Dispose();

    private FollowPlayer Camera => game.Main.Race.Run.MainCamera!;

    [Fact]
    public void The_view_button_key_c_and_the_gamepad_cycle_the_three_views()
    {
        Assert.Equal(0, Camera.cameraIndex);
        game.Click(HudBuilder.CAMERA_SWITCH, settle: 3);
        Assert.Equal(1, Camera.cameraIndex);
        game.Tap(KeyCode.C);
        Assert.Equal(2, Camera.cameraIndex);
        // The third step wraps from index 2 back to 0.
        game.Tap(KeyCode.JoystickButton3);
        Assert.Equal(0, Camera.cameraIndex);
        Assert.Empty(game.LogLines.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_view_keeps_the_whole_car_on_the_screen_above_the_speed_panel_wherever_it_drives(int view)
    {
        // Views are reached from 0, so view 2 takes two taps and view 0 none.
        for (var i = 0; i < view; i++)
        {
            game.Tap(KeyCode.C);
        }
        AssertTheCarShowsWholeInEveryLane(view);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Slow_motion_keeps_the_view_in_use_so_the_camera_stays_out_of_the_traffic(int view)
    {
        for (var i = 0; i < view; i++)
        {
            game.Tap(KeyCode.C);
        }
        game.Frames(60);
        var run = game.Main.Race.Run;
        run.SlowmoRatio = 1f;
        run.slowmoed = true;
        game.Frames(90);

        // Shows that slow motion is still on after the 90 frames; otherwise the offsets below
        // could match only because it had ended.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(Camera.camModes[view].source, Camera.SourceOffset);
        Assert.Equal(Camera.camModes[view].target, Camera.TargetOffset);
        AssertTheCarShowsWholeInEveryLane(view);
    }

    // Every corner of the car's box is on the screen, and none is under the speed panel, out to the road's edges.
    private void AssertTheCarShowsWholeInEveryLane(int view)
    {
        var car = game.Main.Race.Run.player!;
        var camera = Camera.thisCam!;
        var speedPanel = game.Main.Screens.InGame.speedText!.Transform.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        var body = car.PlayerRigidbody!;
        foreach (var x in new[] { -PlayerMovement.MAX_XVAL, 0f, PlayerMovement.MAX_XVAL })
        {
            // Out to the road's edge, where a knock can put the car.
            car.CurrentLane = x < 0f ? 0 : x > 0f ? PlayerMovement.LAST_LANE : PlayerMovement.CENTRE_LANE;
            game.Frames(90);
            // The lane change is given 90 frames first, then X is set outright with Y and Z kept,
            // so the box is measured at the exact edge or centre.
            body.Position = new System.Numerics.Vector3(x, body.Position.Y, body.Position.Z);
            game.Frames(1);
            var box = car.GetComponent<BoxCollider>()!.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                // The low three bits of the number pick the signs on X, Y and Z: corner 5 is
                // binary 101, which gives +X, -Y, +Z.
                var p = box.Center + new System.Numerics.Vector3(
                    (corner & 1) == 0 ? -box.Extents.X : box.Extents.X,
                    (corner & 2) == 0 ? -box.Extents.Y : box.Extents.Y,
                    (corner & 4) == 0 ? -box.Extents.Z : box.Extents.Z);
                var v = camera.WorldToViewportPoint(p);
                // Depth is checked too, because a point behind the camera can still project to X
                // and Y between 0 and 1.
                Assert.True(v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, "view " + view + " at x " + x + ": a corner at " + v);
                var s = camera.WorldToScreenPoint(p);
                // A corner left or right of the panel may be at any height. One within its width
                // must clear its top by 5% of the screen's height, 36 pixels on a screen 720 high;
                // Y grows upwards.
                var besidePanel = s.X < speedPanel.X || s.X > speedPanel.X + speedPanel.Width;
                Assert.True(besidePanel || s.Y > speedPanel.Y + speedPanel.Height + 0.05f * Screen.Height,
                    "view " + view + " at x " + x + ": a corner at " + s + " behind the speed panel " + speedPanel);
            }
        }
    }

    [Fact]
    public void In_slow_motion_the_view_button_and_keys_do_nothing()
    {
        var run = game.Main.Race.Run;
        run.SlowmoRatio = 1f;
        run.slowmoed = true;
        Assert.False(Camera.cameraSwitchBtn!.Interactable);

        game.Input.Click(Camera.cameraSwitchBtn.RectTransform.ScreenRect.Center);
        game.Frames(3);
        game.Tap(KeyCode.C);

        Assert.Equal(0, Camera.cameraIndex);
        run.slowmoed = false;
        // The same key works again once the flag drops, which ties the ignored tap above to slow
        // motion.
        Assert.True(Camera.cameraSwitchBtn.Interactable);
        game.Tap(KeyCode.C);
        Assert.Equal(1, Camera.cameraIndex);
    }
}
