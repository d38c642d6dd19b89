using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Race;

/// <summary>
/// Owns every object the race spawns again and again: traffic, the rival, coins, checkpoints, timer sheets and the
/// short-lived effects. Copies are made when a world loads, handed out free, grown by one when none is free, and
/// taken back when their owner is done; nothing pooled is destroyed during a world.
/// </summary>
public class ObjectsPool : Singleton<ObjectsPool>, IRacePools
{
    public const string GROWTH_MESSAGE = "Pool limit exceeded for ";
    public const string GROWTH_MESSAGE_END = " Increasing size of pool now!";
    public const string NO_POOL_MESSAGE = "ERROR - NO OBJECTS FOUND IN POOL Of Name>>> ";
    public const string SPAWN = "Spawn";
    public const string SPAWN_IN_POINT = "SpawnInPoint";
    public const string SMOKE_NAME = "Smoke";

    public enum ObjectType
    {
        BonusCoin = 0,
        PickupCoins = 1,
        Smoke = 2,
        Sparks = 3,
        SideCollision = 4,
        Checkpoint = 5,
        TrafficVehicle = 6,
        MultModeCar = 7,
        RoadTimerSheet = 8,
        Count = 9,
    }

    /// <summary>One pooled kind: its templates and how many copies of each to make.</summary>
    [Serializable]
    public class PoolData
    {
        public ObjectType objType;
        public List<GameObject> obj_Prefab = new();
        public int quantity;
    }

    private static readonly string[] TypeNames = Enum.GetNames<ObjectType>();

    public List<PoolData> poolList = new();

    private Dictionary<ObjectType, Pool?> poolsByType = new();
    private Dictionary<ObjectType, int> instancesCountersByType = new();
    private readonly List<Transform> childScratch = new();
    private EffectActivity.EffectSpawnParameters? spawnScratch;

    /// <summary>The pools registered for the race; null while there are none (never creates them).</summary>
    public static ObjectsPool? Registered => RaceHooks.Pools as ObjectsPool;

    protected override void Awake() => RaceHooks.Pools = this;

    public void AddNewItems() => FillPools();

    public bool Lent { get; private set; }

    public void FillPools()
    {
        Lent = false;
        poolsByType = new Dictionary<ObjectType, Pool?>();
        instancesCountersByType = new Dictionary<ObjectType, int>();
        for (var i = 0; i < poolList.Count; i++)
        {
            var data = poolList[i];
            InitializePool(data.quantity, data.objType);
        }
    }

    public void DestroyPoolElements()
    {
        foreach (var pool in poolsByType.Values)
        {
            if (pool is null)
            {
                continue;
            }
            for (var i = 0; i < pool.pool.Count; i++)
            {
                Destroy(pool.pool[i].gameObject);
            }
            pool.pool.Clear();
        }
    }

    /// <summary>A free copy of <paramref name="type"/>, activated; the pool grows by one when none is free.</summary>
    public GameObject? RequestObject(ObjectType type)
    {
        Lent = true;
        var go = GetUnusedObject(type);
        go?.SetActive(true);
        return go;
    }

    /// <summary>Shows an effect at <paramref name="offset"/> from <paramref name="spawnTransform"/>, optionally following it.</summary>
    public void RequestEffect(Transform spawnTransform, Vector3 offset, ObjectType type, bool parentToTransform)
    {
        var go = GetUnusedObject(type);
        if (go is null)
        {
            return;
        }
        if (type == ObjectType.Smoke)
        {
            offset += Vector3.UnitY;
        }
        go.SetActive(true);
        spawnScratch = spawnScratch?.Set(spawnTransform, offset, parentToTransform)
            ?? new EffectActivity.EffectSpawnParameters(spawnTransform, offset, parentToTransform);
        go.SendMessage(SPAWN, spawnScratch);
    }

