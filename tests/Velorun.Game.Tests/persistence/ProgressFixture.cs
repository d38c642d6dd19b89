using Velorun.Foundation;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

/// <summary>
/// A small catalogue for the progress record: a free car with id value 0, a bought-for-coins Car2, a free Car3,
/// and worlds whose prices the test may change. The record starts afresh, as in a new process.
/// </summary>
public class ProgressFixture : PreferencesFixture
{
    public ProgressFixture()
    {
        Catalog.PlayerCars.Add(Car(CarID.Car1, 0, 1));
        Catalog.PlayerCars.Add(Car(CarID.Car2, 5000, 2));
        Catalog.PlayerCars.Add(Car(CarID.Car3, 0, 3));
        PlayerDataPersistant.Catalog = Catalog;
        GameStatics.ResetStaticsForTests();
    }

    public TestCatalog Catalog { get; } = new();

    public static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    /// <summary>Forgets the record and loads it again, as a restart of the game does.</summary>
    public static PlayerDataPersistant Restart()
    {
        PlayerDataPersistant.ResetInstance();
        PlayerDataPersistant.Instance.Load();
        return PlayerDataPersistant.Instance;
    }

    public override void Dispose()
    {
        GameStatics.ResetStaticsForTests();
        PlayerDataPersistant.Catalog = new TestCatalog();
        base.Dispose();
    }

    // Template levels grow with the car: acceleration = level, speed = level + 1 ... so mix-ups show.
    private static CarData Car(CarID id, int cost, int level) => new()
    {
        car = new Template(new PlayerCustomizeData
        {
            carId = id,
            acceleration = level,
            speed = level + 1,
            resistance = level + 2,
            nitroSpeed = level + 3,
            grip = level + 4,
            maxAcceleration = 10,
            maxSpeed = 9,
            maxResistance = 8,
            maxNitroSpeed = 7,
            maxGrip = 6,
        }),
        _name = id.GetName(),
        cost = cost,
    };

    public sealed class TestCatalog : IProgressCatalog
    {
        public List<CarData> PlayerCars { get; } = new();

        public List<int> WorldPrices { get; } = new() { 0, 1000, 500 };

        IReadOnlyList<CarData> IProgressCatalog.PlayerCars => PlayerCars;

        public int WorldCount => WorldPrices.Count;

        public int CoinsNeededToUnlock(int world) => WorldPrices[world];
    }

    private sealed class Template(PlayerCustomizeData data) : ICarTemplate
    {
        public PlayerCustomizeData CustomizationData { get; } = data;
    }

    public sealed class Item(CustomiztionType type, int id, bool owned) : ICarCustomizeItem
    {
        public CustomiztionType Type { get; } = type;

        public int Id { get; } = id;

        public bool Owned { get; } = owned;
    }
}
