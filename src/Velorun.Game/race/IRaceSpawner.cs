namespace Velorun.Race;

/// <summary>What the run asks of the traffic spawner. The spawner registers itself in <see cref="RaceHooks.Spawner"/>.</summary>
public interface IRaceSpawner
{
    /// <summary>Places <paramref name="count"/> traffic cars <paramref name="spacing"/> metres apart from <paramref name="fromDistance"/>.</summary>
    void SpawnTrafficRandomly(float fromDistance, int count, float spacing);

    void RaceStarted();
}
