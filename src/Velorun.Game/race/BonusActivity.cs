using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// A coin on the road: it rolls forward on its lane, keeps pace when the player has to stop, may hover, and when the
/// player drives through it reports the collection and goes back to its pool.
/// </summary>
public class BonusActivity : ListNodeG<BonusActivity>
{
    public const string ON_BONUS_COLLECTED = "OnBonusCollected";

    // The pickup closes in on a speed 80 km/h below a stopping player's.
    private const float SLOW_DOWN_MARGIN = 22.222223f;
    private const float SLOW_DOWN_RATE = 80f;
    private const float BURST_AHEAD = 1.7f;

    /// <summary>What a collected pickup is worth, the argument of "OnBonusCollected".</summary>
    public class BonusData : IBonusCollected
    {
        public ObjectsPool.ObjectType type;
        public int coinsToGain;

        public bool IsCoin => type == ObjectsPool.ObjectType.BonusCoin;

        public int CoinsToGain => coinsToGain;
    }

    public bool nonPoolObject;
    public float bonusSpeed = 125f;
    public float verticalSpeed;
    public float verticalDistance = 0.2f;
    public int coinsGiven = 1;

    private readonly BonusData collected = new();
    private GameObject? playerRef;
    private Rigidbody? playerRb;
    private PlayerMovement? playerKinematics;
    private Vector3 startPosition;
    private float startTime;
    private bool activateSlowingDown;
    private Rigidbody? rb;
    private SpawnableObjectType? spawnObjType;

    public bool IsSlowingDown => activateSlowingDown;

    private SpawnManager? spawnManager => RaceHooks.Spawner as SpawnManager;

    private ObjectsPool.ObjectType Kind => spawnObjType.IsAlive() ? spawnObjType.type
        : (spawnObjType = GetComponent<SpawnableObjectType>())?.type ?? ObjectsPool.ObjectType.BonusCoin;

    protected override void Awake()
    {
        OnChangePlayerCar();
        rb = GetComponent<Rigidbody>();
        spawnObjType = GetComponent<SpawnableObjectType>();
    }

    protected override void OnEnable() => spawnManager?.__bonuses.Add(this);

    protected override void Start()
    {
        startPosition = Transform.LocalPosition;
        startTime = TimeManager.Instance?.StepTime ?? 0f;
    }

    protected override void OnDisable() => spawnManager?.__bonuses.Remove(this);

    /// <summary>Puts the pickup on <paramref name="lane"/>, keeping its height and distance.</summary>
    public void ResetBonus(int lane)
    {
        var p = Transform.Position;
        var x = GameCore.lanes[Math.Clamp(lane, 0, GameCore.LANE_COUNT - 1)] * GameCore.LANE_MULT;
        if (rb is not null)
        {
            rb.Position = new Vector3(x, p.Y, p.Z);
        }
        else
        {
            Transform.Position = new Vector3(x, p.Y, p.Z);
        }
        // The hover swings about where the coin was put, not where its template stood.
        startPosition = Transform.LocalPosition;
        activateSlowingDown = false;
    }

    public void MyFixedUpdate()
    {
        if (!playerRef.IsAlive())
        {
            OnChangePlayerCar();
        }
        var dt = Time.FixedDeltaTime;
        var vp = playerRb?.Velocity.Z ?? 0f;
        float v;
        if (activateSlowingDown)
        {
            var own = rb?.Velocity.Z ?? 0f;
            // The closing rate overshoots in one step; a coin never rolls backwards towards the car.
            v = MathF.Max(0f, own + dt * (MathF.Max(0f, vp - SLOW_DOWN_MARGIN) - own) * SLOW_DOWN_RATE);
        }
        else
        {
            v = bonusSpeed / PlayerMovement.MS_TO_KMH;
        }
        if (rb is not null)
        {
            rb.Velocity = new Vector3(0f, 0f, v);
        }
        if (activateSlowingDown)
        {
            if (vp >= v && vp >= bonusSpeed / PlayerMovement.MS_TO_KMH)
            {
                activateSlowingDown = false;
            }
        }
        else if (playerKinematics.IsAlive() && (playerKinematics.PlayerIsDead || playerKinematics.PlayerIsStopping))
        {
            activateSlowingDown = true;
        }
        if (verticalSpeed != 0f)
        {
            var now = TimeManager.Instance?.StepTime ?? 0f;
            var local = Transform.LocalPosition;
            // The row keeps rolling forward; only the height swings.
            Transform.LocalPosition = new Vector3(local.X, startPosition.Y + verticalDistance * MathF.Sin((now - startTime) * verticalSpeed), local.Z);
        }
    }

    public void OnChangePlayerCar()
    {
        playerRef = GameObject.FindWithTag(GameCore.PLAYER);
        playerRb = playerRef?.GetComponent<Rigidbody>();
        playerKinematics = playerRef?.GetComponent<PlayerMovement>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!car.CompareTag(GameCore.PLAYER))
        {
            return;
        }
        var kind = Kind;
        var pools = ObjectsPool.Registered;
        if (kind == ObjectsPool.ObjectType.BonusCoin)
        {
            pools?.RequestEffect(car.Transform, Vector3.UnitY + Vector3.UnitZ * BURST_AHEAD, ObjectsPool.ObjectType.PickupCoins, true);
        }
        collected.type = kind;
        collected.coinsToGain = coinsGiven;
        var root = LevelManager.Instance;
        if (root.IsAlive())
        {
            root.GameObject.BroadcastMessage<IBonusCollected>(ON_BONUS_COLLECTED, collected);
        }
        if (!nonPoolObject)
        {
            pools?.NotifyDestroyingParent(GameObject, kind);
        }
    }
}
