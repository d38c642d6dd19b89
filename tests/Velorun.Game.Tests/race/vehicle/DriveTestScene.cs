/*
 * Sets up a small drivable world for the vehicle tests. The constructor puts preferences in memory
 * and stores the control type before any component exists, then builds the ground, the car and the
 * input object, and runs two frames so the components have started by the time a test gets the
 * scene. Tests then change `Keys`, advance time with `Frames` or `Seconds`, and read the results
 * from `Car` and `Input`.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Vehicle;

/// <summary>
/// A flat ground box, a four-wheeled car on it and the driving input with its horn, camera switcher, steering wheel
/// and arrow buttons, on a headless host with scripted input and an empty in-memory preference store.
/// </summary>
public sealed class DriveTestScene : IDisposable
{
    /// <summary>
    /// A null control type leaves the preference unset, which is a different case from storing 0.
    /// The two flags set what is visible before the input first runs, so a test can tell a control
    /// that was switched from one left alone.
    /// </summary>
    public DriveTestScene(int? controlType = null, bool wheelShown = false, bool arrowsShown = false)
    {
        PlayerPrefs.UseMemory();
        if (controlType is { } stored)
        {
            PlayerPrefs.SetInt(InputSystem.CONTROL_TYPE, stored);
        }
        // `Keys` is already set here, because property initialisers run before the constructor
        // body.
        Host = new GameHost(new ManualClock(), Keys);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(400f, 1f, 400f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Car = BuildCar(Vector3.Zero);

        var inputObject = new GameObject("Input");
        inputObject.AddComponent<Horn>().source = inputObject.AddComponent<AudioSource>();
        inputObject.GetComponent<AudioSource>()!.Clip = AudioClip.Create("horn", new float[4410], 1, 44100);
        Switcher = inputObject.AddComponent<VehicleCameraSwitcher>();
        Switcher.cameras = new[] { new GameObject("Chase"), new GameObject("Bonnet"), new GameObject("Far") };
        Wheel = new GameObject("Steering Wheel");
        Wheel.SetActive(wheelShown);
        Arrows = new GameObject("Arrow Buttons");
        Arrows.SetActive(arrowsShown);
        Input = inputObject.AddComponent<InputSystem>();
        Input.sWheel = Wheel;
        Input.arrowKeys = Arrows;
        Host.StepFrames(2);
    }

    public GameHost Host { get; }

    public ScriptedInput Keys { get; } = new();

    public VehicleController Car { get; }

    public InputSystem Input { get; }

    public VehicleCameraSwitcher Switcher { get; }

    public GameObject Wheel { get; }

    public GameObject Arrows { get; }

    public static VehicleController BuildCar(Vector3 position)
    {
        var car = new GameObject("Car") { Tag = "Player" };
        car.Transform.Position = position + new Vector3(0f, 0.6f, 0f);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.8f, 4f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        var controller = car.AddComponent<VehicleController>();
        var wheels = new VehicleWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel " + i);
            w.Transform.SetParent(car.Transform, false);
            // Even indices go left and odd ones right; 0 and 1 are in front, 2 and 3 behind. Wheel
            // 3 is therefore the rear right one, at (0.8, 0, -1.3).
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            wheels[i] = w.AddComponent<VehicleWheel>();
        }
        controller.wheels = wheels;
        return controller;
    }

    public void Frames(int count) => Host.StepFrames(count);

    /// <summary>
    /// Counts 60 frames to the second, so 0.5 becomes 30 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds * 60f));

    public void Dispose() => Host.Dispose();
}
