using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// The player's car: turns the driver's input into lane changes on the 15 player lanes and a forward push under a
/// speed limit, reacts to contacts, measures the distance and carries the car from stopping to dead at the end.
/// </summary>
public class PlayerMovement : Behaviour, ICarTemplate, ICarKinematics
{
    public const float HIGH_SPEED = 63.0f;
    public const float MAX_XVAL = 8.0f;
    public const int CENTRE_LANE = 15 / 2;
    public const int LAST_LANE = 14;
    public const string TRAFFIC_TAG = "Traffic";
    public const string ON_DEAD = "OnDead";
    public const string PLAYER_IS_DEAD = "PlayerIsDead";
    public const string PLAY_PLAYER_SOUND = "PlayPlayerSound";
    public const float KMH_TO_MS = 0.2777778f;
    public const float MS_TO_KMH = 3.6f;
    public const float KNOCK_IMPULSE = 2500f;
    public const float NITRO_LIMIT_FACTOR = 1.35f;

    /// <summary>The engine load of full throttle without nitro (nitro pulls 1).</summary>
    public const float FULL_THROTTLE_LOAD = 0.8f;

    public static readonly float speedReductionHit = 0.5f;
    public static readonly Vector3 rotCoeff = new(0.5f, 0.8f, -0.8f);

    public PlayerCustomizeData customizationData = new();
    public bool autoAcc;
    public float initialMaxSpeed = 150f;
    public float maxSpeedInc;
    public float limitMaxSpeed = 350f;
    public float nitroRatio;
    public float minSideAccRatio = 1f;
    public float maxSideAccRatio = 1f;
    public float startSideAccLane = 200f;
    public float endSideAccLane = 300f;
    public float laneDelta = 0.5f;
    public float sideAcc = 120f;
    public float grip = 16f;
    public float forwardAcc = 15f;
    public float forwardAccNitro = 75f;
    /// <summary>
    /// Negative, because it is added to the forward velocity as it stands: it slows a car that is
    /// 10 m/s or more over its limit.
    /// </summary>
    public float backwardAcc = -75f;
    public float forwardAccMin = 15f;
    public float forwardAccMax = 25f;
    public float maxSpeedMin = 180f;
    public float maxSpeedMax = 300f;
    public float nitroSpeedMin = 120f;
    public float nitroSpeedMax = 400f;
    public float resistanceMin = 0.5f;
    public float resistanceMax = 0.75f;
    public float nitroSpeed = 0.5f;

    /// <summary>Braking, m/s², at the lowest and the highest level of the garage's "Brake" row.</summary>
    public float brakeDecelMin = 12f;
    public float brakeDecelMax = 22f;

    /// <summary>The brake slows the car to this share of its speed limit and no further: it never stops or reverses it.</summary>
    public const float BRAKE_FLOOR_RATIO = 0.5f;

    private EndlessPlayer? endlessPlayer;
    private bool firstStep = true;
    private DrivingInputs held;
    private DrivingInputs stepInputs;
    private bool isStopping;
    private bool isDead;
    private float avoidFrequentCollisionTime = -1f;
    private int prevLane;
    private int currentLane;
    private float distance;
    private Vector3 startDistance;
    private float maxSpeed;
    private bool nitroActive;
    private float engineLoad;
    private float brakeBite;
    private bool goOneLaneDx;
    private bool goOneLaneSx;
    private bool isOnLane = true;
    private float playerOldSpeed;
    private Vector3 prevVel;
    private float timeLostForHit = -1f;
    private float keepSpeedTimer = -1f;
    private Rigidbody? rb;
    private bool _wrongDir;
    private CarCustomizations? carCust;
    private PlayerEffects? pEffect;
    private float brakeDeceleration = 12f;

    /// <summary>
    /// Used directly as an index into GameCore.playerLanes, so whoever sets it must keep it within
    /// 0 to LAST_LANE.
    /// </summary>
    public int CurrentLane
    {
        get => currentLane;
        set => currentLane = value;
    }