    public void RequestEffectInPoint(Vector3 point, Vector3 offset, ObjectType type)
    {
        var go = GetUnusedObject(type);
        if (go is null)
        {
            return;
        }
        go.SetActive(true);
        go.SendMessage(SPAWN_IN_POINT, point);
    }

    public void RequestSideCollision(Transform target, Vector3 offset) => RequestEffect(target, offset, ObjectType.SideCollision, true);

    public void ReturnRival(GameObject rival) => NotifyDestroyingParent(rival, ObjectType.MultModeCar);

    public void EffectFinshed(GameObject effectGO)
    {
        var effect = effectGO.GetComponent<EffectActivity>();
        if (effect is not null)
        {
            NotifyDestroyingParent(effectGO, effect.effectType);
        }
    }

    public void NotifyDestroyingParent(GameObject currObject, ObjectType type)
    {
        if (type == ObjectType.MultModeCar)
        {
            currObject.GetComponent<RivalCar>()?.OnResetVehicle();
        }
        else if (type == ObjectType.TrafficVehicle && currObject.GetComponent<OpponentMovement>() is { } traffic)
        {
            traffic.OnReset();
            traffic.OnStartGame();
        }
        if (poolsByType.TryGetValue(type, out var pool) && pool is not null)
        {
            pool.SetFreeObject(currObject);
            currObject.SetActive(false);
        }
        else
        {
            Log.Error(NO_POOL_MESSAGE + currObject.Name);
        }
    }

