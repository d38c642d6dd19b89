/*
 * Each physics step turns the object by speed times direction about the pivot. Loop stops there,
 * while ABClassic then reads the resulting angle and flips the direction once it passes a limit.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Turns a decorative object about a pivot in its own axes, round and round or swinging between two angles.</summary>
public class RotationAround : Behaviour
{
    public enum RotationType
    {
        Loop = 0,
        ABClassic = 1,
    }

    public RotationType type = RotationType.Loop;
    public Vector3 Pivot;
    public bool RotateX = true;
    public bool RotateY;
    public bool RotateZ;
    public float speed = 45f;
    public float[] ABAngles = Array.Empty<float>();
    public float[] originalABAngles = Array.Empty<float>();
    public int rotationDir = 1;

    protected override void Awake() => originalABAngles = (float[])ABAngles.Clone();

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        if (type == RotationType.Loop)
        {
            RotationStep(dt);
            return;
        }
        if (ABAngles.Length < 2)
        {
            return;
        }
        RotationStep(dt);
        var euler = Transform.LocalEulerAngles;
        // Just one axis is checked against the limits: the first enabled, in the order X, Y, Z.
        var a = RotateX ? euler.X : RotateY ? euler.Y : euler.Z;
        a = Mathf.Repeat(a, 360f);
        // ABAngles[0] is the limit below 180 and ABAngles[1] the one above it: with 30 and 330,
        // reaching 30.5 or 329.5 turns the swing back.
        if ((a < 180f && a > ABAngles[0]) || (a > 180f && a < ABAngles[1]))
        {
            rotationDir = -rotationDir;
        }
    }

    private void RotationStep(float dt)
    {
        // Moving to the pivot, turning, then stepping back by the newly rotated offset keeps the
        // pivot point fixed in the world.
        Transform.Position += Vector3.Transform(Pivot, Transform.Rotation);
        var step = speed * rotationDir * dt;
        if (RotateX)
        {
            Transform.Rotate(new Vector3(step, 0f, 0f));
        }
        if (RotateY)
        {
            Transform.Rotate(new Vector3(0f, step, 0f));
        }
        if (RotateZ)
        {
            Transform.Rotate(new Vector3(0f, 0f, step));
        }
        Transform.Position -= Vector3.Transform(Pivot, Transform.Rotation);
    }
}
