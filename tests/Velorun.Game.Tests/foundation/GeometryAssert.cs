/*
 * Compares vectors, quaternions and matrices component by component within an absolute tolerance,
 * because rotations and products carry rounding errors. A failure reports both values, or for a
 * matrix the first element that differs.
 */
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

internal static class GeometryAssert
{
    public static void Near(Vector3G expected, Vector3G actual, float tolerance = 1e-5f)
    {
        if (MathF.Abs(expected.x - actual.x) > tolerance || MathF.Abs(expected.y - actual.y) > tolerance ||
            MathF.Abs(expected.z - actual.z) > tolerance)
        {
            Assert.Fail("Expected " + expected + " but got " + actual);
        }
    }

    /// <summary>
    /// Compares the components and not the rotation they describe, so q and -q count as different
    /// here.
    /// </summary>
    public static void Near(QuaternionG expected, QuaternionG actual, float tolerance = 1e-5f)
    {
        if (MathF.Abs(expected.x - actual.x) > tolerance || MathF.Abs(expected.y - actual.y) > tolerance ||
            MathF.Abs(expected.z - actual.z) > tolerance || MathF.Abs(expected.w - actual.w) > tolerance)
        {
            Assert.Fail("Expected " + expected + " but got " + actual);
        }
    }

    public static void Near(Matrix4x4G expected, Matrix4x4G actual, float tolerance = 1e-4f)
    {
        var e = Elements(expected);
        var a = Elements(actual);
        for (var i = 0; i < 16; i++)
        {
            if (MathF.Abs(e[i] - a[i]) > tolerance)
            {
                // Turns the flat index back into row and column: 7 gives 7 / 4 = 1 and 7 % 4 = 3,
                // thus m13. This relies on Elements listing the matrix row by row.
                Assert.Fail("Element m" + (i / 4) + (i % 4) + ": expected " + e[i] + " but got " + a[i]);
            }
        }
    }

    public static float[] Elements(Matrix4x4G m) =>
    [
        m.m00, m.m01, m.m02, m.m03, m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23, m.m30, m.m31, m.m32, m.m33,
    ];
}