    /// <summary>Takes effects back: with no parent every smoke and spark; with a parent the smoke attached to it.</summary>
    public void NotifyDestroyingExplosion(GameObject? parent)
    {
        if (parent is null)
        {
            FreeAll(ObjectType.Smoke);
            FreeAll(ObjectType.Sparks);
            return;
        }
        if (!poolsByType.TryGetValue(ObjectType.Smoke, out var smoke) || smoke is null)
        {
            return;
        }
        var t = parent.Transform;
        if (t.ChildCount == 0)
        {
            return;
        }
        // Children are collected first: freeing one detaches it and shifts the rest.
        childScratch.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name.Contains(SMOKE_NAME, StringComparison.Ordinal))
            {
                childScratch.Add(child);
            }
        }
        for (var i = 0; i < childScratch.Count; i++)
        {
            var go = childScratch[i].GameObject;
            smoke.SetFreeObject(go);
            go.SetActive(false);
        }
        childScratch.Clear();
    }

    /// <summary>
    /// The replaced car is switched off before it is destroyed, and effects riding on it stop with it: they are
    /// taken back now, while they still exist, instead of staying in use for the rest of the world.
    /// </summary>
    public void OnChangePlayerCar()
    {
        ReleaseStranded(ObjectType.Smoke);
        ReleaseStranded(ObjectType.Sparks);
        ReleaseStranded(ObjectType.SideCollision);
        ReleaseStranded(ObjectType.PickupCoins);
    }

    public bool IsABonus(ObjectType checkType) => checkType == ObjectType.BonusCoin;

    public int ObjectTypePrefabNumber(ObjectType type) => FindData(type)?.obj_Prefab.Count ?? 0;

    public GameObject? ObjectTypeToPrefab(ObjectType type, int index) => FindData(type)?.obj_Prefab[index];

    public bool IsObjectPrefabAvailable(ObjectType type) => ObjectTypePrefabNumber(type) != 0;

    /// <summary>Copies made for <paramref name="type"/> since the pools were filled; 0 when it has no pool.</summary>
    public int PoolSize(ObjectType type) => poolsByType.TryGetValue(type, out var pool) && pool is not null ? pool.pool.Count : 0;

    /// <summary>Copies of <paramref name="type"/> handed out and not yet returned.</summary>
    public int UsedCount(ObjectType type)
    {
        if (!poolsByType.TryGetValue(type, out var pool) || pool is null)
        {
            return 0;
        }
        var used = 0;
        for (var i = 0; i < pool.pool.Count; i++)
        {
            if (!pool.pool[i].isFree)
            {
                used++;
            }
        }
        return used;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(RaceHooks.Pools, this))
        {
            RaceHooks.Pools = null;
        }
        base.OnDestroy();
    }

    private void FreeAll(ObjectType type)
    {
        if (!poolsByType.TryGetValue(type, out var pool) || pool is null)
        {
            return;
        }
        for (var i = 0; i < pool.pool.Count; i++)
        {
            var entry = pool.pool[i];
            if (!entry.isFree)
            {
                pool.SetFreeObject(entry.gameObject);
                entry.gameObject.SetActive(false);
            }
        }
    }

    private void ReleaseStranded(ObjectType type)
    {
        if (!poolsByType.TryGetValue(type, out var pool) || pool is null)
        {
            return;
        }
        for (var i = 0; i < pool.pool.Count; i++)
        {
            var entry = pool.pool[i];
            var go = entry.gameObject;
            if (!entry.isFree && go.IsAlive() && go.Transform.Parent is not null && !go.ActiveInHierarchy)
            {
                pool.SetFreeObject(go);
                go.SetActive(false);
            }
        }
    }

    private PoolData? FindData(ObjectType type)
    {
        for (var i = 0; i < poolList.Count; i++)
        {
            if (poolList[i].objType == type)
            {
                return poolList[i];
            }
        }
        return null;
    }

    private void InitializePool(int quantity, ObjectType type)
    {
        var data = FindData(type);
        var templates = data?.obj_Prefab.Count ?? 0;
        var pool = quantity <= 0 || templates == 0 ? null : new Pool(quantity);
        instancesCountersByType[type] = 0;
        if (pool is not null)
        {
            for (var t = 0; t < templates; t++)
            {
                for (var k = 0; k < quantity; k++)
                {
                    pool.AddObject(CreateCopy(type, data!.obj_Prefab[t], t));
                }
            }
        }
        poolsByType[type] = pool;
    }

    private GameObject? GetUnusedObject(ObjectType type)
    {
        if (!poolsByType.TryGetValue(type, out var pool))
        {
            return null;
        }
        var free = pool?.GetFreeObject();
        if (free is not null)
        {
            return free;
        }
        var data = FindData(type);
        if (pool is null || data is null || data.obj_Prefab.Count == 0)
        {
            return null;
        }
        Log.Info(GROWTH_MESSAGE + TypeNames[(int)type] + GROWTH_MESSAGE_END);
        RunStatistics.PoolGrowths++;
        var index = type == ObjectType.TrafficVehicle ? GameRandom.Range(0, data.obj_Prefab.Count) : 0;
        var copy = CreateCopy(type, data.obj_Prefab[index], index);
        pool.AddObject(copy);
        pool.SetUsedObject(copy);
        return copy;
    }

    private GameObject CreateCopy(ObjectType type, GameObject template, int templateIndex)
    {
        var counter = instancesCountersByType.TryGetValue(type, out var c) ? c : 0;
        instancesCountersByType[type] = counter + 1;
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Name = TypeNames[(int)type] + "_" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_"
            + templateIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (type is ObjectType.Smoke or ObjectType.Sparks)
        {
            copy.Transform.GetOrAddComponent<EffectActivity>().effectType = type;
        }
        // The spawner marks a copy with the kind it places it as; the mark is made here, so placing adds nothing.
        copy.Transform.GetOrAddComponent<SpawnableObjectType>().type = type;
        // What the spawner and the effect requests send to copies while racing, looked up once the copy has all its parts.
        copy.PrepareMessage(SpawnManager.ON_PAUSE_CHANGE_LANE_UPDATE);
        copy.PrepareMessage<EffectActivity.EffectSpawnParameters>(SPAWN);
        copy.PrepareMessage<Vector3>(SPAWN_IN_POINT);
        DontDestroyOnLoad(copy);
        copy.SetActive(false);
        return copy;
    }
}
