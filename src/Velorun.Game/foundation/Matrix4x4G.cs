using System.Numerics;

namespace Velorun.Foundation;

/// <summary>
/// A 4×4 matrix in the row-vector convention: rows 0 to 2 are an object's x, y and z axes in world space and
/// row 3 its position, so a point p maps to p.x·row0 + p.y·row1 + p.z·row2 + row3. In a product a * b,
/// b acts first. System.Numerics uses the same layout, so converting is an element copy.
/// </summary>
public struct Matrix4x4G
{
    public float m00;
    public float m01;
    public float m02;
    public float m03;
    public float m10;
    public float m11;
    public float m12;
    public float m13;
    public float m20;
    public float m21;
    public float m22;
    public float m23;
    public float m30;
    public float m31;
    public float m32;
    public float m33;

    public static readonly Matrix4x4G identity = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    public Matrix4x4G(
        float _00, float _01, float _02, float _03,
        float _10, float _11, float _12, float _13,
        float _20, float _21, float _22, float _23,
        float _30, float _31, float _32, float _33)
    {
        m00 = _00; m01 = _01; m02 = _02; m03 = _03;
        m10 = _10; m11 = _11; m12 = _12; m13 = _13;
        m20 = _20; m21 = _21; m22 = _22; m23 = _23;
        m30 = _30; m31 = _31; m32 = _32; m33 = _33;
    }

    public Vector3G xAxis
    {
        readonly get => new(m00, m01, m02);
        set
        {
            m00 = value.x; m01 = value.y; m02 = value.z; m03 = 0f;
        }
    }

    public Vector3G yAxis
    {
        readonly get => new(m10, m11, m12);
        set
        {
            m10 = value.x; m11 = value.y; m12 = value.z; m13 = 0f;
        }
    }

    public Vector3G zAxis
    {
        readonly get => new(m20, m21, m22);
        set
        {
            m20 = value.x; m21 = value.y; m22 = value.z; m23 = 0f;
        }
    }

    public Vector3G position
    {
        readonly get => new(m30, m31, m32);
        set
        {
            m30 = value.x; m31 = value.y; m32 = value.z; m33 = 1f;
        }
    }

    /// <summary>The lengths of the three axis rows. Setting rescales each row that is not degenerate.</summary>
    public Vector3G scale
    {
        readonly get => new(xAxis.magnitude, yAxis.magnitude, zAxis.magnitude);
        set
        {
            xAxis = Rescaled(xAxis, value.x);
            yAxis = Rescaled(yAxis, value.y);
            zAxis = Rescaled(zAxis, value.z);
        }
    }

    private static Vector3G Rescaled(Vector3G row, float length)
    {
        var sqr = row.sqrMagnitude;
        return sqr > MathC.SqrEpsilon ? row * (length / MathF.Sqrt(sqr)) : row;
    }

    /// <summary>The rotation of the axis rows, normalized.</summary>
    public QuaternionG rotation
    {
        readonly get
        {
            QuaternionG q;
            var trace = m00 + m11 + m22 + m33;
            if (trace > MathC.Epsilon)
            {
                var s = MathF.Sqrt(trace);
                var inv = 0.5f / s;
                q = new QuaternionG((m12 - m21) * inv, (m20 - m02) * inv, (m01 - m10) * inv, s * 0.5f);
            }
            else if (m00 > m11 && m00 > m22)
            {
                var s = MathF.Sqrt(1f + m00 - m11 - m22);
                var inv = 0.5f / s;
                q = new QuaternionG(-s * 0.5f, -(m01 + m10) * inv, -(m02 + m20) * inv, (m12 - m21) * inv);
            }
            else if (m11 > m22)
            {
                var s = MathF.Sqrt(1f + m11 - m00 - m22);
                var inv = 0.5f / s;
                q = new QuaternionG(-(m01 + m10) * inv, -s * 0.5f, -(m12 + m21) * inv, (m20 - m02) * inv);
            }
            else
            {
                var s = MathF.Sqrt(1f + m22 - m00 - m11);
                var inv = 0.5f / s;
                q = new QuaternionG(-(m02 + m20) * inv, -(m12 + m21) * inv, -s * 0.5f, (m01 - m10) * inv);
            }
            q.Normalize();
            return q;
        }
        set => SetTRS(position, value, scale);
    }

    public AngleAxisG angleAxis
    {
        readonly get => rotation.angleAxis;
        set => SetTRS(position, QuaternionG.AngleAxis(value.angle, value.axis), scale);
    }

