/*
 * Turns a wheel each physics step by the angle its car's travel would roll it, reading the speed
 * from a PlayerMovement assigned beforehand or looked up among the parents.
 */
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>Spins a wheel about its own x axis at its car's speed.</summary>
public class PlayerWheelsRotation : Behaviour
{
    public const float RAD_TO_DEG = 57.29578f;

    public PlayerMovement? playerRef;
    public float wheelRadius = 1f;

    protected override void Start() => playerRef ??= GetComponentInParent<PlayerMovement>();

    protected override void FixedUpdate()
    {
        var body = playerRef?.PlayerRigidbody;
        if (body is null)
        {
            return;
        }
        // Distance over radius gives radians: 10 m/s for 0.02 s at radius 1 is 0.2, about 11.5
        // degrees.
        var degrees = Time.FixedDeltaTime * body.Velocity.Length() / wheelRadius * RAD_TO_DEG;
        Transform.Rotate(new System.Numerics.Vector3(degrees, 0f, 0f));
    }
}
