using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A ray-cast wheel: it looks for the ground below its position within <see cref="suspensionDistance"/> plus its
/// radius and reports the contact and the sideways slip there. The <see cref="VehicleController"/> that owns it
/// turns the contact into suspension and grip; a towed body reads <see cref="motorTorque"/> the same way.
/// </summary>
public class VehicleWheel : Behaviour
{
    public float radius = 0.35f;
    public float suspensionDistance = 0.3f;

    /// <summary>Drive torque asked of this wheel (a share of the owner's engine, 0 to 1).</summary>
    public float motorTorque;

    /// <summary>Steering angle in degrees, set by the owner.</summary>
    public float steerAngle;

    /// <summary>Layers the wheel stands on.</summary>
    public int groundMask = LayerMask.Everything;

    private Rigidbody? body;
    private bool grounded;
    private float compression;
    private WheelHit hit;

    public bool isGrounded => grounded;

    /// <summary>How far the suspension is pressed in at the last probe: 0 fully out (or in the air), 1 fully in.</summary>
    public float Compression => compression;

    /// <summary>The body the wheel carries; found above the wheel once.</summary>
    public Rigidbody? attachedRigidbody => body ??= GetComponentInParent<Rigidbody>();

    /// <summary>The last probe's contact; false in the air.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = hit;
        return grounded;
    }

    /// <summary>
    /// Probes the ground and fills the contact. Called by the owner each physics step; the body's velocity gives the
    /// slip, so a wheel of a parked car reports none.
    /// </summary>
    public void Probe()
    {
        var origin = Transform.Position;
        var up = Transform.Up;
        grounded = Physics.Raycast(origin, -up, out var ray, radius + suspensionDistance, groundMask, QueryTriggerInteraction.Ignore)
            && ray.Rigidbody != attachedRigidbody;
        if (!grounded)
        {
            hit = default;
            compression = 0f;
            return;
        }
        compression = Mathf.Clamp01(1f - (ray.Distance - radius) / MathF.Max(suspensionDistance, 1e-3f));
        var velocity = attachedRigidbody?.Velocity ?? Vector3.Zero;
        var heading = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad));
        var side = Vector3.Cross(up, heading);
        var forward = Vector3.Dot(velocity, heading);
        var sideways = Vector3.Dot(velocity, side);
        var ground = MathF.Sqrt(forward * forward + sideways * sideways);
        hit = new WheelHit
        {
            collider = ray.Collider,
            point = ray.Point,
            normal = ray.Normal,
            forwardSpeed = forward,
            sidewaysSlip = ground > 0.5f ? sideways / ground : 0f,
        };
    }
}
