using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Turns its object about the vertical axis (a coin catching the light).</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = 200f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
