/*
 * Stores an object's pose relative to its parent and derives the world matrix and rotation from it
 * on demand. Setters write local values, converting world values through the parent first, and
 * call MarkDirty, which flags the subtree; world getters call Refresh, which recomputes a flagged
 * transform after its ancestors. SetParent changes the tree together with the scene's list of
 * roots and can keep the world pose. ResetForCopy and AppendChildForCopy serve ObjectCloner, and
 * CopyFrom lets one transform take another's place in the tree.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    /// <summary>
    /// Mirrors the children's parent fields: code that changes one side has to change the other as
    /// well.
    /// </summary>
    private List<Transform> children = new(0);
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This and worldRotation are caches, valid only while dirty is false, so read them after
    /// Refresh.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Raised after the local or world pose changed (used by physics and drawing caches).</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised so that a rotation cannot bring scale into the matrix. A zero-length
            // quaternion has no direction and must not be passed.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            // Example: under an unrotated parent at (10, 0, 0) with scale 2, the world position
            // (14, 0, 0) is stored as (2, 0, 0).
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left:
            // under a parent turned 90 degrees about Y, a world turn of 120 is stored as 30.
            localRotation = parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Row-vector matrix: a local point p maps to p × M.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each call, so keep the result when converting many points. The
            // matrix can be inverted only if no scale up the chain is zero.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Builds a new rotation from the direction and world up; the current rotation plays no
        // part.
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            // The right-hand factor acts first, so q turns about the object's own axes here; on
            // the left, as below, it turns about the world's.
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A point at the object's own position gives no direction, so the rotation is left alone.
        // The limit is on the squared length, about 1e-6 units of distance.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// A root's order is held by its scene; a root without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => parent is null ? (GameObject.Scene?.IndexOfRoot(GameObject) ?? 0) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        // Clamped after the removal, so index is the final place: in A, B, C, moving A to 2 gives
        // B, C, A. Anything larger also means last, and a negative index means first.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child. SetParent relies on that to
        // refuse parenting an object to itself.
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A direct child by name, or a descendant by a path such as "Body/Wheel".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        // "Body/Wheel" first looks for "Body" with start 0, then for "Wheel" with start 5. The <=
        // admits a trailing slash, whose empty last part matches only a child with an empty name.
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (var i = 0; i < current.children.Count; i++)
            {
                // The first match in sibling order is taken for good: with two children named
                // "Body", only the first is searched for "Wheel".
                if (part.SequenceEqual(current.children[i].GameObject.Name))
                {
                    next = current.children[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of every descendant by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // A child is tested before its descendants, and its whole branch before the next
            // sibling, so a deep match in the first branch wins over a later direct child. This
            // transform's own name is not tested.
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again does nothing, not even to the sibling order.
        if (newParent == parent)
        {
            return;
        }
        // A loop in the parent chain would keep Root and Refresh from ever ending.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("Cannot parent an object under its own descendant.");
        }
        // Read before the links change, because afterwards these getters would answer for the new
        // parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var go = GameObject;
        if (parent is null)
        {
            go.Scene?.RemoveRoot(go);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = newParent;
        if (newParent is null)
        {
            // An object that becomes a root keeps its scene or else joins the active one; a
            // template without a scene stays outside.
            var scene = go.Scene ?? (go.IsTemplate ? null : GameHost.Current?.Scenes.ActiveScene);
            go.SetSceneRecursive(scene);
            scene?.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            if (go.Scene != newParent.GameObject.Scene)
            {
                go.SetSceneRecursive(newParent.GameObject.Scene);
            }
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Example: world scale 2 under a parent of world scale 4 gives local scale 0.5. The
            // field is written directly, as MarkDirty follows below.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed even when the local values were kept, since the same local pose means another
        // world pose under another parent.
        MarkDirty();
        go.RefreshActive();
        // Comes last, so an override sees the final links, scene and pose.
        OnParentChanged();
    }

    /// <summary>Hook for subclasses (layout) when the parent changes.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// A divisor of nearly zero returns a unchanged, which keeps infinities out of the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Only cuts the links; unlike SetParent(null) it touches neither the scene nor the pose, and
    /// OnParentChanged is not called.
    /// </summary>
    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    /// <summary>
    /// Expects a child fresh from ResetForCopy: it is not removed from an earlier parent, and it is
    /// dirty already.
    /// </summary>
    internal void AppendChildForCopy(Transform child)
    {
        child.parent = this;
        children.Add(child);
    }

    internal override void ResetForCopy()
    {
        // A new list rather than Clear, because a shallow copy still shares the source's list and
        // clearing would empty that too.
        children = new List<Transform>(0);
        parent = null;
        dirty = true;
    }

    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        children.AddRange(other.children);
        if (parent is not null)
        {
            // Takes over the same slot, so sibling order is kept. The other transform must be in
            // its parent's list; its own links are not cleared.
            var i = parent.children.IndexOf(other);
            parent.children[i] = this;
        }
        foreach (var child in children)
        {
            child.parent = this;
        }
        MarkDirty();
    }

    /// <summary>Puts back a local pose read earlier, exactly as it was (the setters would normalise the rotation again).</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A descendant's Version rises when it turns from clean to dirty, not at each ancestor
        // change. A cache that records it should also read the world pose, which makes the
        // transform clean again.
        Version++;
        // A dirty transform's children are dirty already: they cannot refresh without refreshing it first.
        if (dirty)
        {
            return;
        }
        dirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        // With row vectors the leftmost factor acts first: scale, then rotation, then translation.
        // With scale 2 and position (5, 0, 0), the local point (1, 0, 0) maps to (7, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the first
            // clean ancestor.
            localToWorld = local * parent.LocalToWorldMatrix;
            // Kept apart from the matrix, where scale and rotation are mixed; normalising stops
            // rounding errors from growing down a deep chain.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
