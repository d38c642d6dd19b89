using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.Physics;

/// <summary>Records contact and trigger reports with what the handler saw at the time.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Reports = new();
    public Vector3 VelocityAtEnter;
    public Vector3 NormalAtEnter;
    public Action<Collider>? OnEnter;

    protected override void OnCollisionEnter(Collision collision)
    {
        Reports.Add("enter " + collision.GameObject.Name);
        VelocityAtEnter = GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        NormalAtEnter = collision.ContactNormal;
        OnEnter?.Invoke(collision.Collider);
    }

    protected override void OnCollisionExit(Collision collision) => Reports.Add("exit " + collision.GameObject.Name);

    protected override void OnTriggerEnter(Collider other)
    {
        Reports.Add("trigger enter " + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Reports.Add("trigger exit " + other.GameObject.Name);
}

/// <summary>Small scenes of cars and boxes on a flat road along +z.</summary>
public static class PhysicsFixture
{
    public const float CarMass = 1200f;
    public static readonly Vector3 CarSize = new(2f, 1.5f, 4f);

    /// <summary>A car as the race builds one: height and rotations frozen, no gravity.</summary>
    public static Rigidbody Car(string name, Vector3 position, Vector3 velocity, int layer = LayerMask.Traffic, bool record = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = CarSize;
        box.Center = new Vector3(0f, CarSize.Y / 2f, 0f);
        rb.Velocity = velocity;
        if (record)
        {
            go.AddComponent<ContactRecorder>();
        }
        return rb;
    }

    /// <summary>A box without a body: scenery, or a trigger volume.</summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = LayerMask.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return box;
    }

    public static List<string> Reports(Component c) => c.GetComponent<ContactRecorder>()!.Reports;

    /// <summary>Runs whole fixed steps of the default 0.02 s.</summary>
    public static void Steps(this Support.HeadlessScene scene, int steps) => scene.Frames(steps, 0.02);
}
