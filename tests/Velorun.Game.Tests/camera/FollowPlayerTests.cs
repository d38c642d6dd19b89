/*
 * Checks the race camera's position, view switches, slow motion, pause and shake against the
 * numbers held in its camModes. Each test builds its own scene through Scene(), which hooks a
 * driver to the camera, starts the race and lets a second pass. The tests then change the camera,
 * run or clock, advance time, and read the camera's public state. The waits are chosen around the
 * 0.7-second easing of a view switch, so changing that length means changing them too.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Game.Tests.Race;

namespace Velorun.Game.Tests.Cameras;

public class FollowPlayerTests
{
    /// <summary>Runs the follow step after each frame's updates, as the camera's state machine does.</summary>
    private sealed class FollowDriver : Behaviour
    {
        public FollowPlayer? Camera;

        /// <summary>
        /// LateUpdate runs after the frame's updates, so the follow step sees where the car ended
        /// up. The null check covers the time between AddComponent returning and Camera being set.
        /// </summary>
        protected override void LateUpdate() => Camera?.OnFollowCharaExec(0f);
    }

    private static RaceTestScene Scene()
    {
        var scene = new RaceTestScene();
        scene.Camera.GameObject.AddComponent<FollowDriver>().Camera = scene.Camera;
        scene.StartRace();
        scene.Seconds(1);
        return scene;
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    [InlineData(2, 2)]
    public void View_indices_from_three_on_wrap_to_the_first(int set, int stored)
    {
        // An index past 2 goes to 0 and is not taken modulo 3: 7 gives 0, where a modulo would
        // give 1.
        using var scene = Scene();
        scene.Camera.cameraIndex = set;
        Assert.Equal(stored, scene.Camera.cameraIndex);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.8f)]
    [InlineData(2, 0.8f)]
    public void The_first_view_stays_on_the_centre_line_and_the_others_follow_most_of_the_sideways_position(int view, float share)
    {
        using var scene = Scene();
        scene.Camera.cameraIndex = view;
        scene.Camera.ChangeCamera();
        // A full second outlasts the easing, so only the view's settled offset is left to measure.
        scene.Seconds(1);
        var car = scene.Car;
        car.PlaceAt(new Vector3(5f, 0f, car.Transform.Position.Z));
        scene.Frames(1);

        // The camera follows the car where it is drawn, between its last two physics steps.
        var mode = scene.Camera.camModes[view];
        var drawn = car.PlayerRigidbody!.DrawnPosition;
        // With the car drawn at X = 5, views 1 and 2 should sit at 0.8 * 5 = 4 plus the view's own
        // X offset, and view 0 at the offset alone.
        var expectedX = share * drawn.X + mode.source.X;
        Assert.Equal(expectedX, scene.Camera.Transform.Position.X, 2);
        Assert.Equal(drawn.Z + mode.source.Z, scene.Camera.Transform.Position.Z, 1);
        Assert.Equal(mode.foV, scene.Camera.thisCam!.FieldOfView);
    }

    [Fact]
    public void A_view_switch_eases_for_seven_tenths_of_a_second_and_three_switches_come_back()
    {
        using var scene = Scene();
        scene.Camera.ChangeCameraMode();
        // 0.65 s falls just short of the 0.7 s easing, and the next 0.1 s takes it to 0.75 s, just
        // past it.
        scene.Seconds(0.65);
        Assert.True(scene.Camera.IsInterpolating);
        scene.Seconds(0.1);
        Assert.False(scene.Camera.IsInterpolating);
        Assert.Equal(scene.Camera.camModes[1].source, scene.Camera.SourceOffset);

        scene.Camera.ChangeCameraMode();
        // No frame runs between these two calls, so the index must go 1, 2, 0 even when a switch
        // comes before the last one has eased.
        scene.Camera.ChangeCameraMode();
        scene.Seconds(1);
        Assert.Equal(0, scene.Camera.cameraIndex);
        Assert.Equal(scene.Camera.camModes[0].source, scene.Camera.SourceOffset);
        Assert.Equal(scene.Camera.camModes[0].target, scene.Camera.TargetOffset);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Slow_motion_halves_time_and_keeps_the_view_in_use_and_its_field_of_view(int view)
    {
        using var scene = Scene();
        scene.Camera.cameraIndex = view;
        scene.Camera.ChangeCamera();
        scene.Seconds(1);
        scene.Run.SlowmoRatio = 1f;
        scene.Run.slowmoed = true;
        Assert.Equal(0.5f, Engine.Time.TimeScale);

        // Long enough to expose a change of view: even at half speed, 1.5 s gives 0.75 s of
        // easing.
        scene.Seconds(1.5);
        Assert.Equal(scene.Camera.camModes[view].source, scene.Camera.SourceOffset);
        Assert.Equal(scene.Camera.camModes[view].target, scene.Camera.TargetOffset);
        Assert.Equal(scene.Camera.camModes[view].foV, scene.Camera.thisCam!.FieldOfView);

        scene.Run.slowmoed = false;
        Assert.Equal(1f, Engine.Time.TimeScale);
        scene.Seconds(0.75);
        Assert.Equal(scene.Camera.camModes[view].source, scene.Camera.SourceOffset);
    }

    [Fact]
    public void While_the_game_clock_is_paused_the_camera_follows_but_the_easing_stands_still()
    {
        using var scene = Scene();
        scene.Camera.ChangeCameraMode();
        scene.Seconds(0.1);
        scene.Master.Pause();
        var halfway = scene.Camera.SourceOffset;
        // Two seconds would finish the easing several times over, so an unchanged offset shows
        // that it waits for the game clock.
        scene.Seconds(2);
        Assert.True(scene.Camera.IsInterpolating);
        Assert.Equal(halfway, scene.Camera.SourceOffset);
        scene.Master.Resume();
        scene.Seconds(0.5);
        Assert.Equal(scene.Camera.camModes[1].source, scene.Camera.SourceOffset);
    }

    [Fact]
    public void A_weaker_shake_is_ignored_and_a_stronger_one_replaces_the_running_one()
    {
        using var scene = Scene();
        scene.Camera.StartShakeCamera(new FollowPlayer.ShakeData(1f, 0.5f, 0f));
        scene.Frames(2);
        Assert.Equal(0.5f, scene.Camera.NoiseStrength);
        scene.Camera.StartShakeCamera(new FollowPlayer.ShakeData(1f, 0.2f, 0f));
        scene.Frames(2);
        Assert.Equal(0.5f, scene.Camera.NoiseStrength);
        scene.Camera.StartShakeCamera(new FollowPlayer.ShakeData(0.5f, 0.8f, 0f));
        scene.Frames(2);
        Assert.Equal(0.8f, scene.Camera.NoiseStrength);
        // The 0.8 shake was given 0.5 and the first one 1, so silence after 0.6 s shows that the
        // replacement brought its own duration along with its strength.
        scene.Seconds(0.6);
        Assert.Equal(0f, scene.Camera.NoiseStrength);
    }
}
