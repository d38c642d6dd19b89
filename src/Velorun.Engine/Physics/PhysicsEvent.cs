using System.Numerics;

namespace Velorun.Engine;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>A contact or trigger report queued during the step and sent once the solver is done.</summary>
internal readonly struct PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b)
{
    public readonly PhysicsEventKind Kind = kind;
    public readonly Collider A = a;
    public readonly Collider B = b;
    public Vector3 Point { get; init; }
    public Vector3 NormalForA { get; init; }
    public Vector3 VelocityA { get; init; }
    public Vector3 VelocityB { get; init; }
}
