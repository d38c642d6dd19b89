/*
 * Builds the pool entries and spawn settings that put traffic, coins, gates and timer sheets on a
 * race's road. Install is the way in: it adds an ObjectsPool and a SpawnManager to one object,
 * fills the first from BuildPoolList and the second through Configure, then hands both back. The
 * two sides meet only in ObjectsPool.ObjectType, so a type the spawner is told to place needs an
 * entry in the pool list too. Nothing is kept between calls, and a second BuildPoolList call
 * builds new traffic templates.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// The race's pooled content and the spawner's settings. The race scene builder calls <see cref="Install"/> on the
/// spawner's place under the level root; the pools are filled when a world loads.
/// </summary>
public static class TrafficContent
{
    public sealed class Installed
    {
        public required ObjectsPool Pools { get; init; }
        public required SpawnManager Spawner { get; init; }
    }

    public static Installed Install(GameObject spawnerPlace)
    {
        // The place is switched off while the components go on, so that their lists are set before
        // it is active again. Its own earlier state is then restored, so a place that came in
        // inactive stays inactive.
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
        // All models share one pool entry, so the quantity of 6 is given once for the whole
        // traffic kind and not per model. A model added to TrafficModels.All is picked up here
        // with no other change.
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

    /// <summary>Traffic, coin rows, gates and timer sheets spaced as the configuration file says.</summary>
    public static void Configure(SpawnManager spawner) => Configure(spawner, GameConfigsAsset.Traffic());

    public static void Configure(SpawnManager spawner, TrafficSpacing spacing)
    {
        // The gate distance goes to the spawner's own field and, below, to the Checkpoint entry;
        // both take it from the same setting so that they agree.
        spawner.checkpointDistance = spacing.checkpointDistance;
        float traffic = spacing.trafficSpacing, coins = spacing.coinSpacing, gates = spacing.checkpointDistance, sheets = spacing.timerSheetSpacing;
        spawner.objectsToSpawn = new List<SpawnableObjectClass>
        {
            new(ObjectsPool.ObjectType.TrafficVehicle, 1, traffic, traffic, traffic, traffic),
            new(ObjectsPool.ObjectType.BonusCoin, 0, coins, coins, coins, coins),
            new(ObjectsPool.ObjectType.Checkpoint, 2, gates, gates, gates, gates),
        };
        spawner.roadSheetSpawn = new SpawnableObjectClass(ObjectsPool.ObjectType.RoadTimerSheet, 3, sheets, sheets, sheets, sheets);
    }

    /// <summary>
    /// The templates keep the order of the arguments, so the timer sheet built with true comes
    /// before the one built with false.
    /// </summary>
    private static ObjectsPool.PoolData Entry(ObjectsPool.ObjectType type, int quantity, params GameObject[] templates) =>
        new() { objType = type, quantity = quantity, obj_Prefab = new List<GameObject>(templates) };
}