    /// <summary>
    /// Three player lanes share one traffic lane: player lanes 6, 7 and 8 all give traffic lane 2.
    /// </summary>
    public int CurrLaneTraffic => currentLane / 3;

    public int PrevLane => prevLane;

    public bool IsOnLane => isOnLane;

    public float Distance => distance;

    public Vector3 StartDistance => startDistance;

    public float ForwardAcceleration => forwardAcc;

    /// <summary>The current speed limit, km/h.</summary>
    public float CurrentSpeed => maxSpeed;

    /// <summary>Raised when the car hits something hard enough to count (at most once a second): the camera shakes, the screen's edge flashes.</summary>
    public static event Action<PlayerMovement>? Crashed;

    /// <summary>Forward velocity, m/s.</summary>
    public float Speed => PlayerRigidbody is { } body ? body.Velocity.Z : 0f;

    public bool NitroActive => nitroActive;

    /// <summary>
    /// The speed a run starts at, m/s: the car's own speed limit at its upgrade level. Starting faster would leave the
    /// automatic throttle coasting above the limit until the first hit took that speed away for good.
    /// </summary>
    public float CruisingSpeed()
    {
        // Read as the car's first frame will read it, before that frame has come.
        var record = PlayerDataPersistant.Instance;
        record.InitPlayerData(carId);
        return GetDataFromIndex(PlayerDataType.MaxSpeed, record.GetPlayerData(carId).speed) * KMH_TO_MS;
    }

    /// <summary>What the last physics step drove with.</summary>
    public DrivingInputs StepInputs => stepInputs;

    /// <summary>Braking at the car's level of the garage's "Brake" row, m/s².</summary>
    public float BrakeDeceleration => brakeDeceleration;

    /// <summary>
    /// A dead car leaves FixedUpdate before the load is worked out, so the stale field is hidden
    /// behind 0 here.
    /// </summary>
    public float EngineLoad => isDead ? 0f : engineLoad;

    public float BrakeBite => isDead ? 0f : brakeBite;

    public bool PlayerIsDead
    {
        get => isDead;
        set => isDead = value;
    }

    /// <summary>
    /// Also true once the car's health is used up, whatever the flag says, so setting this to false
    /// does not end the stopping state while health is 0 or less.
    /// </summary>
    public bool PlayerIsStopping
    {
        get => isStopping || (GamePlay.Instance is { } run && run.CarHealth <= 0);
        set => isStopping = value;
    }

    /// <summary>
    /// Read once, in Start, and only by a car that begins in the stopping state, so it must be set
    /// before Start runs.
    /// </summary>
    public float PlayerOldSpeed
    {
        set => playerOldSpeed = value;
    }

    public bool IsOnCollisionEffect => timeLostForHit >= 0f;

    public float KeepSpeedTimer
    {
        set => keepSpeedTimer = value;
    }

    /// <summary>
    /// Looked up on first use, so callers that come before Awake still get the body.
    /// </summary>
    public Rigidbody? PlayerRigidbody => rb ??= GetComponent<Rigidbody>();

    public CarID carId => customizationData.carId;

    public PlayerCustomizeData CustomizationData => customizationData;

    public IRaceSpawner? spawnManager => RaceHooks.Spawner;

    public bool WrongDirection
    {
        get => _wrongDir;
        set
        {
            // The HUD is told only when the value changes, although Update assigns it nearly every
            // frame.
            if (value != _wrongDir)
            {
                _wrongDir = value;
                RaceHooks.Hud?.IsInWrongLane(value);
            }
        }
    }

    protected override void Awake()
    {
        pEffect = GetComponent<PlayerEffects>();
        var scale = GameCore.Instance?.CurrScaleValue ?? 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        rb = GetComponent<Rigidbody>();
        carCust = GetComponentInChildren<CarCustomizations>(true);
    }

