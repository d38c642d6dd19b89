using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The car's horn: a looping sound held on while the horn key is down.</summary>
public class Horn : Behaviour
{
    public AudioSource? source;

    public bool IsOn => source is not null && source.IsPlaying;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void On()
    {
        if (source is null || source.IsPlaying)
        {
            return;
        }
        source.Loop = true;
        source.Play();
    }

    public void Off()
    {
        if (source is not null && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
