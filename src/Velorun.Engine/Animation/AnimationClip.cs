using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A simple two-pose clip: over <see cref="Length"/> seconds it moves its animation's target from one local
/// position and rotation to another, eased at both ends. Enough for doors, barriers and lids.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "";

    public float Length = 1f;

    public Vector3 FromPosition;

    public Vector3 ToPosition;

    /// <summary>Local Euler angles in degrees at the start and the end.</summary>
    public Vector3 FromEuler;

    public Vector3 ToEuler;

    /// <summary>The pose at normalised time <paramref name="t"/> (0 start, 1 end).</summary>
    public void Sample(Transform target, float t)
    {
        var k = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01(t));
        target.LocalPosition = Vector3.Lerp(FromPosition, ToPosition, k);
        target.LocalRotation = Rotations.Euler(Vector3.Lerp(FromEuler, ToEuler, k));
    }
}
