namespace Velorun.Engine;

/// <summary>The playing state of an <see cref="Animation"/>'s clip: speed and the time reached.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    public float Length => Clip.Length;

    /// <summary>Time scale of playback; negative plays backwards.</summary>
    public float Speed = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time;

    /// <summary>True while the clip plays; a clip that ran off either end stops and reads time 0.</summary>
    public bool Playing { get; internal set; }

    /// <summary>Time as a share of the length: 0 start, 1 end.</summary>
    public float NormalizedTime
    {
        get => Clip.Length > 0f ? Time / Clip.Length : 0f;
        set => Time = (float.IsFinite(value) ? value : 0f) * Clip.Length;
    }
}
