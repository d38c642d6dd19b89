/*
 * Runs the free-drive scene headless and checks driving, pausing, the touch controls, the garage
 * door and the trailer. The nested Scene sets up preferences, host and log capture, builds the
 * scene and steps two frames. A test then feeds scripted keys or moves the car's body, advances
 * time with Seconds and reads the scene's state. Preferences, log sinks and game statics are
 * shared by the whole process, so each test must dispose its Scene.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Game.Tests.Content.FreeDrive;

public class FreeDriveSceneTests
{
    private sealed class Scene : IDisposable
    {
        public Scene(int? controlType = null, bool touch = false)
        {
            // Preferences move to memory first, and the control choice is stored before the scene
            // is built, so that it is in place whenever the scene reads it. With no controlType
            // given, nothing is stored.
            PlayerPrefs.UseMemory();
            if (controlType is { } stored)
            {
                PlayerPrefs.SetInt(InputSystem.CONTROL_TYPE, stored);
            }
            Host = new GameHost(new ManualClock(), Keys);
            Log.AddSink(LogLines);
            Drive = FreeDriveSceneBuilder.Build(touch);
            Host.StepFrames(2);
        }

        public GameHost Host { get; }
        /// <summary>
        /// Initialisers run before the constructor body, so the keys and the log sink exist by the
        /// time the host and the log are given them.
        /// </summary>
        public ScriptedInput Keys { get; } = new();
        public CapturingLogSink LogLines { get; } = new();
        public FreeDriveSceneBuilder.FreeDriveScene Drive { get; }

        /// <summary>
        /// Counts 60 frames to the second: 3.2 s is 192 frames, 0.1 s is 6.
        /// </summary>
        public void Seconds(float s) => Host.StepFrames((int)MathF.Round(s * 60f));

        public void Dispose()
        {
            Log.RemoveSink(LogLines);
            Host.Dispose();
            GameStatics.ResetStaticsForTests();
        }
    }

    [Fact]
    public void The_keyboard_drives_the_car_and_the_pause_menu_stops_time_after_the_opening_fade()
    {
        using var scene = new Scene();
        Assert.Same(scene.Drive.Car, scene.Drive.Input.controller);
        Assert.False(scene.Drive.Pause.mobileControlls!.ActiveSelf);
        Assert.True(scene.Drive.Pause.startFade!.ActiveSelf);

        var start = scene.Drive.Car.Transform.Position;
        scene.Keys.Press(KeyCode.W);
        // Long enough both to cover the 15 m and to outlast the opening fade, which was still
        // showing above.
        scene.Seconds(3.2f);
        Assert.True(scene.Drive.Car.Transform.Position.Z > start.Z + 15f);
        Assert.False(scene.Drive.Pause.startFade.ActiveSelf);

        scene.Keys.Tap(KeyCode.Escape);
        scene.Seconds(0.1f);
        Assert.True(scene.Drive.Pause.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        scene.Keys.Tap(KeyCode.Escape);
        scene.Seconds(0.1f);
        Assert.False(scene.Drive.Pause.PauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    public void Touch_controls_show_the_wheel_or_the_arrows_by_the_stored_choice(int stored, bool wheel, bool arrows)
    {
        using var scene = new Scene(stored, touch: true);
        Assert.Equal(InputType.Mobile, scene.Drive.Input.controllType);
        Assert.True(scene.Drive.Pause.mobileControlls!.ActiveSelf);
        Assert.Equal(wheel, scene.Drive.Input.sWheel!.ActiveSelf);
        Assert.Equal(arrows, scene.Drive.Input.arrowKeys!.ActiveSelf);
    }

    [Fact]
    public void Driving_into_the_garage_opens_its_door_and_the_trailer_hitches_when_the_car_reaches_its_nose()
    {
        using var scene = new Scene();
        var body = scene.Drive.Car.GetComponent<Rigidbody>()!;
        var door = scene.Drive.GarageDoor;
        // The car is set down 3 m short of the door, not driven there, so the door has to react to
        // where the car is.
        body.Position = door.Transform.Position + new Vector3(0f, 0.3f, -3f);
        scene.Seconds(2f);
        var leaf = door.anim!.target!;
        Assert.True(leaf.LocalPosition.Y > 4f);

        Assert.False(scene.Drive.Trailer.isActive);
        // Five metres ahead of the trailer along Z, the spot at which it hitches.
        body.Position = scene.Drive.Trailer.Transform.Position + new Vector3(0f, 0.3f, 5f);
        scene.Seconds(0.2f);
        Assert.True(scene.Drive.Trailer.isActive);
        scene.Keys.Press(KeyCode.UpArrow);
        scene.Seconds(2f);
        // The gap was about 5 m at the hitching. Still finding 4 to 6.5 m after two seconds of
        // driving shows that the trailer is being towed, not left behind.
        var gap = Vector3.Distance(scene.Drive.Trailer.Transform.Position, body.Position);
        Assert.InRange(gap, 4f, 6.5f);
    }
}