    protected override void Start()
    {
        // Looked up now rather than at the first hit, mid-race, with every part of the car awake (the sound sources
        // among them).
        GameObject.PrepareMessage<PlayerSounds.PlayerSoundsType>(PLAY_PLAYER_SOUND);
        var record = PlayerDataPersistant.Instance;
        record.InitPlayerData(carId);
        var levels = record.GetPlayerData(carId);
        forwardAcc = GetDataFromIndex(PlayerDataType.MaxAcceleration, levels.acceleration);
        initialMaxSpeed = GetDataFromIndex(PlayerDataType.MaxSpeed, levels.speed);
        nitroSpeed = GetDataFromIndex(PlayerDataType.MaxNitroSpeed, levels.nitroSpeed);
        resistanceMax = GetDataFromIndex(PlayerDataType.MaxResistance, levels.maxResistance);
        // The "Brake" row is the resistance level: it shortens the slow-down after a hit and brakes harder.
        brakeDeceleration = brakeDecelMin + (brakeDecelMax - brakeDecelMin) / 10f * levels.resistance;
        carCust?.ApplyCustomizations(carId);
        distance = 0f;
        maxSpeed = initialMaxSpeed;
        endlessPlayer = GetComponent<EndlessPlayer>();
        prevLane = currentLane;
        if (PlayerIsStopping)
        {
            forwardAcc = -MathF.Abs(forwardAcc);
            if (PlayerRigidbody is { } body)
            {
                body.Velocity = Transform.Forward * playerOldSpeed;
            }
            playerOldSpeed = 0f;
        }
    }

    // Where the last step left the car: how far it has come and whether it drives against the traffic.
    private void MeasureRun()
    {
        if (firstStep)
        {
            firstStep = false;
            return;
        }
        var run = GamePlay.Instance;
        if ((run is not null && run.GamePlayStarted) || PlayerIsStopping)
        {
            distance = (PlayerRigidbody?.Position.Z ?? Transform.Position.Z) - startDistance.Z;
        }
        WrongDirection = run is not null && run.IsInWrongDirection(currentLane / 3);
    }

    protected override void FixedUpdate()
    {
        MeasureRun();
        var body = PlayerRigidbody;
        if (body is null)
        {
            return;
        }
        if (isDead)
        {
            ClampSideways(body);
            return;
        }
        var dt = Time.FixedDeltaTime;
        PathClock.Step(body.Position, body.Velocity.X, dt, GamePlay.Instance is { GameState: GamePlay.GameplayStates.Racing });
        // The control choice's driving passes through the run's tape, which records it or, replaying, puts the
        // recorded step in its place.
        var input = stepInputs = RaceTape.Step(DrivingChoice.Step(ref held, PlayerIsStopping, body.Velocity.Z));
        autoAcc = input.AutoThrottle;
        brakeBite = 0f;

        int side;
        if (goOneLaneDx)
        {
            side = goOneLaneSx ? 0 : 1;
            goOneLaneDx = goOneLaneSx = false;
        }
        else if (goOneLaneSx)
        {
            side = -1;
            goOneLaneDx = goOneLaneSx = false;
        }
        else
        {
            side = (input.Left ? -1 : 0) + (input.Right ? 1 : 0);
        }

        if (endlessPlayer is null || endlessPlayer.lastToken is null)
        {
            return;
        }

        var x = body.Position.X;
        var offset = GameCore.playerLanes[currentLane] * GameCore.LANE_MULT - x;
        isOnLane = MathF.Abs(offset) < 1f;

        pEffect?.ShowDrift(input.Left, !isOnLane);
        pEffect?.ShowDrift(input.Right, !isOnLane);

        var candidate = side > 0 && currentLane < LAST_LANE ? currentLane + 1
            : side < 0 && currentLane > 0 ? currentLane - 1
            : currentLane;
        if (isOnLane)
        {
            prevLane = currentLane;
            currentLane = candidate;
        }
        else if (candidate == prevLane)
        {
            currentLane = candidate;
        }

        var z = body.Position.Z;
        var r = minSideAccRatio + Math.Clamp((z - startSideAccLane) / (endSideAccLane - startSideAccLane), 0f, 1f) * (maxSideAccRatio - minSideAccRatio);
        var s = offset > laneDelta ? dt * r * sideAcc : offset < -laneDelta ? -dt * r * sideAcc : 0f;

        var velocity = body.Velocity;
        var vx = velocity.X;
        var vz = velocity.Z;
        var limit = nitroActive && nitroRatio >= 0.25f ? nitroSpeed * NITRO_LIMIT_FACTOR / MS_TO_KMH : maxSpeed / MS_TO_KMH;

        float e;
        // The throttle pushes up to the limit, not a step's push past it.
        var push = MathF.Min(dt * forwardAcc, MathF.Max(0f, limit - vz));
        if (input.AutoThrottle)
        {
            e = vz <= limit ? push : vz >= limit + 10f ? dt * backwardAcc : 0f;
        }
        else
        {
            e = input.Throttle && vz <= limit ? push : 0f;
        }
        if (keepSpeedTimer >= 0f)
        {
            keepSpeedTimer -= dt;
            if (vz <= maxSpeed / MS_TO_KMH)
            {
                e = dt * forwardAccNitro;
            }
            if (keepSpeedTimer < 0f)
            {
                keepSpeedTimer = -1f;
            }
        }
        if (timeLostForHit >= 0f)
        {
            timeLostForHit -= dt;
            e *= 0.1f;
        }
        // The brake overrides every push, the boost after a continue included, and is not softened by a hit.
        if (input.Brake)
        {
            e = Braking(vz, dt);
            brakeBite = dt > 0f && BrakeDeceleration > 0f ? Math.Clamp(-e / (dt * BrakeDeceleration), 0f, 1f) : 0f;
        }

        engineLoad = nitroActive ? 1f : FULL_THROTTLE_LOAD * Math.Max(Drive(e, dt), HoldingLoad(input, vz));
        body.AddForce(new Vector3(s - dt * grip * vx, 0f, e), ForceMode.VelocityChange);
        maxSpeed = Math.Min(maxSpeed + dt * maxSpeedInc, limitMaxSpeed);

        var newVx = body.Velocity.X;
        body.Rotation = Lean(newVx);

        if (PlayerIsStopping && !isDead && body.Velocity.Z < 100f)
        {
            EndOfRun(body);
        }
        ClampSideways(body);
        prevVel = body.Velocity;
    }

