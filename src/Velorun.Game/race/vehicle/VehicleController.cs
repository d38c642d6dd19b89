using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// A small rigid-body car for free driving: ray-cast wheels hold the body up on springs, the motor pushes along the
/// car's heading, the front wheels turn it like a bicycle, and the tyres bleed off sideways speed. The hand brake
/// stops the rear wheels gripping, so the car slides and its wheels report slip. Rolls and pitches are frozen so it
/// cannot tip over. Driven each frame through <see cref="Move"/>.
/// </summary>
public class VehicleController : Behaviour
{
    /// <summary>Forward acceleration at full motor, m/s².</summary>
    public float motorAcceleration = 9f;
    public float reverseAcceleration = 5f;
    public float maxSpeed = 35f;
    public float maxReverseSpeed = 8f;

    /// <summary>Front-wheel angle at full steering, degrees.</summary>
    public float maxSteerAngle = 32f;
    public float wheelBase = 2.6f;

    /// <summary>Share of sideways speed the tyres remove per second with and without the hand brake.</summary>
    public float grip = 12f;
    public float handBrakeGrip = 1.2f;
    public float handBrakeDeceleration = 7f;
    public float rollingResistance = 1.5f;

    /// <summary>Upward acceleration per unit of spring compression, and the damping of vertical speed.</summary>
    public float spring = 40f;
    public float damper = 6f;

    /// <summary>The front wheels come first: the first two steer.</summary>
    public VehicleWheel[] wheels = Array.Empty<VehicleWheel>();

    /// <summary>The wheels' visible parts, one per wheel (may be empty): turned with the steering and the road speed.</summary>
    public Transform[] wheelModels = Array.Empty<Transform>();

    private Rigidbody? body;
    private float motor;
    private float steering;
    private bool handBrake;
    private float wheelTurn;

    public float MotorInput => motor;

    public float SteerInput => steering;

    public bool HandBrake => handBrake;

    /// <summary>Signed speed along the car's heading, m/s.</summary>
    public float ForwardSpeed => body is null ? 0f : Vector3.Dot(body.Velocity, Transform.Forward);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    /// <summary>Motor -1 (reverse) to 1, steering -1 (left) to 1 (right), hand brake held.</summary>
    public void Move(float motorInput, float steerInput, bool handBrakeHeld)
    {
        motor = Mathf.Clamp(float.IsFinite(motorInput) ? motorInput : 0f, -1f, 1f);
        steering = Mathf.Clamp(float.IsFinite(steerInput) ? steerInput : 0f, -1f, 1f);
        handBrake = handBrakeHeld;
    }

    protected override void FixedUpdate()
    {
        if (body is null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        var steerAngle = steering * maxSteerAngle;
        var grounded = 0;
        var compression = 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            wheel.steerAngle = i < 2 ? steerAngle : 0f;
            wheel.Probe();
            if (wheel.isGrounded)
            {
                grounded++;
                compression += wheel.Compression;
            }
        }

        var velocity = body.Velocity;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var speed = Vector3.Dot(velocity, forward);
        var sideways = Vector3.Dot(velocity, right);
        var vertical = velocity.Y;
        var yawRate = body.AngularVelocity.Y;
        if (grounded > 0)
        {
            vertical += (spring * compression / grounded - damper * vertical) * dt;
            speed = Drive(speed, dt);
            var keep = MathF.Max(0f, 1f - (handBrake ? handBrakeGrip : grip) * dt);
            sideways *= keep;
            // A bicycle turns at speed over wheel base times the tangent of its steering angle.
            yawRate = speed * MathF.Tan(steerAngle * Mathf.Deg2Rad) / MathF.Max(wheelBase, 0.5f);
            if (handBrake)
            {
                yawRate *= 1.4f;
            }
        }
        var flat = forward * speed + right * sideways;
        body.Velocity = new Vector3(flat.X, vertical, flat.Z);
        body.AngularVelocity = new Vector3(0f, yawRate, 0f);
    }

    protected override void Update()
    {
        if (wheelModels.Length == 0)
        {
            return;
        }
        wheelTurn = (wheelTurn + ForwardSpeed * Time.DeltaTime / 0.35f * Mathf.Rad2Deg) % 360f;
        for (var i = 0; i < wheelModels.Length && i < wheels.Length; i++)
        {
            var model = wheelModels[i];
            if (model.IsAlive())
            {
                model.LocalRotation = Rotations.Euler(wheelTurn, wheels[i].steerAngle, 0f);
            }
        }
    }

    private float Drive(float speed, float dt)
    {
        if (handBrake)
        {
            return Mathf.MoveTowards(speed, 0f, handBrakeDeceleration * dt);
        }
        if (motor > 0f && speed < maxSpeed)
        {
            // Pushing forward while rolling back brakes first.
            return speed + motor * (speed < 0f ? motorAcceleration * 1.5f : motorAcceleration) * dt;
        }
        if (motor < 0f && speed > -maxReverseSpeed)
        {
            return speed + motor * (speed > 0f ? motorAcceleration * 1.5f : reverseAcceleration) * dt;
        }
        return Mathf.MoveTowards(speed, 0f, rollingResistance * dt);
    }
}
