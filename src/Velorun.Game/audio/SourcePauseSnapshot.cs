using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>
/// What each source other than the music was doing when it was last held (by a pause, or stopped on purpose): its
/// position and whether it was playing, so a resume restarts only the sources that were playing.
/// </summary>
public sealed class SourcePauseSnapshot
{
    private readonly Dictionary<AudioSource, bool> wasPlaying = new();
    private readonly Dictionary<AudioSource, float> timePlayed = new();

    public void Clear()
    {
        wasPlaying.Clear();
        timePlayed.Clear();
    }

    public void Record(AudioSource source)
    {
        timePlayed[source] = source.Time;
        wasPlaying[source] = source.IsPlaying;
    }

    public bool WasPlaying(AudioSource source) => wasPlaying.TryGetValue(source, out var playing) && playing;
}
