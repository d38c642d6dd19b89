using System.Numerics;

namespace Velorun.Foundation;

/// <summary>The track code's quaternion: (x, y, z) the vector part, w the scalar part.</summary>
public struct QuaternionG
{
    public float x;
    public float y;
    public float z;
    public float w;

    public static readonly QuaternionG identity = new(0f, 0f, 0f, 1f);

    public QuaternionG(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>The conjugate; the inverse of a unit quaternion.</summary>
    public readonly QuaternionG inverse => new(-x, -y, -z, w);

    public readonly QuaternionG normalized
    {
        get
        {
            var copy = this;
            copy.Normalize();
            return copy;
        }
    }

    public AngleAxisG angleAxis
    {
        readonly get
        {
            var q = this;
            // Only a non-unit quaternion can carry |w| > 1, which acos cannot take.
            if (q.w > 1f || q.w < -1f)
            {
                q.Normalize();
            }
            var angle = 2f * MathF.Acos(q.w) * MathC.ToDegrees;
            var s = MathF.Sqrt(1f - q.w * q.w);
            var axis = new Vector3G(q.x, q.y, q.z);
            if (s >= MathC.Epsilon)
            {
                axis /= s;
            }
            return new AngleAxisG(angle, axis.x, axis.y, axis.z);
        }
        set => SetAngleAxis(value.angle, value.axis);
    }

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    public void Invert()
    {
        x = -x;
        y = -y;
        z = -z;
    }

    public void Negate()
    {
        x = -x;
        y = -y;
        z = -z;
        w = -w;
    }

    /// <summary>Scales to unit length; a quaternion too short to normalize becomes <see cref="identity"/>.</summary>
    public void Normalize()
    {
        var sqr = x * x + y * y + z * z + w * w;
        if (sqr < MathC.SqrEpsilon)
        {
            this = identity;
            return;
        }
        var inv = 1f / MathF.Sqrt(sqr);
        x *= inv;
        y *= inv;
        z *= inv;
        w *= inv;
    }

    public void ScaleBy(float s)
    {
        x *= s;
        y *= s;
        z *= s;
        w *= s;
    }

    public void IncrementBy(QuaternionG a)
    {
        x += a.x;
        y += a.y;
        z += a.z;
        w += a.w;
    }

    public void DecrementBy(QuaternionG a)
    {
        x -= a.x;
        y -= a.y;
        z -= a.z;
        w -= a.w;
    }

    /// <summary>A rotation of <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static QuaternionG AngleAxis(float angle, Vector3G axis)
    {
        var half = angle * MathC.ToRadians * 0.5f;
        var a = axis.normalized;
        var s = MathF.Sin(half);
        return new QuaternionG(a.x * s, a.y * s, a.z * s, MathF.Cos(half));
    }

    public void SetAngleAxis(float angle, Vector3G axis) => this = AngleAxis(angle, axis);

    /// <summary>Hamilton product: rotates by q1 first, then by q0.</summary>
    public static QuaternionG operator *(QuaternionG q0, QuaternionG q1) => new(
        q0.w * q1.x + q0.x * q1.w + q0.y * q1.z - q0.z * q1.y,
        q0.w * q1.y - q0.x * q1.z + q0.y * q1.w + q0.z * q1.x,
        q0.w * q1.z + q0.x * q1.y - q0.y * q1.x + q0.z * q1.w,
        q0.w * q1.w - q0.x * q1.x - q0.y * q1.y - q0.z * q1.z);

    /// <summary>The vector part of q·(v, 0)·conjugate(q); q is used as it is, so a non-unit q also scales.</summary>
    public static Vector3G operator *(QuaternionG q, Vector3G v)
    {
        var u = new Vector3G(q.x, q.y, q.z);
        return v * (q.w * q.w - u.sqrMagnitude) + u * (2f * Vector3G.Dot(u, v)) + Vector3G.Cross(u, v) * (2f * q.w);
    }

    public readonly void Rotate(Vector3G v, out Vector3G o) => o = this * v;

    /// <summary>One explicit integration step of an angular velocity in world axes (radians per time unit).</summary>
    public static QuaternionG Integrate(QuaternionG rotation, Vector3G angularVelocity, float dt)
    {
        var spin = new QuaternionG(angularVelocity.x, angularVelocity.y, angularVelocity.z, 0f) * rotation;
        return (rotation + spin * (dt * 0.5f)).normalized;
    }

    /// <summary>
    /// The conjugate of the rotation whose rotated axes are r = up × f, u = f × r and f = forward
    /// (the conjugate of <see cref="Matrix4x4G.rotation"/> for those rows).
    /// </summary>
    public static QuaternionG LookRotation(Vector3G forward, Vector3G up)
    {
        var f = forward.normalized;
        var r = Vector3G.Cross(up.normalized, f).normalized;
        var u = Vector3G.Cross(f, r);
        var trace = 1f + r.x + u.y + f.z;
        if (trace <= 0f)
        {
            // A half turn: the closed form divides by zero, so take the matrix route, which picks the largest axis.
            var m = Matrix4x4G.identity;
            m.xAxis = r;
            m.yAxis = u;
            m.zAxis = f;
            return m.rotation.inverse;
        }
        var w = 0.5f * MathF.Sqrt(trace);
        var inv = 1f / (4f * w);
        return new QuaternionG((f.y - u.z) * inv, (r.z - f.x) * inv, (u.x - r.y) * inv, w);
    }

    public static QuaternionG LookRotation(Vector3G forward) => LookRotation(forward, Vector3G.up);

    /// <summary>Spherical interpolation along the shorter arc; nearly parallel inputs blend linearly. t is not clamped.</summary>
    public static QuaternionG Slerp(QuaternionG q0, QuaternionG q1, float t)
    {
        var d = q0.x * q1.x + q0.y * q1.y + q0.z * q1.z + q0.w * q1.w;
        if (d < 0f)
        {
            q1.Negate();
            d = -d;
        }
        if (d < 0.95f)
        {
            var theta = MathF.Acos(d);
            return (q0 * MathF.Sin((1f - t) * theta) + q1 * MathF.Sin(t * theta)) / MathF.Sin(theta);
        }
        return (q0 + (q1 - q0) * t).normalized;
    }

    public static void Slerp(QuaternionG q0, QuaternionG q1, float t, out QuaternionG o) => o = Slerp(q0, q1, t);

    public static QuaternionG operator +(QuaternionG a, QuaternionG b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static QuaternionG operator -(QuaternionG a, QuaternionG b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static QuaternionG operator -(QuaternionG q) => new(-q.x, -q.y, -q.z, -q.w);

    public static QuaternionG operator *(QuaternionG q, float s) => new(q.x * s, q.y * s, q.z * s, q.w * s);

    public static QuaternionG operator *(float s, QuaternionG q) => new(q.x * s, q.y * s, q.z * s, q.w * s);

    public static QuaternionG operator /(QuaternionG q, float s) => q * (1f / s);

    public static implicit operator Quaternion(QuaternionG q) => new(q.x, q.y, q.z, q.w);

    public static implicit operator QuaternionG(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public override readonly string ToString() =>
        "(" + Vector3G.Text(x) + ", " + Vector3G.Text(y) + ", " + Vector3G.Text(z) + ", " + Vector3G.Text(w) + ")";
}
