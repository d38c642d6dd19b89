/*
 * Stores three floats as a mutable value type and supplies the arithmetic, angle, interpolation,
 * comparison and text operations on them. Instance methods such as Normalize and ScaleBy change
 * the variable they are called on, while the operators and static helpers return new values. Angle
 * and Rotate build on the normalized copy and on Cross, with QuaternionG doing the actual turn.
 * Implicit conversions lead to and from System.Numerics.
 */
using System.Globalization;
using System.Numerics;

namespace Velorun.Foundation;

/// <summary>The track code's single-precision 3-vector.</summary>
public struct Vector3G
{
    public float x;
    public float y;
    public float z;

    /// <summary>
    /// Calling a changing method on a readonly field such as this works on a hidden copy, so the
    /// constant keeps its value.
    /// </summary>
    public static readonly Vector3G zero = new(0f, 0f, 0f);
    public static readonly Vector3G one = new(1f, 1f, 1f);
    public static readonly Vector3G right = new(1f, 0f, 0f);
    public static readonly Vector3G up = new(0f, 1f, 0f);
    public static readonly Vector3G forward = new(0f, 0f, 1f);

    public Vector3G(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public Vector3G(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>A unit copy; a vector too short to normalize comes back unchanged.</summary>
    public readonly Vector3G normalized
    {
        get
        {
            // Assigning a struct copies it, so Normalize changes the copy and the source keeps its
            // length.
            var copy = this;
            copy.Normalize();
            return copy;
        }
    }

    /// <summary>Scales to unit length and returns the old length; a too-short vector is left alone and 0 returned.</summary>
    public float Normalize()
    {
        var sqr = sqrMagnitude;
        // The squared length is compared, so the limit is a squared one too. Leaving here also
        // keeps a zero vector from dividing by zero below.
        if (sqr < MathC.SqrEpsilon)
        {
            return 0f;
        }
        var length = MathF.Sqrt(sqr);
        var inv = 1f / length;
        x *= inv;
        y *= inv;
        z *= inv;
        return length;
    }

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    public void Negate()
    {
        x = -x;
        y = -y;
        z = -z;
    }

    public void ScaleBy(float s)
    {
        x *= s;
        y *= s;
        z *= s;
    }

    /// <summary>
    /// The argument arrives as a copy, so v.IncrementBy(v) correctly doubles v.
    /// </summary>
    public void IncrementBy(Vector3G a)
    {
        x += a.x;
        y += a.y;
        z += a.z;
    }

    public void DecrementBy(Vector3G a)
    {
        x -= a.x;
        y -= a.y;
        z -= a.z;
    }

    public static Vector3G operator +(Vector3G a, Vector3G b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vector3G operator -(Vector3G a, Vector3G b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vector3G operator -(Vector3G a) => new(-a.x, -a.y, -a.z);

    public static Vector3G operator *(Vector3G a, float s) => new(a.x * s, a.y * s, a.z * s);

    public static Vector3G operator *(float s, Vector3G a) => new(a.x * s, a.y * s, a.z * s);

    public static Vector3G operator /(Vector3G a, float s)
    {
        // Float division does not throw: with s at 0 the inverse is infinite, and (1, 0, 0)
        // becomes infinity, NaN, NaN.
        var inv = 1f / s;
        return new Vector3G(a.x * inv, a.y * inv, a.z * inv);
    }

    public static float Dot(Vector3G a, Vector3G b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// Operand order sets the sign: right with up gives forward, up with right gives its negative.
    /// Parallel inputs give zero.
    /// </summary>
    public static Vector3G Cross(Vector3G a, Vector3G b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>The angle between two directions in degrees.</summary>
    public static float Angle(Vector3G a, Vector3G b)
    {
        // Rounding can push the cosine of near-parallel vectors just past 1, where acos is undefined.
        var cos = Math.Clamp(Dot(a.normalized, b.normalized), -1f, 1f);
        // The result is unsigned, from 0 to 180, and the same for either argument order. A zero
        // vector stays zero when normalized, so its cosine is 0 and the angle 90.
        return MathF.Acos(cos) * MathC.ToDegrees;
    }

    public static float Distance(Vector3G a, Vector3G b) => (b - a).magnitude;

    public static float SqrDistance(Vector3G a, Vector3G b) => (b - a).sqrMagnitude;

    /// <summary>
    /// Reads "x,y,z" in the invariant number format; empty pieces are skipped, missing components stay 0 and
    /// pieces past the third are ignored. A piece that is not a number throws <see cref="FormatException"/>.
    /// </summary>
    public static Vector3G Parse(string str)
    {
        // Skipped pieces shift later ones forward: "1,,3" gives x 1, y 3, z 0.
        var pieces = str.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var result = zero;
        if (pieces.Length > 0)
        {
            result.x = ParseComponent(pieces[0]);
        }
        if (pieces.Length > 1)
        {
            result.y = ParseComponent(pieces[1]);
        }
        if (pieces.Length > 2)
        {
            result.z = ParseComponent(pieces[2]);
        }
        return result;
    }

    private static float ParseComponent(string piece) => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by the fraction t of the angle between them.</summary>
    public static Vector3G Rotate(Vector3G from, Vector3G to, float t)
    {
        var axis = Cross(from, to);
        // For unit vectors this is the squared sine of the angle, so below about 1.8 degrees, or
        // as close to opposite, there is no usable axis and the target is returned whatever t is.
        if (axis.sqrMagnitude > 0.001f)
        {
            // Unlike in Lerp, t is not clamped here; 1.5 turns past the target.
            return QuaternionG.AngleAxis(Angle(from, to) * t, axis) * from;
        }
        return to;
    }

    public static Vector3G Lerp(Vector3G from, Vector3G to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from * (1f - t) + to * t;
    }

    /// <summary>
    /// Negating an All test gives the opposite Any test, not the opposite All: for (1, 5, 0) and
    /// (2, 3, 1), LessAll and GreaterEqualAll are both false.
    /// </summary>
    public static bool LessAll(Vector3G a, Vector3G b) => a.x < b.x && a.y < b.y && a.z < b.z;

    public static bool LessEqualAll(Vector3G a, Vector3G b) => a.x <= b.x && a.y <= b.y && a.z <= b.z;

    public static bool GreaterAll(Vector3G a, Vector3G b) => a.x > b.x && a.y > b.y && a.z > b.z;

    public static bool GreaterEqualAll(Vector3G a, Vector3G b) => a.x >= b.x && a.y >= b.y && a.z >= b.z;

    public static bool LessAny(Vector3G a, Vector3G b) => a.x < b.x || a.y < b.y || a.z < b.z;

    public static bool LessEqualAny(Vector3G a, Vector3G b) => a.x <= b.x || a.y <= b.y || a.z <= b.z;

    public static bool GreaterAny(Vector3G a, Vector3G b) => a.x > b.x || a.y > b.y || a.z > b.z;

    public static bool GreaterEqualAny(Vector3G a, Vector3G b) => a.x >= b.x || a.y >= b.y || a.z >= b.z;

    public static implicit operator Vector3(Vector3G v) => new(v.x, v.y, v.z);

    public static implicit operator Vector3G(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Parse rejects this form, because its first piece would start with the bracket.
    /// </summary>
    public override readonly string ToString() => "(" + Text(x) + ", " + Text(y) + ", " + Text(z) + ")";

    internal static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