    /// <summary>Translation, rotation and scale; q is not normalized, so a non-unit q scales by its squared length.</summary>
    public static Matrix4x4G TRS(Vector3G t, QuaternionG q, Vector3G s)
    {
        var m = default(Matrix4x4G);
        m.SetTRS(t, q, s);
        return m;
    }

    public static Matrix4x4G TRS(Vector3G t, AngleAxisG r, Vector3G s) => TRS(t, QuaternionG.AngleAxis(r.angle, r.axis), s);

    public void SetTRS(Vector3G t, AngleAxisG r, Vector3G s) => SetTRS(t, QuaternionG.AngleAxis(r.angle, r.axis), s);

    public void SetTRS(Vector3G t, QuaternionG q, Vector3G s)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        m00 = s.x * (w * w + x * x - y * y - z * z);
        m01 = s.x * 2f * (x * y + z * w);
        m02 = s.x * 2f * (x * z - y * w);
        m03 = 0f;
        m10 = s.y * 2f * (x * y - z * w);
        m11 = s.y * (w * w - x * x + y * y - z * z);
        m12 = s.y * 2f * (y * z + x * w);
        m13 = 0f;
        m20 = s.z * 2f * (x * z + y * w);
        m21 = s.z * 2f * (y * z - x * w);
        m22 = s.z * (w * w - x * x - y * y + z * z);
        m23 = 0f;
        m30 = t.x;
        m31 = t.y;
        m32 = t.z;
        m33 = 1f;
    }

    /// <summary>An object-to-world matrix placing an object at eye with its +z axis toward target.</summary>
    public static Matrix4x4G LookAt(Vector3G eye, Vector3G target, Vector3G up)
    {
        var z = (target - eye).normalized;
        var x = Vector3G.Cross(up, z).normalized;
        var y = Vector3G.Cross(z, x);
        return new Matrix4x4G(
            x.x, x.y, x.z, 0f,
            y.x, y.y, y.z, 0f,
            z.x, z.y, z.z, 0f,
            eye.x, eye.y, eye.z, 1f);
    }

    /// <summary>The composition that applies <paramref name="m0"/> first and <paramref name="m1"/> second.</summary>
    public static Matrix4x4G operator *(Matrix4x4G m1, Matrix4x4G m0) => new(
        m0.m00 * m1.m00 + m0.m01 * m1.m10 + m0.m02 * m1.m20 + m0.m03 * m1.m30,
        m0.m00 * m1.m01 + m0.m01 * m1.m11 + m0.m02 * m1.m21 + m0.m03 * m1.m31,
        m0.m00 * m1.m02 + m0.m01 * m1.m12 + m0.m02 * m1.m22 + m0.m03 * m1.m32,
        m0.m00 * m1.m03 + m0.m01 * m1.m13 + m0.m02 * m1.m23 + m0.m03 * m1.m33,
        m0.m10 * m1.m00 + m0.m11 * m1.m10 + m0.m12 * m1.m20 + m0.m13 * m1.m30,
        m0.m10 * m1.m01 + m0.m11 * m1.m11 + m0.m12 * m1.m21 + m0.m13 * m1.m31,
        m0.m10 * m1.m02 + m0.m11 * m1.m12 + m0.m12 * m1.m22 + m0.m13 * m1.m32,
        m0.m10 * m1.m03 + m0.m11 * m1.m13 + m0.m12 * m1.m23 + m0.m13 * m1.m33,
        m0.m20 * m1.m00 + m0.m21 * m1.m10 + m0.m22 * m1.m20 + m0.m23 * m1.m30,
        m0.m20 * m1.m01 + m0.m21 * m1.m11 + m0.m22 * m1.m21 + m0.m23 * m1.m31,
        m0.m20 * m1.m02 + m0.m21 * m1.m12 + m0.m22 * m1.m22 + m0.m23 * m1.m32,
        m0.m20 * m1.m03 + m0.m21 * m1.m13 + m0.m22 * m1.m23 + m0.m23 * m1.m33,
        m0.m30 * m1.m00 + m0.m31 * m1.m10 + m0.m32 * m1.m20 + m0.m33 * m1.m30,
        m0.m30 * m1.m01 + m0.m31 * m1.m11 + m0.m32 * m1.m21 + m0.m33 * m1.m31,
        m0.m30 * m1.m02 + m0.m31 * m1.m12 + m0.m32 * m1.m22 + m0.m33 * m1.m32,
        m0.m30 * m1.m03 + m0.m31 * m1.m13 + m0.m32 * m1.m23 + m0.m33 * m1.m33);

    public static Vector3G operator *(Matrix4x4G m, Vector3G v) => m.MultiplyPoint3x4(v.x, v.y, v.z);

    /// <summary>This = this * m0: m0 acts first.</summary>
    public void Append(Matrix4x4G m0) => this *= m0;

    /// <summary>This = m1 * this: m1 acts after this.</summary>
    public void Prepend(Matrix4x4G m1) => this = m1 * this;

    public readonly Vector3G MultiplyPoint3x4(float px, float py, float pz) => new(
        px * m00 + py * m10 + pz * m20 + m30,
        px * m01 + py * m11 + pz * m21 + m31,
        px * m02 + py * m12 + pz * m22 + m32);

    public readonly Vector3G MultiplyPoint3x4(Vector3G p) => MultiplyPoint3x4(p.x, p.y, p.z);

    public readonly void MultiplyPoint3x4(Vector3G p, out Vector3G o) => o = MultiplyPoint3x4(p.x, p.y, p.z);

    /// <summary>The affine sum divided by the projective weight.</summary>
    public readonly Vector3G MultiplyPoint(float px, float py, float pz)
    {
        var weight = m03 * px + m13 * py + m23 * pz + m33;
        return MultiplyPoint3x4(px, py, pz) / weight;
    }

    public readonly Vector3G MultiplyPoint(Vector3G p) => MultiplyPoint(p.x, p.y, p.z);

    public readonly void MultiplyPoint(Vector3G p, out Vector3G o) => o = MultiplyPoint(p.x, p.y, p.z);

    public readonly Vector3G MultiplyVector(float px, float py, float pz) => new(
        px * m00 + py * m10 + pz * m20,
        px * m01 + py * m11 + pz * m21,
        px * m02 + py * m12 + pz * m22);

    public readonly Vector3G MultiplyVector(Vector3G v) => MultiplyVector(v.x, v.y, v.z);

    public readonly void MultiplyVector(Vector3G v, out Vector3G o) => o = MultiplyVector(v.x, v.y, v.z);

    public readonly float determinant => ((Matrix4x4)this).GetDeterminant();

    /// <summary>Replaces the matrix with its inverse; a singular matrix is left as it is and false returned.</summary>
    public bool Invert()
    {
        if (MathF.Abs(determinant) < MathC.Epsilon || !Matrix4x4.Invert(this, out var result))
        {
            return false;
        }
        this = result;
        return true;
    }

    /// <summary>The general inverse, or the all-zero matrix when singular.</summary>
    public readonly Matrix4x4G inverse
    {
        get
        {
            var m = this;
            return m.Invert() ? m : default;
        }
    }

    /// <summary>
    /// Inverse of an affine matrix: the 3×3 block is inverted by cofactors and the position becomes −t·R⁻¹.
    /// The old last column is ignored. A singular matrix is left as it is and false returned.
    /// </summary>
    public bool InvertFast()
    {
        var c00 = m11 * m22 - m12 * m21;
        var c01 = m12 * m20 - m10 * m22;
        var c02 = m10 * m21 - m11 * m20;
        var det3 = m00 * c00 + m01 * c01 + m02 * c02;
        // The full determinant decides, as for Invert; the 3×3 one guards the division for a non-affine input.
        if (MathF.Abs(determinant) < MathC.Epsilon || MathF.Abs(det3) < MathC.Epsilon)
        {
            return false;
        }
        var inv = 1f / det3;
        var r00 = c00 * inv;
        var r01 = (m02 * m21 - m01 * m22) * inv;
        var r02 = (m01 * m12 - m02 * m11) * inv;
        var r10 = c01 * inv;
        var r11 = (m00 * m22 - m02 * m20) * inv;
        var r12 = (m02 * m10 - m00 * m12) * inv;
        var r20 = c02 * inv;
        var r21 = (m01 * m20 - m00 * m21) * inv;
        var r22 = (m00 * m11 - m01 * m10) * inv;
        float tx = m30, ty = m31, tz = m32;
        this = new Matrix4x4G(
            r00, r01, r02, 0f,
            r10, r11, r12, 0f,
            r20, r21, r22, 0f,
            -(tx * r00 + ty * r10 + tz * r20), -(tx * r01 + ty * r11 + tz * r21), -(tx * r02 + ty * r12 + tz * r22), 1f);
        return true;
    }

    /// <summary>The affine inverse, or the all-zero matrix when singular.</summary>
    public readonly Matrix4x4G inverseFast
    {
        get
        {
            var m = this;
            return m.InvertFast() ? m : default;
        }
    }

    public readonly Matrix4x4G transposed => new(
        m00, m10, m20, m30,
        m01, m11, m21, m31,
        m02, m12, m22, m32,
        m03, m13, m23, m33);

    public void Transpose() => this = transposed;

    public static implicit operator Matrix4x4(Matrix4x4G m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public static implicit operator Matrix4x4G(Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);
}
