using Velorun.Audio;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The brakes heard: a tyre squeal on the car that swells as hard as the brakes bite and fades once they stop
/// biting, when the brake is let go or the car is down to the speed the brake no longer slows it at. It follows the
/// car's brakes, not the key: a key held at that speed is silent.
/// </summary>
public sealed class BrakeCue
{
    /// <summary>Seconds the squeal takes to reach most of a harder bite, and to fade when the bite eases.</summary>
    public const float ATTACK = 0.04f;
    public const float RELEASE = 0.15f;

    /// <summary>Below this level (−30 dB) a squeal that is fading out stops.</summary>
    public const float SILENT = 0.03f;

    private readonly AudioSource source;
    private float level;

    public BrakeCue(AudioSource source)
    {
        this.source = source;
        source.Loop = true;
        source.Volume = 0f;
    }

    public AudioSource Source => source;

    /// <summary>Moves the squeal towards the brakes' bite over <paramref name="dt"/> seconds, starting or stopping it.</summary>
    public void Follow(float bite, float dt, SoundManager? manager)
    {
        level += (bite - level) * (1f - MathF.Exp(-dt / (bite > level ? ATTACK : RELEASE)));
        if (bite <= 0f && level < SILENT)
        {
            Stop();
            return;
        }
        source.Volume = level;
        if (!source.IsPlaying && manager is not null && manager.brakeSqueal is { } clip)
        {
            source.Clip = clip;
            manager.PlaySource(source, false);
        }
    }

    public void Stop()
    {
        level = 0f;
        source.Volume = 0f;
        if (source.IsPlaying)
        {
            source.Stop();
        }
    }
}
