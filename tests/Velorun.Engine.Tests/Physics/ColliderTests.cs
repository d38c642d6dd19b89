/*
 * Checks how colliders and rigid bodies map onto the physics library's bodies: bounds, reuse of
 * reserved bodies, attachment to a parent body, contact callbacks and triggers. Objects come from
 * the Box and Car helpers of PhysicsFixture, and a test advances the world with s.Steps. Results
 * are read from positions, raycasts, the library's body counts or the cars' contact reports. A
 * HeadlessScene must be open first, because the physics world is looked up from the current host.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void Bounds_enclose_the_scaled_and_turned_box()
    {
        using var s = new HeadlessScene();
        var box = Box("box", new Vector3(10f, 0f, 0f), new Vector3(2f, 1f, 4f));
        box.Center = new Vector3(0f, 0.5f, 0f);
        // The scale makes the size (2, 2, 4) and lifts the centre to 0.5 * 2 = 1. The quarter turn
        // about y then swaps x and z, which gives the expected (4, 2, 2).
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var bounds = box.Bounds;

        Assert.Equal(10f, bounds.Center.X, 4);
        Assert.Equal(1f, bounds.Center.Y, 4);
        Assert.Equal(4f, bounds.Size.X, 4);
        Assert.Equal(2f, bounds.Size.Y, 4);
        Assert.Equal(2f, bounds.Size.Z, 4);
    }

    [Fact]
    public void Bodies_reserved_ahead_serve_the_scenery_and_cars_that_come_later_and_stay_where_they_are()
    {
        using var s = new HeadlessScene();
        var world = PhysicsWorld.ForCurrentHost()!;
        Engine.Physics.ReserveBodies(2);
        // Taken after reserving, so the wall and the car created later must use up the two
        // reserved bodies without the library's total growing.
        var held = world.LibraryBodyCount;
        s.Steps(20);

        var wall = Box("wall", new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 1f));
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 20f));
        // At 20 units a second the car would be far beyond the wall at z = 20 by now. Staying
        // short of it shows that a reused body collides like a new one.
        s.Steps(100);

        Assert.Equal(held, world.LibraryBodyCount);
        Assert.Contains("enter wall", car.GetComponent<ContactRecorder>()!.Reports);
        Assert.True(car.Position.Z < 20f);
        Assert.Equal(new Vector3(0f, 0f, 20f), wall.Transform.Position);
    }

    [Fact]
    public void Free_bodies_wait_outside_the_step_until_a_car_or_scenery_takes_one_and_go_back_when_it_leaves()
    {
        using var s = new HeadlessScene();
        var world = PhysicsWorld.ForCurrentHost()!;
        // The baseline is measured and not assumed to be zero, and the later counts are compared
        // with it.
        var idle = world.LibraryActiveBodyCount;
        Engine.Physics.ReserveBodies(50);
        Assert.Equal(idle, world.LibraryActiveBodyCount);

        var wall = Box("wall", new Vector3(0f, 0f, 20f), new Vector3(4f, 2f, 1f));
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 20f));
        s.Steps(100);
        Assert.Contains("enter wall", car.GetComponent<ContactRecorder>()!.Reports);
        // Of the 50 reserved bodies only the two in use, wall and car, may take part in the step;
        // the others must cost nothing.
        Assert.True(world.LibraryActiveBodyCount <= idle + 2, world.LibraryActiveBodyCount + " bodies stepped");

        car.GameObject.SetActive(false);
        wall.GameObject.SetActive(false);
        // After both objects are switched off, the steps give their bodies the chance to leave the
        // simulation before the count is read.
        s.Steps(2);
        Assert.Equal(idle, world.LibraryActiveBodyCount);
    }

    [Fact]
    public void Cars_meeting_for_the_first_time_after_the_bodies_are_reserved_allocate_nothing()
    {
        using var s = new HeadlessScene();
        Engine.Physics.ReserveBodies(32);
        // One meeting first, so every code path has run once before the count starts.
        Car("first", new Vector3(-20f, 0f, 0f), new Vector3(0f, 0f, 10f), record: false);
        Car("first hit", new Vector3(-20f, 0f, 5f), Vector3.Zero, record: false);
        var movers = new List<Rigidbody>();
        for (var lane = 0; lane < 6; lane++)
        {
            // Lanes lie 10 apart so the groups do not touch each other. In each lane the mover
            // starts 30 units from the parked car, with a third car close behind that one, so a
            // first hit can lead to a second.
            var x = lane * 10f;
            movers.Add(Car("mover " + lane, new Vector3(x, 0f, 0f), new Vector3(0f, 0f, 10f), record: false));
            Car("parked " + lane, new Vector3(x, 0f, 30f), Vector3.Zero, record: false);
            Car("behind " + lane, new Vector3(x, 0f, 36f), Vector3.Zero, record: false);
        }
        // At 10 units a second this brings the movers only about 4 units forward, so the first
        // contacts fall inside the 200 counted steps.
        s.Steps(20);

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that the meetings took place. A mover that hit nothing would end near z = 44, and
        // a count of zero allocations would then say nothing about contacts.
        Assert.All(movers, m => Assert.True(m.Position.Z < 35f, m.GameObject.Name + " went through at " + m.Position.Z));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_along()
    {
        using var s = new HeadlessScene();
        var box = Box("crate", Vector3.Zero, Vector3.One);
        // Until now the collider stood alone as scenery. Adding the body must move the existing
        // shape over to it, or the ray at the old place would still hit.
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10f, 0f, 0f);

        s.Steps(50);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 20f));
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 0f, -5f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Scenery_parented_under_a_body_rides_with_it_and_the_other_scenery_stays()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(10f, 0f, 0f));
        // With the car's own collider off, the roof box is the only shape left on the moving body,
        // so the body must carry it without help from another shape.
        car.GetComponent<BoxCollider>()!.Enabled = false;
        var roofBox = Box("roof box", new Vector3(0f, 3f, 0f), Vector3.One);
        var post = Box("post", new Vector3(0f, 3f, 20f), Vector3.One);
        var sign = Box("sign", new Vector3(0f, 3f, 40f), Vector3.One);

        // Passing true keeps the world position, so after about 10 units of travel the box is
        // expected at (10, 3, 0), where the first ray looks.
        roofBox.Transform.SetParent(car.Transform, true);
        s.Steps(50);

        Assert.Same(car, roofBox.AttachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 3f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(roofBox, hit.Collider);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 3f, 10f), Vector3.UnitZ, out hit, 50f));
        Assert.Same(post, hit.Collider);
        // Starts beyond the post at z = 20, because a ray from further back would meet the post
        // first and never show whether the sign is still there.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 3f, 30f), Vector3.UnitZ, out hit, 50f));
        Assert.Same(sign, hit.Collider);
    }

    [Fact]
    public void A_contact_handlers_velocity_change_and_knock_stand_after_the_step()
    {
        using var s = new HeadlessScene();
        var a = Car("A", Vector3.Zero, new Vector3(0f, 0f, 20f));
        var b = Car("B", new Vector3(0f, 0f, 10f), Vector3.Zero);
        var knocked = false;
        // Runs while a contact is being reported, so what it sets competes with the result the
        // step works out for A. The handler's values must win: z is 5 and not the shared speed,
        // and the impulse adds -2500 / CarMass on x.
        a.GetComponent<ContactRecorder>()!.OnEnter = _ =>
        {
            knocked = true;
            a.Velocity = new Vector3(0f, 0f, 5f);
            a.AddForce(new Vector3(-2500f, 0f, 0f), ForceMode.Impulse);
        };

        s.Steps(30);

        Assert.True(knocked);
        Assert.Equal(-2500f / CarMass, a.Velocity.X, 3);
        Assert.Equal(5f, a.Velocity.Z, 3);
        // B still gets its normal share of the hit, half of A's 20, so the handler's change to A
        // must not alter the outcome for B.
        Assert.Equal(10f, b.Velocity.Z, 2);
    }

    [Fact]
    public void A_collider_turned_into_a_trigger_stops_pushing_and_reports_overlaps_instead()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 20f));
        var gate = Box("gate", new Vector3(0f, 1f, 10f), new Vector3(6f, 2f, 1f));
        // Set after the collider was created, so the change must reach a shape that already
        // exists. The car then passes through at unchanged speed and gets an enter and an exit
        // report.
        gate.IsTrigger = true;

        s.Steps(50);

        Assert.Equal(new[] { "trigger enter gate", "trigger exit gate" }, Reports(car));
        Assert.Equal(20f, car.Velocity.Z, 3);
    }

    [Fact]
    public void A_trigger_made_solid_again_right_in_front_of_a_car_stops_it()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var gate = Box("gate", new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 1f));
        gate.IsTrigger = true;
        // One step with the gate as a trigger makes the later change a real switch in a running
        // world. The car moves only about 0.2 units in it and does not reach the gate, so no
        // trigger report is expected.
        s.Steps(1);

        gate.IsTrigger = false;
        s.Steps(20);

        Assert.Equal(new[] { "enter gate" }, Reports(car));
        // Unhindered, the car would be at about z = 4 after 21 steps, so staying below 1 shows
        // that the gate holds it again.
        Assert.True(car.Position.Z < 1f, "car at " + car.Position.Z);
    }
}