    /// <summary>How the car leans and points while it moves sideways at <paramref name="sidewaysSpeed"/> m/s.</summary>
    public static Quaternion Lean(float sidewaysSpeed) =>
        Rotations.Euler(MathF.Abs(sidewaysSpeed * rotCoeff.X), sidewaysSpeed * rotCoeff.Y, sidewaysSpeed * rotCoeff.Z);

    // Firm braking down to the floor, never past it; below the floor the brake only holds the throttle off.
    private float Braking(float vz, float dt)
    {
        var floor = BRAKE_FLOOR_RATIO * maxSpeed / MS_TO_KMH;
        return vz > floor ? -MathF.Min(dt * BrakeDeceleration, vz - floor) : 0f;
    }

    // What the engine sound reads as its load (the top of it is kept for nitro): the drive of this step against
    // full throttle.
    private float Drive(float e, float dt) => forwardAcc > 0f && dt > 0f ? Math.Clamp(e / (dt * forwardAcc), 0f, 1f) : 0f;

    // The road has no drag, so holding a speed needs no drive; a real engine would still pull, more the faster it
    // goes. Off the throttle (or braking) it pulls nothing.
    private float HoldingLoad(DrivingInputs input, float vz)
    {
        var holding = !input.Brake && (input.AutoThrottle || input.Throttle);
        if (!holding || maxSpeed <= 0f)
        {
            return 0f;
        }
        var r = Math.Clamp(vz * MS_TO_KMH / maxSpeed, 0f, 1f);
        return 0.2f + 0.4f * r * r;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A wreck takes no more hits: the run is over, and a car put in its place must not pay for it.
        if (isDead)
        {
            return;
        }
        var now = TimeManager.Instance!.StepTime;
        if (now - avoidFrequentCollisionTime < 1f)
        {
            return;
        }
        pEffect?.PalyerHasCollided();
        Crashed?.Invoke(this);
        if (collision.Collider.CompareTag(TRAFFIC_TAG))
        {
            RunStatistics.TrafficHits++;
            var mode = GameCore.Instance!.gameMode;
            if (mode != GameMode.FreeRide && mode != GameMode.Multi && GamePlay.Instance is { } run)
            {
                run.CarHealth--;
            }
            pEffect?.BlinkCar();
        }
        RaceHooks.Pools?.RequestSideCollision(Transform, Vector3.UnitY + Transform.Forward * 1.5f);
        SendMessage(PLAY_PLAYER_SOUND, PlayerSounds.PlayerSoundsType.Hit, SendMessageOptions.DontRequireReceiver);
        avoidFrequentCollisionTime = now;
        var body = PlayerRigidbody;
        if (body is null)
        {
            return;
        }
        body.Velocity = prevVel * speedReductionHit;
        timeLostForHit = resistanceMin + (resistanceMax - resistanceMin) / 10f * ResistanceLevel;

        bool knockLeft;
        if (currentLane == 0)
        {
            knockLeft = true;
        }
        else if (currentLane == LAST_LANE)
        {
            knockLeft = false;
        }
        else
        {
            knockLeft = GameRandom.Range(1, 101) > 50;
        }
        if (knockLeft)
        {
            body.AddForce(new Vector3(-KNOCK_IMPULSE, 0f, 0f), ForceMode.Impulse);
            goOneLaneDx = true;
        }
        else
        {
            body.AddForce(new Vector3(KNOCK_IMPULSE, 0f, 0f), ForceMode.Impulse);
            goOneLaneSx = true;
        }
    }

