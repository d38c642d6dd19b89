using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// A towed trailer: its wheel models follow its ray-cast wheels, and while it is hitched the wheels that touch the
/// ground roll along under a little torque; hitching also starts its warning lamp and lets it collide with the car.
/// </summary>
public class Trailer : Behaviour
{
    public const float HITCHED_TORQUE = 0.5f;

    public VehicleWheel[] Wheel_Colliders = Array.Empty<VehicleWheel>();
    public Transform[] Wheel_Transforms = Array.Empty<Transform>();
    public Rigidbody? rigid;
    public Vector3 centerOfMass;
    public bool isActive;

    protected override void Start()
    {
        // The engine's bodies turn about their centre; the tow bar keeps the trailer level, so its centre of
        // mass is only kept for the record.
        rigid = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        for (var i = 0; i < Wheel_Colliders.Length; i++)
        {
            Wheel_Colliders[i].Probe();
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < Wheel_Colliders.Length && i < Wheel_Transforms.Length; i++)
        {
            var wheel = Wheel_Colliders[i];
            Wheel_Transforms[i].Position = wheel.Transform.Position;
            Wheel_Transforms[i].Rotation = wheel.Transform.Rotation;
            if (isActive)
            {
                wheel.motorTorque = wheel.isGrounded ? HITCHED_TORQUE : 0f;
            }
        }
    }

    public void SetActive(bool state)
    {
        isActive = state;
        GetComponent<FlashingLight>()?.SetActive(state);
        var joint = GetComponent<TowBar>();
        if (joint is not null)
        {
            joint.enableCollisionBetweenBodies = state;
        }
    }
}
