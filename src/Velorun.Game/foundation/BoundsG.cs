using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>An axis-aligned box by its corners.</summary>
public struct BoundsG
{
    public Vector3G min;
    public Vector3G max;

    public BoundsG(Vector3G center, Vector3G size)
    {
        var half = size * 0.5f;
        min = center - half;
        max = center + half;
    }

    public readonly Vector3G center => (min + max) * 0.5f;

    public readonly Vector3G extents => (max - min) * 0.5f;

    public readonly Vector3G size => max - min;

    /// <summary>Turns the box inside out so that it contains and intersects nothing.</summary>
    public void Reset()
    {
        min = new Vector3G(float.MaxValue, float.MaxValue, float.MaxValue);
        max = new Vector3G(-float.MaxValue, -float.MaxValue, -float.MaxValue);
    }

    /// <summary>Strict on the minimum side and inclusive on the maximum side, so a box does not contain itself.</summary>
    public readonly bool Contains(BoundsG other) =>
        Vector3G.LessAll(min, other.min) && Vector3G.GreaterEqualAll(max, other.max);

    /// <summary>Inclusive: boxes that only touch intersect.</summary>
    public readonly bool Intersect(BoundsG other) =>
        !Vector3G.LessAny(max, other.min) && !Vector3G.GreaterAny(min, other.max);

    public static implicit operator BoundsG(Bounds b) => new(b.Center, b.Extents * 2f);

    public static implicit operator Bounds(BoundsG b) => new(b.center, b.size);

    public override readonly string ToString() => "min: " + min.ToString() + ", max: " + max.ToString();
}
