using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib;

/// <summary>Conversions between our values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>raylib stores matrices as the transpose of System.Numerics ones; the mapping of points is the same.</summary>
    public static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);
}
