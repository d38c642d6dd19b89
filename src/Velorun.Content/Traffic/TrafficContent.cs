using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Content;

/// <summary>
/// The race's pooled content and the spawner's settings. The race scene builder calls <see cref="Install"/> on the
/// spawner's place under the level root; the pools are filled when a world loads.
/// </summary>
public static class TrafficContent
{
    /// <summary>Metres between checkpoint gates outside multiplayer: a time-trial run reaches one every half minute.</summary>
    public const int CHECKPOINT_DISTANCE = 2000;
    public const float TRAFFIC_SPACING = 48f;
    public const float COIN_SPACING = 230f;
    public const float SHEET_SPACING = 420f;

    public sealed class Installed
    {
        public required ObjectsPool Pools { get; init; }
        public required SpawnManager Spawner { get; init; }
    }

    public static Installed Install(GameObject spawnerPlace)
    {
        var wasActive = spawnerPlace.ActiveSelf;
        spawnerPlace.SetActive(false);
        var pools = spawnerPlace.AddComponent<ObjectsPool>();
        pools.poolList = BuildPoolList();
        var spawner = spawnerPlace.AddComponent<SpawnManager>();
        Configure(spawner);
        spawnerPlace.SetActive(wasActive);
        return new Installed { Pools = pools, Spawner = spawner };
    }

    /// <summary>Every pooled kind with its templates; the quantities cover a busy run without growing.</summary>
    public static List<ObjectsPool.PoolData> BuildPoolList()
    {
        var traffic = new List<GameObject>();
        foreach (var model in TrafficModels.All)
        {
            traffic.Add(TrafficModelBuilder.Build(model));
        }
        return new List<ObjectsPool.PoolData>
        {
            Entry(ObjectsPool.ObjectType.TrafficVehicle, 6, traffic.ToArray()),
            Entry(ObjectsPool.ObjectType.BonusCoin, 35, PickupBuilder.Coin()),
            Entry(ObjectsPool.ObjectType.Checkpoint, 3, PickupBuilder.CheckpointGate()),
            Entry(ObjectsPool.ObjectType.RoadTimerSheet, 3, PickupBuilder.TimerSheet(true), PickupBuilder.TimerSheet(false)),
            Entry(ObjectsPool.ObjectType.MultModeCar, 1, PickupBuilder.Rival()),
            Entry(ObjectsPool.ObjectType.Smoke, 6, EffectBuilder.Smoke()),
            Entry(ObjectsPool.ObjectType.Sparks, 6, EffectBuilder.Sparks()),
            Entry(ObjectsPool.ObjectType.SideCollision, 6, EffectBuilder.ContactFlash()),
            Entry(ObjectsPool.ObjectType.PickupCoins, 14, EffectBuilder.CoinBurst()),
        };
    }

    /// <summary>Traffic dense enough to weave through, a coin row every 230 m, gates every 2 km.</summary>
    public static void Configure(SpawnManager spawner)
    {
        spawner.checkpointDistance = CHECKPOINT_DISTANCE;
        spawner.objectsToSpawn = new List<SpawnableObjectClass>
        {
            new(ObjectsPool.ObjectType.TrafficVehicle, 1, TRAFFIC_SPACING, TRAFFIC_SPACING, TRAFFIC_SPACING, TRAFFIC_SPACING),
            new(ObjectsPool.ObjectType.BonusCoin, 0, COIN_SPACING, COIN_SPACING, COIN_SPACING, COIN_SPACING),
            new(ObjectsPool.ObjectType.Checkpoint, 2, CHECKPOINT_DISTANCE, CHECKPOINT_DISTANCE, CHECKPOINT_DISTANCE, CHECKPOINT_DISTANCE),
        };
        spawner.roadSheetSpawn = new SpawnableObjectClass(ObjectsPool.ObjectType.RoadTimerSheet, 3, SHEET_SPACING, SHEET_SPACING, SHEET_SPACING, SHEET_SPACING);
    }

    private static ObjectsPool.PoolData Entry(ObjectsPool.ObjectType type, int quantity, params GameObject[] templates) =>
        new() { objType = type, quantity = quantity, obj_Prefab = new List<GameObject>(templates) };
}
