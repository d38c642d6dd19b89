using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>
/// A fixed set of sources on one bus, each made once with its voice ready (the first pickup or click comes
/// mid-race, when nothing may be made); a sound takes the first idle one and is dropped when all are busy.
/// </summary>
public sealed class VoicePool
{
    private readonly AudioSource[] sources;

    public VoicePool(GameObject owner, int count, AudioBus bus)
    {
        sources = new AudioSource[Math.Max(0, count)];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = NewSource(owner, false, bus);
        }
    }

    public AudioSource[] Sources => sources;

    /// <summary>The first source not playing, or null when every one is.</summary>
    public AudioSource? Free() => FirstIdle(sources);

    public static AudioSource? FirstIdle(AudioSource[] sources)
    {
        for (var i = 0; i < sources.Length; i++)
        {
            if (!sources[i].IsPlaying)
            {
                return sources[i];
            }
        }
        return null;
    }

    /// <summary>A source at full volume that plays only when told to, its voice made now.</summary>
    public static AudioSource NewSource(GameObject owner, bool loop, AudioBus bus)
    {
        var s = owner.AddComponent<AudioSource>();
        s.Bus = bus;
        s.Volume = 1f;
        s.Loop = loop;
        s.PlayOnAwake = false;
        s.PrepareVoice();
        return s;
    }
}
