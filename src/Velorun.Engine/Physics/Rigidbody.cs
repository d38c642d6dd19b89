using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velorun.Engine;

/// <summary>
/// A body moved by the physics step. Colliders on its object and on children without a body of their own move
/// with it. Dynamic bodies are pushed by contacts; kinematic ones move only by their velocity or
/// <see cref="MovePosition"/> and push others without being pushed.
/// The game reads and sets the physics pose; the body is drawn blended between its last two steps (see <see cref="DrawnPosition"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Run-time links into the physics world; a copy starts unregistered and gets its own.
    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal JBody? body;
    [NonSerialized] private List<Collider>? colliders;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal bool tearingDown;
    [NonSerialized] internal Vector3 pendingVelocityChange;
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] internal bool hasPendingMove;
    [NonSerialized] internal Vector3 pendingMove;
    [NonSerialized] internal Vector3 preStepVelocity;
    [NonSerialized] internal Vector3 preStepPosition;
    [NonSerialized] internal Quaternion preStepRotation;
    // The pose the last step started from; a placement sets it to the new pose so nothing blends across the jump.
    [NonSerialized] internal Vector3 drawFromPosition;
    [NonSerialized] internal Quaternion drawFromRotation = Quaternion.Identity;
    // While the frame is drawn the transform holds the drawn pose; the physics pose waits here.
    [NonSerialized] internal bool showsDrawnPose;
    [NonSerialized] internal int drawnVersion;
    [NonSerialized] internal Vector3 heldLocalPosition;
    [NonSerialized] internal Quaternion heldLocalRotation;

    /// <summary>Kilograms (1 by default; at least 1e-6).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(1e-6f, float.IsFinite(value) ? value : 1f);
            world?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second (0 by default): each step keeps a share of 1 − drag × step of the velocity.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            world?.RefreshDamping(this);
        }
    }

    /// <summary>Angular drag per second (0.05 by default).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
            world?.RefreshDamping(this);
        }
    }

    /// <summary>Whether the world's gravity pulls the body (true by default).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            world?.RefreshMotion(this);
        }
    }

    /// <summary>A kinematic body is not pushed by contacts or forces; it moves by its velocity and <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            world?.RefreshMotion(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about. Setting a frozen pose directly still works.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidbodyConstraints.FreezeAll;
            velocity = MaskLinear(velocity);
            angularVelocity = MaskAngular(angularVelocity);
            world?.RefreshMotion(this);
        }
    }

    /// <summary>Metres per second in world space; components along frozen axes are dropped.</summary>
    public Vector3 Velocity
    {
        get => body is not null ? JitterConvert.ToVector(body.Velocity) : velocity;
        set
        {
            velocity = MaskLinear(value);
            if (body is not null)
            {
                body.Velocity = JitterConvert.ToJitter(velocity);
            }
        }
    }

    /// <summary>Radians per second about world axes; components about frozen axes are dropped.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? JitterConvert.ToVector(body.AngularVelocity) : angularVelocity;
        set
        {
            angularVelocity = MaskAngular(value);
            if (body is not null)
            {
                body.AngularVelocity = JitterConvert.ToJitter(angularVelocity);
            }
        }
    }

    /// <summary>World position of the body; setting it moves the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => body is not null ? JitterConvert.ToVector(body.Position) : Transform.Position;
        set
        {
            Transform.Position = value;
            world?.TeleportBody(this);
        }
    }

    /// <summary>World rotation of the body; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => body is not null ? JitterConvert.ToQuaternion(body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            world?.TeleportBody(this);
        }
    }

    /// <summary>
    /// Where the body is drawn this frame: its pose blended between the last two physics steps at the frame's
    /// fraction of a step (<see cref="Time.FixedStepFraction"/>), what cameras that follow it should read. A body
    /// placed since the last step (its position set, its transform moved, a copy taken from a pool) is drawn
    /// where it was put.
    /// </summary>
    public Vector3 DrawnPosition => body is not null && Transform.Version == syncedVersion
        ? Vector3.Lerp(drawFromPosition, JitterConvert.ToVector(body.Position), Time.FixedStepFraction)
        : Transform.Position;

    /// <summary>The rotation that goes with <see cref="DrawnPosition"/>.</summary>
    public Quaternion DrawnRotation => body is not null && Transform.Version == syncedVersion
        ? DrawnPose.Blend(drawFromRotation, JitterConvert.ToQuaternion(body.Orientation), Time.FixedStepFraction)
        : Transform.Rotation;

    /// <summary>
    /// A kinematic body travels to <paramref name="target"/> during the next physics step, pushing what it meets,
    /// and is drawn moving there; a dynamic body is placed there at once, like a position set, and drawn there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (isKinematic && world is not null)
        {
            pendingMove = target;
            hasPendingMove = true;
            return;
        }
        Position = target;
    }

    /// <summary>Turns the body to <paramref name="target"/>.</summary>
    public void MoveRotation(Quaternion target) => Rotation = target;

    /// <summary>Applies a force, acceleration, impulse or velocity change through the centre. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <summary>
    /// Applies an impulse or velocity change at a world point, which also spins the body unless its rotation is frozen.
    /// Force and acceleration act through the centre.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Force or ForceMode.Acceleration || body is null || isKinematic)
        {
            AddForce(force, mode);
            return;
        }
        if (!float.IsFinite(force.X + force.Y + force.Z + position.X + position.Y + position.Z))
        {
            return;
        }
        var impulse = JitterConvert.ToJitter(mode == ForceMode.Impulse ? force : force * mass);
        var at = JitterConvert.ToJitter(position);
        body.ApplyImpulse(impulse, at);
        velocity = JitterConvert.ToVector(body.Velocity);
    }

    internal List<Collider> Colliders => colliders ??= new List<Collider>(2);

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            v.X = 0f;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            v.Y = 0f;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            v.Z = 0f;
        }
        return v;
    }

    /// <summary>Keeps the cached values in step with the body while it is outside the world.</summary>
    internal void StoreMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active)
        {
            if (world is null)
            {
                PhysicsWorld.ForCurrentHost()?.AddBody(this);
            }
        }
        else
        {
            world?.RemoveBody(this);
        }
    }

    internal override void OnTeardown()
    {
        tearingDown = true;
        world?.RemoveBody(this);
    }
}
