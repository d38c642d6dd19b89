namespace Velorun.Persistence;

/// <summary>
/// What the progress record reads from the game's content: the car catalogue (the run's player cars, in car
/// order) and the configured worlds' unlock prices.
/// </summary>
public interface IProgressCatalog
{
    IReadOnlyList<CarData> PlayerCars { get; }

    int WorldCount { get; }

    int CoinsNeededToUnlock(int world);
}
