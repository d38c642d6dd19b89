namespace Velorun.Engine;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on <see cref="target"/> (its own transform by default). A clip that runs
/// past its end, or before its start when played backwards, holds that pose, stops and reads time 0 again.
/// </summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? clip;

    public Transform? target;

    [NonSerialized]
    private AnimationState? state;

    /// <summary>The clip's state, or null when <paramref name="name"/> is not the clip's name.</summary>
    public AnimationState? this[string name] => clip is not null && clip.Name == name ? State : null;

    public bool IsPlaying => state is { Playing: true };

    private AnimationState? State => clip is null ? null : state is not null && state.Clip == clip ? state : state = new AnimationState(clip);

    /// <summary>Plays the clip from where its state stands.</summary>
    public bool Play()
    {
        if (State is not { } s)
        {
            return false;
        }
        s.Playing = true;
        Apply(s);
        return true;
    }

    public bool Play(string name) => this[name] is not null && Play();

    public void Stop()
    {
        if (state is not null)
        {
            state.Playing = false;
            state.Time = 0f;
        }
    }

    protected override void Update()
    {
        if (state is not { Playing: true } s)
        {
            return;
        }
        s.Time += s.Speed * Time.DeltaTime;
        if (s.Time >= s.Length || s.Time <= 0f)
        {
            s.Time = Math.Clamp(s.Time, 0f, s.Length);
            Apply(s);
            Stop();
            return;
        }
        Apply(s);
    }

    private void Apply(AnimationState s) => s.Clip.Sample(target ?? Transform, s.NormalizedTime);
}
