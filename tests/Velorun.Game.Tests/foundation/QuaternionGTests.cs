/*
 * Pins down the conventions of the quaternion type: the order of products, the sign and scale of
 * rotations, and what happens with degenerate or nearly equal inputs. Expected values come from
 * hand-computed turns of the axes, or from the matrix type and System.Numerics, so a change of
 * handedness or operand order shows up as a mismatch. Most comparisons allow a small tolerance
 * because the results pass through trigonometry and rounding.
 */
using System.Numerics;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class QuaternionGTests
{
    public static TheoryData<float, Vector3G> Rotations => new()
    {
        { 90f, Vector3G.up },
        { -35f, new Vector3G(1f, 2f, -0.5f) },
        { 170f, Vector3G.right },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotating_a_vector_agrees_with_the_matrix_and_with_the_engine(float angle, Vector3G axis)
    {
        var q = QuaternionG.AngleAxis(angle, axis);
        var v = new Vector3G(0.3f, -2f, 5f);

        var rotated = q * v;

        GeometryAssert.Near(Matrix4x4G.TRS(Vector3G.zero, q, Vector3G.one).MultiplyVector(v), rotated, 1e-4f);
        GeometryAssert.Near(Vector3.Transform(v, (Quaternion)q), rotated, 1e-4f);
        q.Rotate(v, out var o);
        Assert.Equal(rotated, o);
    }

    [Fact]
    public void A_product_rotates_by_its_right_operand_first()
    {
        var yaw = QuaternionG.AngleAxis(90f, Vector3G.up);
        var pitch = QuaternionG.AngleAxis(90f, Vector3G.right);
        var v = new Vector3G(0f, 0f, 1f);

        // Pitch takes (0,0,1) to (0,-1,0), which yaw about y leaves alone. In the other order yaw
        // takes it to (1,0,0), which pitch about x leaves alone, so the two results cannot be
        // confused.
        GeometryAssert.Near(yaw * (pitch * v), yaw * pitch * v);
        GeometryAssert.Near(new Vector3G(0f, -1f, 0f), yaw * pitch * v);
        GeometryAssert.Near(new Vector3G(1f, 0f, 0f), pitch * yaw * v);
    }

    [Fact]
    public void A_non_unit_quaternion_also_scales_what_it_rotates()
    {
        // Doubling the identity gives w = 2, and rotation multiplies by the quaternion twice, so
        // the vector grows by the squared length, 4.
        var q = QuaternionG.identity * 2f;

        Assert.Equal(new Vector3G(4f, 0f, 0f), q * Vector3G.right);
    }

    /// <summary>
    /// The third row has length 5, giving 3/5 and 4/5; the first two are too short to divide by and
    /// become the identity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 3f, 0f, 4f, 0f, 0.6f, 0f, 0.8f)]
    public void Normalize_falls_back_to_identity_for_a_degenerate_quaternion(
        float x, float y, float z, float w, float ex, float ey, float ez, float ew) =>
        GeometryAssert.Near(new QuaternionG(ex, ey, ez, ew), new QuaternionG(x, y, z, w).normalized);

    [Fact]
    public void AngleAxis_reads_back_as_the_angle_and_unit_axis_it_was_built_from()
    {
        var aa = QuaternionG.AngleAxis(60f, new Vector3G(0f, 0f, 3f)).angleAxis;

        Assert.Equal(60f, aa.angle, 3);
        GeometryAssert.Near(Vector3G.forward, aa.axis);
        Assert.Equal("(0, 0, 1, 60)", new AngleAxisG(60f, 0f, 0f, 1f).ToString());
    }

    [Fact]
    public void Slerp_ends_on_its_inputs_taking_the_shorter_arc()
    {
        var q0 = QuaternionG.AngleAxis(10f, Vector3G.up);
        var far = QuaternionG.AngleAxis(120f, Vector3G.up);
        // A quaternion and its negation describe the same rotation. Ending on far and not on
        // negated shows that Slerp flips the sign of an input to take the shorter arc.
        var negated = -far;

        GeometryAssert.Near(q0, QuaternionG.Slerp(q0, far, 0f));
        GeometryAssert.Near(far, QuaternionG.Slerp(q0, far, 1f));
        GeometryAssert.Near(far, QuaternionG.Slerp(q0, negated, 1f));
        GeometryAssert.Near(QuaternionG.AngleAxis(65f, Vector3G.up), QuaternionG.Slerp(q0, far, 0.5f));
    }

    [Fact]
    public void Slerp_of_close_inputs_blends_linearly_and_normalizes()
    {
        // A length of 2 makes the normalizing visible: at fraction 0 the result is the unit
        // identity, not q0 as given.
        var q0 = new QuaternionG(0f, 0f, 0f, 2f);
        var q1 = QuaternionG.AngleAxis(5f, Vector3G.up);

        GeometryAssert.Near(QuaternionG.identity, QuaternionG.Slerp(q0, q1, 0f));
        GeometryAssert.Near(q1, QuaternionG.Slerp(q0, q1, 1f), 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, 0.2f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void LookRotation_is_the_conjugate_of_the_rotation_facing_forward(float fx, float fy, float fz)
    {
        var forward = new Vector3G(fx, fy, fz);

        var q = QuaternionG.LookRotation(forward);

        // The inverse carries the forward axis onto the given direction, so q itself carries that
        // direction onto forward. Callers that want an object to face the direction need the
        // inverse.
        GeometryAssert.Near(forward.normalized, q.inverse * Vector3G.forward, 1e-4f);
        // The turned right axis stays level, so the rotation adds no roll.
        Assert.True((q.inverse * Vector3G.right).y is > -1e-4f and < 1e-4f);
    }

    [Fact]
    public void Integrate_turns_by_the_angular_velocity_over_the_step()
    {
        // A thousand steps of 0.001 at pi/2 per unit of time add up to a quarter turn about y,
        // taking right to (0,0,-1). The wider tolerance leaves room for the error that builds up
        // over the steps.
        var q = QuaternionG.identity;
        for (var i = 0; i < 1000; i++)
        {
            q = QuaternionG.Integrate(q, new Vector3G(0f, MathF.PI / 2f, 0f), 0.001f);
        }

        GeometryAssert.Near(new Vector3G(0f, 0f, -1f), q * Vector3G.right, 2e-3f);
    }
}
