namespace Velorun.Engine;

/// <summary>A collision shape on an object; solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    private bool enabled = true;

    /// <summary>Disabled colliders take no part in contacts, triggers or ray casts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                OnEnabledChanged();
            }
        }
    }

    /// <summary>A trigger reports entries and exits and does not push.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body on this object or a parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    protected virtual void OnEnabledChanged()
    {
    }
}

/// <summary>What a contact handler learns about the other side.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody { get; internal set; }
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
    public System.Numerics.Vector3 ContactPoint { get; internal set; }
    public System.Numerics.Vector3 ContactNormal { get; internal set; }
}
