using System.Numerics;
using static Velorun.Engine.JitterConvert;

namespace Velorun.Engine;

/// <summary>
/// Shows bodies between their last two step poses while a frame is drawn, and puts them back afterwards, so motion
/// looks smooth at any frame rate without the simulation seeing the drawn pose.
/// </summary>
internal static class DrawnPose
{
    public static void Begin(List<Rigidbody> bodies, float stepFraction)
    {
        if (stepFraction >= 1f)
        {
            return;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            // Moved by hand since the step: drawn where it was put.
            if (rb.showsDrawnPose || t.Version != rb.syncedVersion)
            {
                continue;
            }
            var b = rb.body!;
            var to = ToVector(b.Position);
            var toRotation = ToQuaternion(b.Orientation);
            if (to == rb.drawFromPosition && toRotation == rb.drawFromRotation)
            {
                continue;
            }
            rb.heldLocalPosition = t.LocalPosition;
            rb.heldLocalRotation = t.LocalRotation;
            t.SetPositionAndRotation(Vector3.Lerp(rb.drawFromPosition, to, stepFraction), Blend(rb.drawFromRotation, toRotation, stepFraction));
            rb.drawnVersion = t.Version;
            rb.showsDrawnPose = true;
        }
    }

    public static void End(List<Rigidbody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            Restore(bodies[i]);
        }
    }

    /// <summary>The rotation between two step rotations; the same one twice (most bodies cannot turn) costs nothing.</summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float fraction) =>
        from == to ? to : Quaternion.Slerp(from, to, fraction);

    /// <summary>Blends from the body's pose now: it was just placed, not moved by a step.</summary>
    public static void StartFromHere(Rigidbody rb)
    {
        var b = rb.body!;
        rb.drawFromPosition = ToVector(b.Position);
        rb.drawFromRotation = ToQuaternion(b.Orientation);
    }

    // Something that moved the transform while it was drawn wins: that move is a placement of its own.
    public static void Restore(Rigidbody rb)
    {
        if (!rb.showsDrawnPose)
        {
            return;
        }
        rb.showsDrawnPose = false;
        var t = rb.Transform;
        if (t.Version == rb.drawnVersion)
        {
            t.RestoreLocalPose(rb.heldLocalPosition, rb.heldLocalRotation);
            rb.syncedVersion = t.Version;
        }
    }
}