    private int ResistanceLevel => PlayerDataPersistant.Instance.GetPlayerData(carId)?.resistance ?? 0;

    public void OnLeftInput(bool down) => held.Left = down;

    public void OnRightInput(bool down) => held.Right = down;

    public void OnUpInput(bool down) => held.Throttle = down;

    /// <summary>The brake: held, it slows the car firmly towards half its limit; let go, the throttle takes over again.</summary>
    public void OnDownInput(bool down) => held.Brake = down;

    public void Reset(float initSpeed, Vector3 initRBspeed, Vector3 newStartDistance, int currLane)
    {
        endlessPlayer = GetComponent<EndlessPlayer>();
        prevLane = currentLane;
        pEffect?.ActivateNitroFx(false);
        // Sets startDistance to the car's present position, so the caller's own value has to be
        // written after it.
        RaceStarted();
        startDistance = newStartDistance;
        maxSpeed = initSpeed;
        if (PlayerRigidbody is { } body)
        {
            body.Velocity = initRBspeed;
        }
        // Keeps a hit before the next step from restoring half of the old speed.
        prevVel = initRBspeed;
        currentLane = currLane;
    }

    public void RaceStarted()
    {
        startDistance = PlayerRigidbody?.Position ?? Transform.Position;
        keepSpeedTimer = -1f;
    }

    public void ShiftPlayerForward()
    {
        // Holds only until Update measures again from startDistance, which is left as it is here.
        distance = 0f;
        PlaceAt(new Vector3(0f, 0f, 20f));
    }

    /// <summary>Puts the car and its body at <paramref name="position"/>.</summary>
    public void PlaceAt(Vector3 position)
    {
        // Transform and body are both moved, since distance and steering read the body while other
        // code reads the transform.
        Transform.Position = position;
        if (PlayerRigidbody is { } body)
        {
            body.Position = position;
        }
    }

