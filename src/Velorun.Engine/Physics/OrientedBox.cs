/*
 * Describes a collider's box in world space and tests two such boxes for overlap. Of takes a
 * snapshot from the collider's transform, so a box must be built again after the object moves.
 * PhysicsWorld.FindOverlaps uses AxisAlignedHalfSize to query the broadphase for candidates, then
 * Overlaps for the exact answer; Collider.Bounds uses the same half-size.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>A collider's box in world space: centre, unit axes and half-sizes. Used for trigger overlaps and bounds.</summary>
internal readonly struct OrientedBox
{
    /// <summary>
    /// Near-parallel edges have a cross product close to zero, where rounding could pass for a gap.
    /// This small padding tips such cases towards overlap.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    private OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
    }

    public static OrientedBox Of(Collider collider)
    {
        var t = collider.Transform;
        var center = Vector3.Transform(collider.BoxCenter, t.LocalToWorldMatrix);
        // Scale goes into the half-sizes, leaving the axes unit length. Its sign is dropped, so
        // size 2 at scale -3 gives half-size 3, while the centre above keeps the mirroring.
        var half = collider.BoxSize * Vector3.Abs(t.LossyScale) * 0.5f;
        return new OrientedBox(center, t.Rotation, half);
    }

    /// <summary>Half-size of the axis-aligned box around this one.</summary>
    public Vector3 AxisAlignedHalfSize() =>
        Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;

    /// <summary>True when the boxes overlap or touch (separating-axis test over the 15 candidate axes).</summary>
    public bool Overlaps(in OrientedBox b)
    {
        // Row i is this box's axis and column j the other's, so r[5] is AxisY · b.AxisZ.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                abs[i * 3 + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        }
        // The centre offset is expressed along this box's axes, so the tests below need only t0 to
        // t2 and the dot products.
        var d = b.Center - Center;
        var t0 = Vector3.Dot(d, AxisX);
        var t1 = Vector3.Dot(d, AxisY);
        var t2 = Vector3.Dot(d, AxisZ);
        float a0 = Half.X, a1 = Half.Y, a2 = Half.Z;
        float b0 = b.Half.X, b1 = b.Half.Y, b2 = b.Half.Z;

        // This box's face axes: a gap exists when the centre distance exceeds both projected
        // radii. For aligned unit cubes, 1.1 apart is more than about 1.0 and returns false;
        // exactly 1 apart still counts as touching.
        if (MathF.Abs(t0) > a0 + b0 * abs[0] + b1 * abs[1] + b2 * abs[2]
            || MathF.Abs(t1) > a1 + b0 * abs[3] + b1 * abs[4] + b2 * abs[5]
            || MathF.Abs(t2) > a2 + b0 * abs[6] + b1 * abs[7] + b2 * abs[8])
        {
            return false;
        }
        // The other box's face axes, read down the columns; the offset is rebuilt along b's axis j
        // from t0 to t2.
        for (var j = 0; j < 3; j++)
        {
            var ra = a0 * abs[j] + a1 * abs[3 + j] + a2 * abs[6 + j];
            var rb = j == 0 ? b0 : j == 1 ? b1 : b2;
            if (MathF.Abs(t0 * r[j] + t1 * r[3 + j] + t2 * r[6 + j]) > ra + rb)
            {
                return false;
            }
        }
        // Cross products of one axis of each box; abs[i*3+j] is |Ai·Bj|.
        return !(MathF.Abs(t2 * r[3] - t1 * r[6]) > a1 * abs[6] + a2 * abs[3] + b1 * abs[2] + b2 * abs[1]
            || MathF.Abs(t2 * r[4] - t1 * r[7]) > a1 * abs[7] + a2 * abs[4] + b0 * abs[2] + b2 * abs[0]
            || MathF.Abs(t2 * r[5] - t1 * r[8]) > a1 * abs[8] + a2 * abs[5] + b0 * abs[1] + b1 * abs[0]
            || MathF.Abs(t0 * r[6] - t2 * r[0]) > a0 * abs[6] + a2 * abs[0] + b1 * abs[5] + b2 * abs[4]
            || MathF.Abs(t0 * r[7] - t2 * r[1]) > a0 * abs[7] + a2 * abs[1] + b0 * abs[5] + b2 * abs[3]
            || MathF.Abs(t0 * r[8] - t2 * r[2]) > a0 * abs[8] + a2 * abs[2] + b0 * abs[4] + b1 * abs[3]
            || MathF.Abs(t1 * r[0] - t0 * r[3]) > a0 * abs[3] + a1 * abs[0] + b1 * abs[8] + b2 * abs[7]
            || MathF.Abs(t1 * r[1] - t0 * r[4]) > a0 * abs[4] + a1 * abs[1] + b0 * abs[8] + b2 * abs[6]
            || MathF.Abs(t1 * r[2] - t0 * r[5]) > a0 * abs[5] + a1 * abs[2] + b0 * abs[7] + b1 * abs[6]);
    }

    private Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
