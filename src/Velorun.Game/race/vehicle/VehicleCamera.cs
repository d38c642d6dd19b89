using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>A view that trails the free-drive car at a set distance and height, easing after it and looking at it.</summary>
public class VehicleCamera : Behaviour
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.6f;
    public float lookHeight = 1f;

    /// <summary>How quickly the view catches up, per second.</summary>
    public float follow = 5f;

    protected override void OnEnable() => Snap();

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            return;
        }
        var k = 1f - MathF.Exp(-follow * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), k);
        Look();
    }

    /// <summary>Jumps straight to the trailing place.</summary>
    public void Snap()
    {
        if (!target.IsAlive())
        {
            return;
        }
        Transform.Position = Wanted();
        Look();
    }

    private Vector3 Wanted()
    {
        var forward = target!.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        return target.Position - forward * distance + Vector3.UnitY * height;
    }

    private void Look()
    {
        var at = target!.Position + Vector3.UnitY * lookHeight - Transform.Position;
        if (at.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Rotations.LookRotation(at);
        }
    }
}