    public void OnStartPlayerRun()
    {
        if (PlayerRigidbody is { } body)
        {
            // Replaces the full freeze set by OnStartGame or EndOfRun. Height and physical turning
            // stay locked, and FixedUpdate sets the rotation itself.
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
    }

    public void ResumeInStoppingState() => isStopping = true;

    public void OnNitroActive(bool active)
    {
        nitroActive = active;
        // FixedUpdate raises the limit only from a ratio of 0.25 up, so this must be set along
        // with the flag.
        nitroRatio = active ? 1f : 0f;
        pEffect?.ActivateNitroFx(active);
        if (!active)
        {
            GamePlay.Instance?.EndExtendGameplay();
        }
    }

    public void OnCheckpointEnter()
    {
        // Reaching a checkpoint calls off a stop that was set by flag; one caused by lost health
        // stays in force through PlayerIsStopping.
        if (isStopping)
        {
            isStopping = false;
            forwardAcc = MathF.Abs(forwardAcc);
        }
    }

    /// <summary>
    /// Goes in ten equal steps from minimum to maximum: speed level 5 gives 180 + 120 / 10 * 5 =
    /// 240 km/h. The index is not clamped, so a level above 10 goes past the maximum. MaxGrip has
    /// no case and gives 0.
    /// </summary>
    public float GetDataFromIndex(PlayerDataType type, int index) => type switch
    {
        PlayerDataType.MaxAcceleration => forwardAccMin + (forwardAccMax - forwardAccMin) / 10f * index,
        PlayerDataType.MaxSpeed => maxSpeedMin + (maxSpeedMax - maxSpeedMin) / 10f * index,
        PlayerDataType.MaxResistance => resistanceMin + (resistanceMax - resistanceMin) / 10f * index,
        PlayerDataType.MaxNitroSpeed => nitroSpeedMin + (nitroSpeedMax - nitroSpeedMin) / 10f * index,
        _ => 0f,
    };

    public void OnStartGame()
    {
        avoidFrequentCollisionTime = -1f;
        nitroActive = false;
        held = default;
        isStopping = false;
        isDead = false;
        nitroRatio = 0f;
        var start = Vector3.Zero;
        var facing = Quaternion.Identity;
        Transform.SetPositionAndRotation(start, facing);
        if (PlayerRigidbody is { } body)
        {
            body.Position = start;
            body.Rotation = facing;
            body.Velocity = new Vector3(0f, 0f, CruisingSpeed());
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        maxSpeed = initialMaxSpeed;
        prevLane = currentLane = CENTRE_LANE;
        pEffect?.ActivateNitroFx(false);
    }

    public void OnGameover()
    {
        pEffect?.ActivateNitroFx(false);
        held = default;
    }

    public void OnTimeEnded()
    {
        // Nitro is ended through OnNitroActive rather than by clearing the flag, so that the
        // flames go out and the extended play is closed too.
        if (nitroActive)
        {
            OnNitroActive(false);
        }
        isStopping = true;
        GamePlay.Instance?.NitroEndCloseToGameOver();
    }

    public void OnStartRunning()
    {
        forwardAcc = MathF.Abs(forwardAcc);
        pEffect?.ActivateNitroFx(false);
    }

    public void PlayerIsResurrected()
    {
        isStopping = false;
        isDead = false;
        // A continue starts clean: the fatal hit's slow-down and knock stay with the run that ended.
        timeLostForHit = -1f;
        goOneLaneDx = goOneLaneSx = false;
        // EndOfRun froze the body, so without this the revived car could not move.
        OnStartPlayerRun();
    }

    public void OnDead() => isDead = true;

    /// <summary>
    /// Runs once per death, since isDead makes FixedUpdate return early afterwards. The level's
    /// objects hear of it before the car's own components do.
    /// </summary>
    private void EndOfRun(Rigidbody body)
    {
        isStopping = false;
        forwardAcc = MathF.Abs(forwardAcc);
        body.Velocity = Vector3.Zero;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var root = LevelManager.Instance;
        if (root.IsAlive())
        {
            root.GameObject.BroadcastMessage(PLAYER_IS_DEAD);
        }
        SendMessage(ON_DEAD);
        // The cast drops the fraction: 1234.9 is handed over as 1234.
        PlayerDataPersistant.Instance.BestMeters = (int)distance;
        isDead = true;
        GamePlay.Instance?.BackToDefaultCar();
    }

    private void ClampSideways(Rigidbody body)
    {
        // Only the position is corrected, and the sign keeps the side: an X of -8.4 becomes -8.
        // Sideways velocity is left alone.
        var p = body.Position;
        if (MathF.Abs(p.X) > MAX_XVAL)
        {
            body.Position = new Vector3(MathF.Sign(p.X) * MAX_XVAL, p.Y, p.Z);
        }
    }
}
