using Velorun.Race;

namespace Velorun.Replays;

/// <summary>The moments a replay can skip to: hits, near misses, nitro, continues and changes of world, counted so far.</summary>
public static class RaceMoments
{
    public static int Count(TapePlayback playback) =>
        RunStatistics.TrafficHits + (GamePlay.Instance?.nearMissCount ?? 0) + RunStatistics.AmbientChanges
        + RunStatistics.Resurrections + playback.Made(TapeEvent.NitroOn);
}
