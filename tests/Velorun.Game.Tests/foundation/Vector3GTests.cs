/*
 * Checks the vector type's edge cases: lengths too small to divide by, incomplete text, parallel
 * directions and fractions outside 0 to 1. Expected values are worked out by hand, with tolerances
 * where square roots or angles are involved.
 */
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class Vector3GTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 1e-6f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 5f, 0.6f, 0f, 0.8f)]
    public void Normalize_returns_the_old_length_and_leaves_too_short_vectors_alone(
        float x, float y, float z, float length, float ex, float ey, float ez)
    {
        var v = new Vector3G(x, y, z);

        // Normalize changes v in place and returns the length it had before, so (3,0,4) gives 5
        // and leaves (0.6,0,0.8).
        Assert.Equal(length, v.Normalize(), 5);
        GeometryAssert.Near(new Vector3G(ex, ey, ez), v, 1e-7f);
    }

    /// <summary>
    /// Skipped pieces do not hold their place: in "1,,2" the 2 moves up to y and z stays zero. A
    /// fourth number is ignored, and spaces and exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("1,,2", 1f, 2f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 1f, 2f, 3f)]
    [InlineData("-1.5, 2e1,0.25", -1.5f, 20f, 0.25f)]
    public void Parse_skips_empty_pieces_and_leaves_missing_components_zero(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3G(x, y, z), Vector3G.Parse(text));

    [Fact]
    public void Parse_rejects_the_parentheses_that_ToString_writes()
    {
        var text = new Vector3G(1f, 2f, 3f).ToString();

        Assert.StartsWith("(", text);
        // The first piece is "(1", which is not a number, so text from ToString cannot be read
        // back by Parse.
        Assert.Throws<FormatException>(() => Vector3G.Parse(text));
    }

    [Fact]
    public void Rotate_of_parallel_vectors_returns_the_target_unchanged()
    {
        var to = new Vector3G(0f, 0f, 7f);

        // Parallel vectors have a zero cross product and so no axis to turn about. The result has
        // the target's length 7, not the source's 2.
        Assert.Equal(to, Vector3G.Rotate(new Vector3G(0f, 0f, 2f), to, 0.3f));
    }

    [Fact]
    public void Rotate_turns_by_the_given_fraction_of_the_angle()
    {
        var halfway = Vector3G.Rotate(Vector3G.forward, Vector3G.right, 0.5f);

        // Half of the right angle between z and x is 45 degrees, whose sine and cosine are both
        // the square root of 0.5.
        var s = MathF.Sqrt(0.5f);
        GeometryAssert.Near(new Vector3G(s, 0f, s), halfway);
    }

    [Fact]
    public void Angle_of_parallel_directions_is_about_zero_rather_than_undefined()
    {
        var a = new Vector3G(0.1f, 0.2f, 0.3f);

        // Rounding can push the cosine of parallel vectors just past 1, where the arc cosine is
        // NaN; NaN would fail the range check.
        var angle = Vector3G.Angle(a, a * 3f);

        Assert.InRange(angle, 0f, 0.1f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void Lerp_clamps_its_fraction(float t, float expectedX) =>
        Assert.Equal(expectedX, Vector3G.Lerp(Vector3G.zero, new Vector3G(10f, 0f, 0f), t).x, 5);

    [Fact]
    public void Converting_to_and_from_the_engine_vector_copies_the_components()
    {
        System.Numerics.Vector3 engine = new Vector3G(1f, -2f, 3f);
        Vector3G back = engine;

        Assert.Equal(new System.Numerics.Vector3(1f, -2f, 3f), engine);
        Assert.Equal(new Vector3G(1f, -2f, 3f), back);
    }
}
