/*
 * Checks Matrix4x4G, a transform whose rows hold the three axes and the position, so that a point
 * is multiplied as a row. Most tests build a matrix with TRS and compare its axes, the points it
 * maps or its inverse with values worked out by hand. Others compare it with the engine's
 * Matrix4x4 through the conversions. Tests that change a matrix in place work on a copy where the
 * unchanged value is still needed.
 */
using System.Numerics;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class Matrix4x4GTests
{
    private static readonly Vector3G Up = Vector3G.up;

    /// <summary>
    /// Each row gives position, angle, axis and scale. The uneven scales matter: with them the
    /// inverse is not just the transposed rotation.
    /// </summary>
    public static TheoryData<Vector3G, float, Vector3G, Vector3G> AffineCases => new()
    {
        { new Vector3G(3f, -2f, 10f), 37f, new Vector3G(1f, 2f, 3f), new Vector3G(2f, 0.5f, 1.5f) },
        { new Vector3G(0f, 0f, 0f), 180f, new Vector3G(0f, 1f, 0f), Vector3G.one },
        { new Vector3G(-50f, 4f, 1200f), -93f, new Vector3G(0.2f, 1f, -0.4f), new Vector3G(1f, 1f, 3f) },
    };

    [Fact]
    public void Rows_hold_the_axes_and_the_position()
    {
        var m = Matrix4x4G.TRS(new Vector3G(5f, 6f, 7f), QuaternionG.AngleAxis(90f, Up), new Vector3G(2f, 3f, 4f));

        // The quarter turn sends right to back and forward to right, and each row is then as long
        // as its scale: 2, 3 and 4.
        GeometryAssert.Near(new Vector3G(0f, 0f, -2f), m.xAxis);
        GeometryAssert.Near(new Vector3G(0f, 3f, 0f), m.yAxis);
        GeometryAssert.Near(new Vector3G(4f, 0f, 0f), m.zAxis);
        Assert.Equal(new Vector3G(5f, 6f, 7f), m.position);
        Assert.Equal((m.m30, m.m31, m.m32, m.m03, m.m13, m.m23, m.m33), (5f, 6f, 7f, 0f, 0f, 0f, 1f));
    }

    [Fact]
    public void TRS_with_no_rotation_or_scale_translates_points_but_not_vectors()
    {
        var m = Matrix4x4G.TRS(new Vector3G(1f, 2f, 3f), QuaternionG.identity, Vector3G.one);
        var p = new Vector3G(-4f, 5f, 0.5f);

        Assert.Equal(new Vector3G(-3f, 7f, 3.5f), m.MultiplyPoint3x4(p));
        Assert.Equal(p, m.MultiplyVector(p));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    public void A_quarter_turn_about_up_turns_right_to_back_and_forward_to_right(
        float px, float py, float pz, float ex, float ey, float ez)
    {
        var m = Matrix4x4G.TRS(Vector3G.zero, QuaternionG.AngleAxis(90f, Up), Vector3G.one);

        GeometryAssert.Near(new Vector3G(ex, ey, ez), m.MultiplyPoint3x4(new Vector3G(px, py, pz)));
    }

    [Fact]
    public void A_product_applies_its_right_operand_first()
    {
        // In move * turn the point (1, 0, 0) is turned to (0, 0, -1) and then moved to (1, 0, -1).
        // In turn * move it is moved to (2, 0, 0) and then turned to (0, 0, -2).
        var move = Matrix4x4G.TRS(new Vector3G(1f, 0f, 0f), QuaternionG.identity, Vector3G.one);
        var turn = Matrix4x4G.TRS(Vector3G.zero, QuaternionG.AngleAxis(90f, Up), Vector3G.one);
        var p = new Vector3G(1f, 0f, 0f);

        GeometryAssert.Near(new Vector3G(1f, 0f, -1f), (move * turn).MultiplyPoint3x4(p));
        GeometryAssert.Near(new Vector3G(0f, 0f, -2f), (turn * move).MultiplyPoint3x4(p));

        var appended = move;
        // Append puts its argument on the right of the product, so the appended matrix is the one
        // applied first. Prepend does the reverse.
        appended.Append(turn);
        var prepended = move;
        prepended.Prepend(turn);
        GeometryAssert.Near(move * turn, appended);
        GeometryAssert.Near(turn * move, prepended);
    }

    [Fact]
    public void The_engine_matrix_maps_points_and_composes_like_this_one()
    {
        var a = Matrix4x4G.TRS(new Vector3G(3f, 1f, -2f), QuaternionG.AngleAxis(30f, new Vector3G(1f, 1f, 0f)), new Vector3G(1f, 2f, 1f));
        var b = Matrix4x4G.TRS(new Vector3G(0f, 5f, 0f), QuaternionG.AngleAxis(-70f, Up), Vector3G.one);
        var p = new Vector3G(0.5f, -1f, 4f);
        Matrix4x4 ea = a;
        Matrix4x4 eb = b;

        GeometryAssert.Near(a.MultiplyPoint3x4(p), Vector3.Transform(p, ea));
        // The engine's product lists the transform applied first on the left.
        GeometryAssert.Near(a * b, (Matrix4x4G)(eb * ea));
        // Converting to the engine's type and back must give exactly the same elements, so no
        // tolerance is used.
        Assert.Equal(GeometryAssert.Elements(a), GeometryAssert.Elements((Matrix4x4G)ea));
    }

    [Fact]
    public void MultiplyPoint_divides_by_the_projective_weight_and_MultiplyPoint3x4_does_not()
    {
        var m = Matrix4x4G.identity;
        // Makes the weight depend on x: for x = 1 it is 1 × 1 + 1 = 2, so MultiplyPoint halves the
        // result while MultiplyPoint3x4 leaves the weight out.
        m.m03 = 1f;
        var p = new Vector3G(1f, 2f, 3f);

        Assert.Equal(p, m.MultiplyPoint3x4(p));
        GeometryAssert.Near(p / 2f, m.MultiplyPoint(p));
        m.MultiplyPoint(p, out var o);
        Assert.Equal(m.MultiplyPoint(p.x, p.y, p.z), o);
    }

    [Theory]
    [MemberData(nameof(AffineCases))]
    public void The_fast_inverse_of_an_affine_matrix_undoes_it_from_both_sides_and_equals_the_general_inverse(
        Vector3G t, float angle, Vector3G axis, Vector3G s)
    {
        var m = Matrix4x4G.TRS(t, QuaternionG.AngleAxis(angle, axis), s);

        var fast = m.inverseFast;

        GeometryAssert.Near(Matrix4x4G.identity, m * fast);
        GeometryAssert.Near(Matrix4x4G.identity, fast * m);
        GeometryAssert.Near(m.inverse, fast);
        var p = new Vector3G(7f, -3f, 2f);
        // A wider tolerance is used because one case is 1200 units from the origin, where float
        // rounding is coarser.
        GeometryAssert.Near(p, fast.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-3f);
        var inPlace = m;
        Assert.True(inPlace.InvertFast());
        Assert.Equal(GeometryAssert.Elements(fast), GeometryAssert.Elements(inPlace));
    }

    /// <summary>
    /// The fast inverse takes the last column to be 0, 0, 0, 1 without reading it. It gives the
    /// same answer after these edits, so it suits affine matrices only; a projective one needs the
    /// general inverse.
    /// </summary>
    [Fact]
    public void The_fast_inverse_ignores_the_old_last_column()
    {
        var m = Matrix4x4G.TRS(new Vector3G(1f, 2f, 3f), QuaternionG.AngleAxis(20f, Up), Vector3G.one);
        var expected = m.inverseFast;
        m.m03 = 0.5f;
        m.m13 = -0.25f;

        var fast = m.inverseFast;

        GeometryAssert.Near(expected, fast);
    }

    [Fact]
    public void A_singular_matrix_is_left_unchanged_by_inversion_and_its_inverses_are_all_zero()
    {
        var zero = default(Matrix4x4G);
        // A scale of 0 on y flattens space, so the determinant is 0 although most elements are
        // not.
        var flat = Matrix4x4G.TRS(new Vector3G(1f, 2f, 3f), QuaternionG.identity, new Vector3G(1f, 0f, 1f));

        foreach (var m in new[] { zero, flat })
        {
            var general = m;
            var fast = m;
            // Failure shows in two ways: the in-place methods return false and keep the matrix,
            // whereas the properties return all zeros and give no other sign. A caller of the
            // properties has to check for that result.
            Assert.False(general.Invert());
            Assert.False(fast.InvertFast());
            Assert.Equal(GeometryAssert.Elements(m), GeometryAssert.Elements(general));
            Assert.Equal(GeometryAssert.Elements(m), GeometryAssert.Elements(fast));
            Assert.All(GeometryAssert.Elements(m.inverse), e => Assert.Equal(0f, e));
            Assert.All(GeometryAssert.Elements(m.inverseFast), e => Assert.Equal(0f, e));
        }
    }

    /// <summary>
    /// The half turns are the hard cases. There w is 0, so x, y and z cannot be found by dividing
    /// by it and must come from the diagonal. Each axis is tried, as each makes a different
    /// component the largest, and 179.9 degrees tests a w that is barely above 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(45f, 0f, 1f, 0f)]
    [InlineData(-120f, 1f, 2f, 3f)]
    [InlineData(180f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, 0f, 1f)]
    [InlineData(179.9f, 1f, 1f, 0f)]
    public void Rotation_recovers_the_rotation_of_a_scaled_matrix(float angle, float ax, float ay, float az)
    {
        var q = QuaternionG.AngleAxis(angle, new Vector3G(ax, ay, az));
        var m = Matrix4x4G.TRS(new Vector3G(4f, 5f, 6f), q, Vector3G.one);

        var back = m.rotation;

        // q and −q are the same rotation.
        var dot = back.x * q.x + back.y * q.y + back.z * q.z + back.w * q.w;
        // For unit quaternions the dot product is 1 or -1 when they describe the same rotation,
        // hence the absolute value.
        Assert.Equal(1f, MathF.Abs(dot), 3);
    }

    [Fact]
    public void Setting_rotation_or_scale_keeps_the_other_parts()
    {
        var m = Matrix4x4G.TRS(new Vector3G(1f, 2f, 3f), QuaternionG.AngleAxis(30f, Up), new Vector3G(2f, 3f, 4f));

        // The new rotation replaces the old one and keeps the scale: up now points forward with
        // its length of 3.
        m.rotation = QuaternionG.AngleAxis(90f, Vector3G.right);
        GeometryAssert.Near(new Vector3G(2f, 3f, 4f), m.scale, 1e-4f);
        Assert.Equal(new Vector3G(1f, 2f, 3f), m.position);
        GeometryAssert.Near(new Vector3G(0f, 0f, 3f), m.yAxis, 1e-4f);

        // The scale is likewise set and not multiplied in: the z axis goes from length 4 to 0.5
        // and still points down.
        m.scale = new Vector3G(1f, 1f, 0.5f);
        GeometryAssert.Near(new Vector3G(0f, 0f, 1f), m.yAxis, 1e-4f);
        GeometryAssert.Near(new Vector3G(0f, -0.5f, 0f), m.zAxis, 1e-4f);
    }

    [Fact]
    public void LookAt_places_an_object_at_the_eye_facing_the_target()
    {
        // The target is 10 units along x, so forward becomes (1, 0, 0) and right, up × forward,
        // becomes (0, 0, -1). The matrix places an object in the world and is not a view matrix: a
        // point 5 ahead lands at 1 + 5 = 6 on x.
        var m = Matrix4x4G.LookAt(new Vector3G(1f, 0f, 1f), new Vector3G(11f, 0f, 1f), Up);

        GeometryAssert.Near(new Vector3G(1f, 0f, 0f), m.zAxis);
        GeometryAssert.Near(new Vector3G(0f, 0f, -1f), m.xAxis);
        GeometryAssert.Near(new Vector3G(6f, 0f, 1f), m.MultiplyPoint3x4(new Vector3G(0f, 0f, 5f)));
    }
}
