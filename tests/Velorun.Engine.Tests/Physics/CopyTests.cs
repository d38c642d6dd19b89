/*
 * Checks that physics bodies follow their objects through copying, deactivation and removal. Cars
 * come either from CarTemplate, through Instantiate, or from the fixture's Car; the tests then
 * advance by 0.02 s steps and compare positions, velocities and contact reports with hand-worked
 * values. At 10 m/s, five steps are exactly 1 m, which is the unit behind most of the expected
 * positions.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class CopyTests
{
    private static GameObject CarTemplate()
    {
        var template = GameObject.CreateTemplate("car");
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Centre is left unset, unlike in the fixture's Car; the copies still meet squarely
        // because they share the same height.
        template.AddComponent<BoxCollider>().Size = CarSize;
        template.AddComponent<ContactRecorder>();
        return template;
    }

    [Fact]
    public void Copies_of_a_template_each_move_and_collide_with_their_own_body()
    {
        using var s = new HeadlessScene();
        var template = CarTemplate();
        var a = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rigidbody>()!;
        var b = EngineObject.Instantiate(template, new Vector3(0f, 0f, 10f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        a.Velocity = new Vector3(0f, 0f, 20f);

        s.Steps(50);

        // Both sides report the contact, and the copies carry the template's plain name with no
        // suffix.
        Assert.Equal(new[] { "enter car" }, Reports(a));
        Assert.Equal(new[] { "enter car" }, Reports(b));
        // Equal masses share the speed: (20 + 0) / 2 = 10. The template must show neither the
        // velocity nor the movement of its copies.
        Assert.Equal(10f, a.Velocity.Z, 2);
        Assert.Equal(10f, b.Velocity.Z, 2);
        Assert.Equal(Vector3.Zero, template.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_live_car_starts_with_its_velocity_and_a_body_of_its_own()
    {
        using var s = new HeadlessScene();
        var original = Car("car", Vector3.Zero, new Vector3(0f, 0f, 10f));
        s.Steps(5);

        // Placed 6 m to the side of cars 2 m wide, so the two never touch and any change in the
        // original's motion would come from a shared body.
        var copy = EngineObject.Instantiate(original.GameObject, new Vector3(6f, 0f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
        copy.Velocity = new Vector3(0f, 0f, -10f);
        s.Steps(5);

        Assert.Equal(10f, original.Velocity.Z, 3);
        Assert.Equal(-10f, copy.Velocity.Z, 3);
        Assert.Equal(2f, original.Position.Z, 3);
        Assert.Equal(-1f, copy.Position.Z, 3);
        EngineObject.DestroyImmediate(copy.GameObject);
        s.Steps(5);
        // Destroying the copy must leave the original's body running: it goes on from 2 to 3.
        Assert.Equal(3f, original.Position.Z, 3);
    }

    [Fact]
    public void A_body_keeps_its_velocity_while_deactivated_and_moves_on_when_back()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 10f));
        s.Steps(5);
        car.GameObject.SetActive(false);
        s.Steps(5);
        // The five inactive steps add no distance; the position is still that of the first five.
        Assert.Equal(1f, car.Position.Z, 3);

        car.GameObject.SetActive(true);
        s.Steps(5);

        Assert.Equal(2f, car.Position.Z, 3);
        Assert.Equal(10f, car.Velocity.Z, 3);
    }

    [Fact]
    public void Removing_the_body_leaves_its_collider_behind_as_scenery()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var box = car.GetComponent<BoxCollider>()!;
        s.Steps(5);

        // Destroys the Rigidbody component only, so the object and its collider remain.
        EngineObject.Destroy(car);
        s.Steps(5);

        Assert.Null(box.AttachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 0.5f, -10f), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        // The car stopped at z = 1 and its rear face is 2 m behind, at -1, which is 9 m from the
        // ray's start at -10.
        Assert.Equal(9f, hit.Distance, 3);
    }
}
