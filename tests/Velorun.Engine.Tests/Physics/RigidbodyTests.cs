/*
 * Checks how bodies move under velocity, forces, gravity, drag and constraints, and what they
 * report when they touch. Every test builds its bodies in a HeadlessScene, advances it with Steps
 * and then compares velocity, position or the texts that Reports returns for a car. With the usual
 * fixed step of 0.02 s, fifty steps make one second, and most expected numbers rest on that. The
 * cars behave as boxes 2 m wide and 4 m long, so two in line touch when their centres are 4 m
 * apart.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_car_driven_into_another_reports_one_enter_on_each_and_both_share_the_momentum()
    {
        using var s = new HeadlessScene();
        var a = Car("A", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f));
        var b = Car("B", new Vector3(0f, 0f, 10f), Vector3.Zero);

        // The gap is 10 - 4 = 6 m and closes at 20 m/s in 0.3 s, about 15 steps. The cars then
        // stay together for the rest of the second, during which no second enter and no exit may
        // appear.
        s.Steps(50);

        Assert.Equal(new[] { "enter B" }, Reports(a));
        Assert.Equal(new[] { "enter A" }, Reports(b));
        // Equal masses, no bounce: both end at half the speed, and the handlers already saw it.
        Assert.Equal(10f, a.Velocity.Z, 2);
        Assert.Equal(10f, b.Velocity.Z, 2);
        Assert.Equal(10f, a.GetComponent<ContactRecorder>()!.VelocityAtEnter.Z, 2);
        // The normal points from the other car towards this one.
        Assert.True(a.GetComponent<ContactRecorder>()!.NormalAtEnter.Z < -0.9f);
        Assert.True(b.GetComponent<ContactRecorder>()!.NormalAtEnter.Z > 0.9f);
        // Compared without a tolerance: a contact must not lift or turn a car even by a rounding
        // error.
        Assert.Equal(0f, a.Position.Y);
        Assert.Equal(Quaternion.Identity, a.Rotation);
    }

    [Fact]
    public void Cars_that_part_again_report_one_exit_on_each()
    {
        using var s = new HeadlessScene();
        var a = Car("A", Vector3.Zero, new Vector3(0f, 0f, 20f));
        var b = Car("B", new Vector3(0f, 0f, 10f), Vector3.Zero);
        s.Steps(30);
        // By now the cars have met and move on together at about 10 m/s. Sending A backwards opens
        // the gap at some 15 m/s, so the exit comes well within the next 30 steps.
        a.Velocity = new Vector3(0f, 0f, -5f);
        s.Steps(30);

        Assert.Equal(new[] { "enter B", "exit B" }, Reports(a));
        Assert.Equal(new[] { "enter A", "exit A" }, Reports(b));
    }

    /// <summary>
    /// At 150 m/s a car covers 3 m per step, so it could sink deep into the other between two
    /// steps. With 1.5 m sideways the 2 m wide boxes overlap by only 0.5 m, which makes a glancing
    /// hit that could easily be lost and found again.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(100f, 1.5f)]
    [InlineData(60f, 0.5f)]
    public void A_fast_car_hitting_a_slower_one_squarely_or_grazing_reports_exactly_one_enter_on_each(float speed, float sideways)
    {
        using var s = new HeadlessScene();
        var a = Car("A", new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, speed));
        var b = Car("B", new Vector3(sideways, 0f, 0f), new Vector3(0f, 0f, 10f));

        s.Steps(50);

        // Exits are allowed here, since the cars may separate afterwards; a second enter is not.
        Assert.Single(Reports(a), r => r == "enter B");
        Assert.Single(Reports(b), r => r == "enter A");
        Assert.Equal("enter B", Reports(a)[0]);
    }

    /// <summary>
    /// The centres are 2 m plus the gap apart, so the gap is the free space between the sides, down
    /// to 5 cm. Both speeds carry A past B within the second.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 50f)]
    [InlineData(1f, 150f)]
    public void Cars_passing_close_in_neighbouring_lanes_report_nothing(float gap, float speed)
    {
        using var s = new HeadlessScene();
        var a = Car("A", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, speed));
        var b = Car("B", new Vector3(2f + gap, 0f, 0f), new Vector3(0f, 0f, 10f));

        s.Steps(50);

        Assert.Empty(Reports(a));
        Assert.Empty(Reports(b));
        // Catches a contact that slowed the car without reporting anything.
        Assert.Equal(speed, a.Velocity.Z, 3);
    }

    [Fact]
    public void A_body_with_frozen_height_and_rotation_takes_an_off_centre_impulse_without_turning_or_rising()
    {
        using var s = new HeadlessScene();
        var car = Car("car", new Vector3(3f, 0.5f, 0f), Vector3.Zero);
        car.UseGravity = true;
        s.Steps(1);

        // Away from the centre the push would turn a free body, and its 800 upward part would lift
        // it. Only the sideways 2500 may take effect, and the velocity must show it before the
        // next step.
        car.AddForceAtPosition(new Vector3(2500f, 800f, 0f), car.Position + new Vector3(-1f, 1.4f, 1.9f), ForceMode.Impulse);
        Assert.Equal(2500f / CarMass, car.Velocity.X, 3);
        s.Steps(25);

        Assert.Equal(0.5f, car.Position.Y);
        Assert.Equal(0f, car.Velocity.Y);
        Assert.Equal(Quaternion.Identity, car.Rotation);
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
        Assert.Equal(Vector3.Zero, car.AngularVelocity);
        // Start plus speed times 25 steps of 0.02 s, which is 0.5 s.
        Assert.Equal(3f + 2500f / CarMass * 0.5f, car.Position.X, 2);
    }

    /// <summary>
    /// With a mass of 2 and a push of 4: Impulse gives 4 / 2 = 2, VelocityChange 4, Force 4 / 2 *
    /// 0.02 = 0.04 and Acceleration 4 * 0.02 = 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float expectedChange)
    {
        using var s = new HeadlessScene();
        var go = new GameObject("ball");
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2f;
        rb.UseGravity = false;
        s.Steps(1);

        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        s.Steps(1);

        // Force and acceleration act over one 0.02 s step; impulse and velocity change at once.
        Assert.Equal(expectedChange, rb.Velocity.X, 4);
    }

    [Fact]
    public void Velocity_along_a_frozen_axis_is_dropped_and_the_axis_stays_put()
    {
        using var s = new HeadlessScene();
        var car = Car("car", new Vector3(0f, 2f, 0f), new Vector3(1f, 5f, 3f));
        car.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // Set again now that the constraints are in place, so a value assigned under them is
        // tested. Z is the one free axis and gains 3 * 10 * 0.02 = 0.6 m.
        car.Velocity = new Vector3(1f, 5f, 3f);
        s.Steps(10);

        Assert.Equal(new Vector3(0f, 0f, 3f), car.Velocity);
        Assert.Equal(0f, car.Position.X);
        Assert.Equal(2f, car.Position.Y);
        Assert.Equal(0.6f, car.Position.Z, 4);
    }

    [Fact]
    public void Gravity_pulls_a_free_body_and_leaves_one_without_gravity_alone()
    {
        using var s = new HeadlessScene();
        var falling = new GameObject("falling").AddComponent<Rigidbody>();
        var floating = new GameObject("floating").AddComponent<Rigidbody>();
        floating.UseGravity = false;
        s.Steps(51);

        Assert.InRange(falling.Velocity.Y, -9.9f, -9.7f);
        // A fall of about one second covers close to 5 m under 9.81 m/s², so this bound leaves
        // room for how the steps add up. Reading the transform also shows that it follows the
        // body.
        Assert.True(falling.Transform.Position.Y < -4f);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Fact]
    public void Drag_takes_the_same_share_per_second_after_the_fixed_step_changes()
    {
        using var s = new HeadlessScene();
        var rb = new GameObject("car").AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 1f;
        s.Steps(1);
        Time.FixedDeltaTime = 0.01f;
        rb.Velocity = new Vector3(0f, 0f, 10f);

        // Steps(50) still advances one second, which now holds 100 fixed steps of 0.01 s, not 50.
        s.Steps(50);

        // 100 steps of 1 % each; keeping the old 2 % factor would leave 1.33 m/s.
        Assert.Equal(10f * MathF.Pow(0.99f, 100), rb.Velocity.Z, 1);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(0f, 0f, 10f));
        s.Steps(5);

        car.Transform.Position = new Vector3(4f, 0f, 100f);
        s.Steps(1);

        // The new place is taken over before the step moves the body, so one step at 10 m/s adds
        // 0.2 m to the 100. The teleport itself must not count as speed.
        Assert.Equal(new Vector3(4f, 0f, 100.2f), car.Position);
        Assert.Equal(10f, car.Velocity.Z, 3);
    }

    [Fact]
    public void A_car_set_to_a_new_rotation_is_hit_at_once_where_its_box_now_lies()
    {
        using var s = new HeadlessScene();
        var turned = Car("turned", Vector3.Zero, Vector3.Zero);
        // Beside the car's first box, inside the box it has once turned a quarter.
        var other = Car("other", new Vector3(1.5f, 0f, -30f), new Vector3(0f, 0f, 10f));
        s.Steps(1);

        turned.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // At x = 1.8 the ray misses the unturned box, which ends at x = 1, and meets the turned
        // one, which reaches x = 2 and has its near face at z = -1, 9 m away. No step runs first,
        // so the query must use the new rotation at once.
        Assert.True(Engine.Physics.Raycast(new Vector3(1.8f, 0.5f, -10f), Vector3.UnitZ, out var hit, 20f, Engine.Physics.AllLayers));
        Assert.Same(turned, hit.Rigidbody);
        Assert.Equal(9f, hit.Distance, 2);
        // The other car's front starts at z = -28 and needs 2.7 s at 10 m/s to reach that face, so
        // 150 steps (3 s) are enough.
        s.Steps(150);
        Assert.Equal(new[] { "enter turned" }, Reports(other));
    }

    [Fact]
    public void A_kinematic_body_travels_to_its_move_target_and_pushes_a_dynamic_one_without_being_pushed()
    {
        using var s = new HeadlessScene();
        var pusher = Car("pusher", Vector3.Zero, Vector3.Zero);
        pusher.IsKinematic = true;
        var pushed = Car("pushed", new Vector3(0f, 0f, 4.5f), Vector3.Zero);
        s.Steps(1);

        for (var i = 1; i <= 20; i++)
        {
            // One target per step, each 0.2 m further on, moves the pusher at 10 m/s. The 0.5 m
            // gap closes in the third step, and contact lasts from then on.
            pusher.MovePosition(new Vector3(0f, 0f, 0.2f * i));
            s.Steps(1);
        }

        Assert.Equal(4f, pusher.Position.Z, 4);
        // Boxes that only just touch would have centres 4 m apart, at z = 8; the lower bound
        // tolerates some overlap while still proving a push from 4.5.
        Assert.True(pushed.Position.Z > 6f, "pushed to " + pushed.Position.Z);
        Assert.Equal(new[] { "enter pushed" }, Reports(pusher));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_without_reports()
    {
        using var s = new HeadlessScene();
        Engine.Physics.IgnoreLayerCollision(LayerMask.PlayerLayer, LayerMask.Traffic);
        var a = Car("A", Vector3.Zero, new Vector3(0f, 0f, 20f), LayerMask.PlayerLayer);
        // Made without a layer, so this test relies on Car putting it on Traffic by default.
        var b = Car("B", new Vector3(0f, 0f, 10f), Vector3.Zero);

        s.Steps(50);

        Assert.Empty(Reports(a));
        Assert.Equal(20f, a.Velocity.Z, 3);
        // Asked with the layers swapped: ignoring a pair holds in both orders, and Traffic against
        // itself stays unaffected.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(LayerMask.Traffic, LayerMask.PlayerLayer));
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(LayerMask.Traffic, LayerMask.Traffic));
        Assert.Equal(0f, b.Velocity.Z);
    }
}
