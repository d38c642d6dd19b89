using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// Ties a towed body to a towing one: each physics step the towed body is pulled so that its hitch, <see cref="length"/>
/// metres ahead of its centre, stays at the towing body's tow point, <see cref="towPoint"/> in its local space, and
/// it turns to face the hitch. While collisions between the bodies are off, the towed body's layer ignores the
/// towing body's layer, so the two cannot snag on each other; the towed body should have a layer of its own.
/// </summary>
public class TowBar : Behaviour
{
    public Rigidbody? connectedBody;
    public Vector3 towPoint = new(0f, 0f, -2.4f);
    public float length = 3f;

    /// <summary>Share of the hitch's gap closed per step.</summary>
    public float stiffness = 0.5f;

    private bool enableCollision = true;
    private Rigidbody? body;

    public bool enableCollisionBetweenBodies
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (connectedBody.IsAlive())
            {
                Physics.IgnoreLayerCollision(GameObject.Layer, connectedBody.GameObject.Layer, !value);
            }
        }
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null || !connectedBody.IsAlive())
        {
            return;
        }
        var hitchTarget = connectedBody.Position + Vector3.Transform(towPoint, connectedBody.Rotation);
        var centre = body.Position;
        var toHitch = hitchTarget - centre;
        toHitch.Y = 0f;
        if (toHitch.LengthSquared() < 1e-4f)
        {
            return;
        }
        var heading = Vector3.Normalize(toHitch);
        var wanted = hitchTarget - heading * length;
        var dt = Time.FixedDeltaTime;
        var pull = (wanted - centre) * (stiffness / dt);
        body.Velocity = new Vector3(pull.X, body.Velocity.Y, pull.Z);
        body.MoveRotation(Rotations.LookRotation(heading));
    }
}
