/*
 * Drives the car through scripted keys and checks the outcome of the physics in wide ranges rather
 * than exact figures. Each test lets simulated seconds pass and then reads position, heading,
 * speed or wheel slip, so keys still held from an earlier step keep acting.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Game.Tests.Race.Vehicle;

public class VehicleControllerTests
{
    [Fact]
    public void The_car_rests_on_its_springs_drives_ahead_and_turns_right_with_right_steering()
    {
        using var scene = new DriveTestScene();
        scene.Seconds(1f);
        var rest = scene.Car.Transform.Position;
        Assert.InRange(rest.Y, 0.2f, 1f);

        scene.Keys.Press(KeyCode.UpArrow);
        scene.Seconds(2f);
        Assert.True(scene.Car.ForwardSpeed > 10f);
        Assert.True(scene.Car.Transform.Position.Z > rest.Z + 8f);

        scene.Keys.Press(KeyCode.RightArrow);
        scene.Seconds(0.5f);
        // For a level car, 0.2 means a heading turned about 11.5 degrees to the right. The height
        // check after it uses the same band as at rest, so the car must not have lifted off or
        // sunk while turning.
        Assert.True(scene.Car.Transform.Forward.X > 0.2f);
        Assert.InRange(scene.Car.Transform.Position.Y, 0.2f, 1f);
    }

    [Fact]
    public void The_hand_brake_stops_the_car_and_lets_the_wheels_slide()
    {
        using var scene = new DriveTestScene();
        scene.Keys.Press(KeyCode.UpArrow);
        scene.Seconds(2f);
        scene.Keys.Release(KeyCode.UpArrow);
        scene.Keys.Press(KeyCode.Space);
        scene.Keys.Press(KeyCode.RightArrow);
        var slid = false;
        // Slip may pass the limit only briefly, so every frame is checked, for up to half a
        // second, and the loop ends at the first slide. The hit is read only when the rear right
        // wheel touches the ground.
        for (var i = 0; i < 30 && !slid; i++)
        {
            scene.Frames(1);
            slid = scene.Car.wheels[3].GetGroundHit(out var hit) && MathF.Abs(hit.sidewaysSlip) > 0.07f;
        }
        Assert.True(slid);

        scene.Seconds(5f);
        Assert.InRange(scene.Car.ForwardSpeed, -0.1f, 0.1f);
    }
}
