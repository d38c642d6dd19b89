using System.Numerics;

namespace Velorun.Engine;

/// <summary>A box-shaped collider, given by its centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre of the box in local space (0, 0, 0 by default).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            OnGeometryChanged();
        }
    }

    /// <summary>Full size of the box in local space (1, 1, 1 by default); negative sizes count as positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            OnGeometryChanged();
        }
    }

    internal override Vector3 BoxCenter => center;

    internal override Vector3 BoxSize => size;
}
