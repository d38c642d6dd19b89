using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>What the progress record reads from the race content: the catalogue cars and the worlds' unlock prices.</summary>
public sealed class RaceCatalog(CarData[] cars) : IProgressCatalog
{
    public IReadOnlyList<CarData> PlayerCars => cars;

    public int WorldCount => Configurations.Instance.worldInfo.Count;

    public int CoinsNeededToUnlock(int world) => Configurations.Instance.worldInfo[world].coinsNeededToUnlock;
}
