using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>
/// The game's pause as the sources hear it: what each source other than the music was doing when it was held (its
/// position and whether it was playing), so that the resume restarts only the sources that were playing.
/// </summary>
public sealed class SourcePauseSnapshot
{
    private readonly Dictionary<AudioSource, bool> wasPlaying = new();
    private readonly Dictionary<AudioSource, float> timePlayed = new();

    /// <summary>The sources are held by a pause now.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Holds <paramref name="all"/>: the music pauses when it pauses with the game; every other source has what it was
    /// doing recorded, then pauses.
    /// </summary>
    public void Hold(IReadOnlyList<AudioSource> all, Func<AudioSource, bool> isMusic, bool pauseMusic)
    {
        Held = true;
        wasPlaying.Clear();
        timePlayed.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (isMusic(s))
            {
                if (pauseMusic)
                {
                    s.Pause();
                }
                continue;
            }
            Record(s);
            s.Pause();
        }
    }

    /// <summary>
    /// Ends the hold: the music, when it paused with the game and is not playing, goes on from
    /// <paramref name="musicTime"/>; every other source plays again only if it was playing when held.
    /// </summary>
    public void Release(IReadOnlyList<AudioSource> all, Func<AudioSource, bool> isMusic, bool pauseMusic, float musicTime)
    {
        Held = false;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (isMusic(s))
            {
                if (!s.IsPlaying && pauseMusic)
                {
                    s.Time = musicTime;
                    s.Play();
                }
            }
            else if (wasPlaying.TryGetValue(s, out var playing) && playing)
            {
                s.Play();
            }
        }
    }

    /// <summary>Notes a source's position and playing state (also when it is stopped on purpose, outside a pause).</summary>
    public void Record(AudioSource source)
    {
        timePlayed[source] = source.Time;
        wasPlaying[source] = source.IsPlaying;
    }
}
