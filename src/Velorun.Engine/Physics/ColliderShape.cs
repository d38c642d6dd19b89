using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velorun.Engine;

/// <summary>The physics library's shape for one collider: a box placed and turned within its body.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, BoxShape box) : base(box, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        Box = box;
    }

    public Collider Owner { get; }

    public BoxShape Box { get; }

    // The base falls back to an iterative ray test; the box's own is exact.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var offset = origin - Translation;
        var localOrigin = JVector.TransposedTransform(offset, m);
        var localDirection = JVector.TransposedTransform(direction, m);
        if (!Box.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, m);
        return true;
    }
}
