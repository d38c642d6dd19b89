using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velorun.Engine;

/// <summary>
/// A collision shape on an object, solid or a trigger volume. A collider under a <see cref="Rigidbody"/> moves with
/// that body; one without is static scenery that follows its transform when moved. Contact and trigger hooks reach
/// every behaviour on the collider's object and on its body's object, enabled or not, after the solver has run.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;

    // Run-time links into the physics world; a copy starts unregistered and gets its own.
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal ColliderShape? shape;
    [NonSerialized] internal Rigidbody? owner;
    [NonSerialized] internal JBody? staticBody;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal Vector3 syncedScale;

    /// <summary>Disabled colliders take no part in contacts, triggers or ray casts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            Reregister();
        }
    }

    /// <summary>A trigger reports entries and exits and does not push.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            if (world is not null)
            {
                world.RefreshCollider(this);
            }
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => world is not null ? owner : PhysicsWorld.FindBody(this);

    /// <summary>The world-space box that encloses the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var box = OrientedBox.Of(this);
            return new Bounds(box.Center, box.AxisAlignedHalfSize() * 2f);
        }
    }

    /// <summary>Centre of the box in the object's local space.</summary>
    internal abstract Vector3 BoxCenter { get; }

    /// <summary>Full size of the box in the object's local space.</summary>
    internal abstract Vector3 BoxSize { get; }

    /// <summary>Rebuilds the collider's shape after its geometry changed.</summary>
    protected void OnGeometryChanged() => world?.RefreshCollider(this);

    internal override void OnHierarchyActiveChanged(bool active) => Reregister();

    internal override void OnTeardown() => world?.RemoveCollider(this);

    private void Reregister()
    {
        var wanted = enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
        if (wanted && world is null)
        {
            PhysicsWorld.ForCurrentHost()?.AddCollider(this);
        }
        else if (!wanted)
        {
            world?.RemoveCollider(this);
        }
    }
}
