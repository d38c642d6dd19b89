using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Race;

/// <summary>
/// A traffic car: drives its lane at its own limit (against the player on the oncoming lanes of
/// <see cref="GameMode.Double"/>), may signal and change lanes once as the player comes near, is knocked aside when
/// hit, and remembers how close the player came. The spawner steps it through its list of active cars.
/// </summary>
public class OpponentMovement : ListNodeG<OpponentMovement>
{
    public const string BONUS_TAG = "Bonus";
    /// <summary>
    /// An impulse, so the speed gained depends on the body's mass: 1000 kg would gain 2.5 m/s
    /// sideways.
    /// </summary>
    public const float KNOCK_IMPULSE = 2500f;
    public const float KNOCK_SIDE_ACC = 20f;
    public const float KNOCK_TIME = 1.5f;
    public const float CHANGE_LANE_SIDE_ACC = 80f;
    public const float OFF_ROAD_X = 18f;
    public const float PROBE_LENGTH = 50f;

    /// <summary>Sideways speed, m/s, at which a car the player touched clears the player's car while they overlap.</summary>
    public const float GIVE_WAY_SPEED = 6f;

    /// <summary>
    /// Where a car hit by the player pulls over when there is no lane beyond its own on the side away from the
    /// player: off the lanes, past the reach of the player's car (whose centre keeps within 8 m of the centre line).
    /// </summary>
    public const float PULL_OVER_X = 10.5f;

    // The lane-clear probe starts beside the car's tail so that a car level with this one counts too.
    private const float PROBE_BACK = 6f;
    private const int LAST_LANE = GameCore.LANE_COUNT - 1;

    /// <summary>
    /// In km/h, like maxSpeedBackwards; the code divides by 3.6 wherever it needs m/s, so 150 is
    /// about 41.7 m/s.
    /// </summary>
    public float maxSpeed = 150f;
    public float maxSpeedBackwards = 15f;
    public float forwardAcc = 5f;
    public float grip = 16f;
    /// <summary>
    /// Against the grip damping this sets the top sideways speed, sideAcc / grip: 180 / 16 = 11.25
    /// m/s normally, 80 / 16 = 5 m/s in a lane change and 20 / 16 = 1.25 m/s after a knock.
    /// </summary>
    public float sideAcc = 180f;
    public float laneDelta = 0.5f;
    public float rotCoeff = 0.01f;
    public LayerMask ignoreLayers;
    public float minChangeLaneDistance = 100f;
    public float maxChangeLaneDistance = 150f;
    public float arrowChangeLaneTime = 1f;

    private int _currentLane;
    private int prevLane;
    private Vector3 startPosition;
    private int forwardDirectionOnLane = 1;
    private float currentMaxSpeed;
    private float backupSideAcc;
    private Rigidbody? rb;
    private Transform? playerRef;
    private float minPlayerDistance = float.MaxValue;
    private float lastCollisionTime = -1f;
    private float lastLateralCollisionTime = -1f;
    private float backCollisionTime = -1f;
    private bool canChangeLane = true;
    private bool laneAlreadyChanged = true;
    private bool laneChoosen;
    private int finalTargetLane = -1;
    private float changeLaneDistance = -1f;
    private float changeLaneArrowTimer = -1f;
    private float changeLaneTime = -1f;
    private bool forceChangeLane = true;
    private int signalSide;
    private bool nearMissCounted;
    private Collider? touchedPlayer;
    private BoxCollider? box;
    private float pullOverX = float.NaN;

    public int CurrentLane
    {
        get => _currentLane;
        // Clamping keeps the index valid for the lane table, which MyFixedUpdate and OnReset read
        // without a check.
        set => _currentLane = Math.Clamp(value, 0, LAST_LANE);
    }

    /// <summary>
    /// The lane held at the last OnReset. As a car changes lane at most once per placing, this is
    /// the lane it came from.
    /// </summary>
    public int PreviousLane => prevLane;

    public int LaneDirection
    {
        get => forwardDirectionOnLane;
        // Holds only until the next OnReset, which works the direction out again from the lane.
        set => forwardDirectionOnLane = value;
    }

    public Rigidbody? OpponentRigidbody => rb;

    public float MinDistanceFromFromPlayer => minPlayerDistance;

    public float CurrentDistanceFromFromPlayer => Transform.Position.Z - PlayerZ;

    public bool CanChangeLane => canChangeLane;

    /// <summary>The sideways position the car steers for: its lane's centre, or the roadside it pulled over to.</summary>
    public float LaneX => float.IsNaN(pullOverX) ? GameCore.lanes[_currentLane] * GameCore.LANE_MULT : pullOverX;

    /// <summary>Master-clock time of the last contact handled since the car was placed; -1 when none.</summary>
    public float LastCollisionTime => lastCollisionTime;

    public int FinalTargetLane => finalTargetLane;

    /// <summary>-1 while signalling a change to the left, +1 to the right, 0 otherwise (the indicators follow it).</summary>
    public int SignalSide => signalSide;

    public SpawnManager? spawnManager => RaceHooks.Spawner as SpawnManager;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        box = GetComponent<BoxCollider>();
        // Adds to whatever layers are already set. With the player's layer in the mask, the
        // player's car does not count as blocking a lane.
        ignoreLayers = ignoreLayers.Value | LayerMask.GetMask("Ignore Raycast", "Blocks", "Bonus", "Player");
        currentMaxSpeed = maxSpeed;
        startPosition = rb?.Position ?? Transform.Position;
        backupSideAcc = sideAcc;
    }

    protected override void OnEnable() => spawnManager?.__opponents.Add(this);

    /// <summary>
    /// Awake must have run by now, because OnReset copies sideAcc from backupSideAcc, which is 0
    /// until Awake fills it.
    /// </summary>
    protected override void Start() => OnReset();

    protected override void OnDisable() => spawnManager?.__opponents.Remove(this);

    public void MyFixedUpdate()
    {
        if (rb is null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        var position = rb.Position;
        if (MathF.Abs(position.X) > OFF_ROAD_X)
        {
            CarDestroy(true);
        }
        var offset = LaneX - position.X;
        minPlayerDistance = MathF.Min(minPlayerDistance, position.Z - PlayerZ);
        var s = offset > laneDelta ? dt * sideAcc : offset < -laneDelta ? -dt * sideAcc : 0f;
        var velocity = rb.Velocity;
        var f = MathF.Abs(velocity.Z) <= currentMaxSpeed / PlayerMovement.MS_TO_KMH ? dt * forwardAcc * forwardDirectionOnLane * 10f : 0f;
        rb.AddForce(new Vector3(s - dt * grip * velocity.X, 0f, f), ForceMode.VelocityChange);
        rb.Rotation = GameObject.CompareTag(BONUS_TAG)
            ? Rotations.LookRotation(Vector3.UnitY, -Vector3.UnitZ)
            : Rotations.LookRotation(new Vector3(velocity.X * rotCoeff, 0f, forwardDirectionOnLane));
        if (backCollisionTime > 0f)
        {
            backCollisionTime -= dt;
            if (backCollisionTime < 0f)
            {
                sideAcc = backupSideAcc;
            }
        }
        if (changeLaneTime > 0f)
        {
            changeLaneTime -= dt;
            if (changeLaneTime < 0f)
            {
                sideAcc = backupSideAcc;
                signalSide = 0;
            }
        }
        if (canChangeLane && !laneAlreadyChanged)
        {
            ChangeLaneUpdate(dt);
        }
        if (touchedPlayer is not null)
        {
            GiveWay();
        }
    }

    /// <summary>The car overlaps the footprint of the player's car (seen from above).</summary>
    public bool OverlapsPlayer => touchedPlayer is not null && box is not null && Overlap(box.Bounds, touchedPlayer.Bounds);

    // Once the player has touched it, the car moves out sideways for as long as the two overlap: the contact is
    // reported once, so nothing else would part a car pushed along on the player's bonnet.
    private void GiveWay()
    {
        // The player's car can be destroyed or switched off while still remembered here, and its
        // bounds must not be used after that.
        if (!touchedPlayer.IsAlive() || !touchedPlayer.GameObject.ActiveInHierarchy)
        {
            touchedPlayer = null;
            return;
        }
        if (!OverlapsPlayer)
        {
            return;
        }
        var dx = rb!.Position.X - touchedPlayer.Bounds.Center.X;
        // Moves away from the player's centre. When both are exactly level the car heads for the
        // middle of the road, so from x = -3 it goes right.
        var side = dx > 0f || (dx == 0f && rb.Position.X < 0f) ? 1f : -1f;
        var v = rb.Velocity;
        // Raises the outward speed to the minimum but leaves a faster car alone, so a stronger
        // knock is not slowed.
        if (v.X * side < GIVE_WAY_SPEED)
        {
            rb.Velocity = new Vector3(side * GIVE_WAY_SPEED, v.Y, v.Z);
        }
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        MathF.Abs(a.Center.X - b.Center.X) < a.Extents.X + b.Extents.X && MathF.Abs(a.Center.Z - b.Center.Z) < a.Extents.Z + b.Extents.Z;

    public void ChangeLaneUpdate(float dt)
    {
        // The signal starts once the player is within changeLaneDistance, or at once for a forced
        // change. A negative arrow timer means the signalling time has been used up, so no plan is
        // made or carried out.
        if (!(CurrentDistanceFromFromPlayer < changeLaneDistance || forceChangeLane) || changeLaneArrowTimer < 0f)
        {
            return;
        }
        if (!laneChoosen)
        {
            ChooseTargetLane();
        }
        changeLaneArrowTimer -= dt;
        // With no clear lane found, the timer still runs below zero, and the check at the top then
        // stops further tries until OnReset arms the car again.
        if (changeLaneArrowTimer >= 0f || finalTargetLane == -1)
        {
            return;
        }
        forceChangeLane = false;
        changeLaneDistance = GameRandom.Range(minChangeLaneDistance, maxChangeLaneDistance);
        laneAlreadyChanged = true;
        // One second for each lane crossed. It must be worked out before CurrentLane takes the
        // target, or the difference would be 0.
        changeLaneTime = Math.Abs(_currentLane - finalTargetLane);
        CurrentLane = finalTargetLane;
        sideAcc = CHANGE_LANE_SIDE_ACC;
        changeLaneArrowTimer = changeLaneTime;
        // MyFixedUpdate only handles a timer above zero, so for a zero-length change the signal
        // has to be put out here.
        if (changeLaneTime <= 0f)
        {
            signalSide = 0;
        }
    }

    /// <summary>Finds the farthest clear lane of an unbroken run on one side, at most 1 to 4 lanes away.</summary>
    public bool CheckLaneBySide(bool rightLane, out int finalTargetLane)
    {
        finalTargetLane = -1;
        var n = GameRandom.Range(1, 5);
        var manager = spawnManager;
        if (rightLane)
        {
            // Stops at the first blocked lane, so a car never crosses an occupied one. From lane 0
            // with n = 3, if lane 1 is clear and lane 2 blocked, the result is 1 and lane 3 is not
            // tried. A missing spawner counts as no objection.
            for (var lane = _currentLane + 1; lane <= Math.Min(_currentLane + n, LAST_LANE); lane++)
            {
                if (!(manager?.LaneIsFree(lane) ?? true) || !CheckLaneByIndex(lane))
                {
                    break;
                }
                finalTargetLane = lane;
            }
        }
        else
        {
            for (var lane = _currentLane - 1; lane >= Math.Max(_currentLane - n, 0); lane--)
            {
                if (!(manager?.LaneIsFree(lane) ?? true) || !CheckLaneByIndex(lane))
                {
                    break;
                }
                finalTargetLane = lane;
            }
        }
        return finalTargetLane != -1;
    }

    /// <summary>A lane is clear when a probe along it, from beside this car's tail forward, meets nothing.</summary>
    public bool CheckLaneByIndex(int index)
    {
        var position = Transform.Position;
        // Starts 6 m behind the car's position and runs 56 m, so it reaches 50 m ahead. It points
        // towards +Z whatever the car's own direction.
        var origin = new Vector3(GameCore.lanes[Math.Clamp(index, 0, LAST_LANE)] * GameCore.LANE_MULT, position.Y + 1f, position.Z - PROBE_BACK);
        return !Physics.Raycast(origin, Vector3.UnitZ, PROBE_LENGTH + PROBE_BACK, ~ignoreLayers.Value, QueryTriggerInteraction.Ignore);
    }

    public void OnReset()
    {
        var scale = GameCore.Instance?.CurrScaleValue ?? 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        forwardDirectionOnLane = 1;
        currentMaxSpeed = maxSpeed;
        if (GamePlay.Instance?.IsInWrongDirection(_currentLane) == true)
        {
            forwardDirectionOnLane = -1;
            currentMaxSpeed = maxSpeedBackwards;
        }
        prevLane = _currentLane;
        if (rb is not null)
        {
            var p = rb.Position;
            rb.Position = new Vector3(GameCore.lanes[_currentLane] * GameCore.LANE_MULT, p.Y, p.Z + currentMaxSpeed / PlayerMovement.MS_TO_KMH * Time.FixedDeltaTime);
            rb.Velocity = new Vector3(0f, 0f, forwardDirectionOnLane * currentMaxSpeed / PlayerMovement.MS_TO_KMH);
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
        backCollisionTime = -1f;
        lastCollisionTime = -1f;
        sideAcc = backupSideAcc;
        changeLaneTime = -1f;
        signalSide = 0;
        if (box is not null)
        {
            box.Enabled = true;
        }
        finalTargetLane = -1;
        pullOverX = float.NaN;
        minPlayerDistance = float.MaxValue;
        nearMissCounted = false;
        touchedPlayer = null;
        laneChoosen = false;
        laneAlreadyChanged = true;
        canChangeLane = false;
        if (GameCore.Instance?.gameMode == GameMode.Single && GameRandom.Range(0, 100) > 80)
        {
            changeLaneDistance = GameRandom.Range(minChangeLaneDistance, maxChangeLaneDistance);
            laneAlreadyChanged = false;
            canChangeLane = true;
            changeLaneArrowTimer = arrowChangeLaneTime;
        }
        GameObject.BroadcastMessage(PlayerShadow.ACTIVATE_SHADOW, true, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Parks the car at its Awake position without speed. The pool calls it after OnReset, so this
    /// rest state replaces the driving speed and lane position set there.
    /// </summary>
    public void OnStartGame()
    {
        backCollisionTime = -1f;
        lastCollisionTime = -1f;
        if (rb is not null)
        {
            rb.Position = startPosition;
            rb.Rotation = Quaternion.Identity;
            rb.Velocity = Vector3.Zero;
            rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
    }

    /// <summary>True the first time the player's slipstream finds this car since it was placed, false after.</summary>
    public bool ClaimNearMiss()
    {
        var first = !nearMissCounted;
        nearMissCounted = true;
        return first;
    }

    /// <summary>A car that has chosen its lane keeps its plan; any other drops it for this placing.</summary>
    public void OnPauseChangeLaneUpdate()
    {
        if (laneChoosen)
        {
            return;
        }
        finalTargetLane = -1;
        canChangeLane = false;
    }

    public void CarDestroy(bool really)
    {
        if (really)
        {
            ObjectsPool.Registered?.NotifyDestroyingParent(GameObject, ObjectsPool.ObjectType.TrafficVehicle);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.GetComponentInParent<OpponentMovement>() is not null)
        {
            return;
        }
        var byPlayer = other.CompareTag(GameCore.PLAYER);
        if (byPlayer)
        {
            touchedPlayer = collision.Collider;
        }
        if (!byPlayer && lastCollisionTime != -1f)
        {
            return;
        }
        var now = TimeManager.Instance?.StepTime ?? Time.GameTime;
        if ((_currentLane == 0 || _currentLane == LAST_LANE) && backCollisionTime > 0f && now - lastLateralCollisionTime < 0.1f)
        {
            return;
        }
        if (backCollisionTime >= 1.3f)
        {
            return;
        }
        sideAcc = backupSideAcc;
        backCollisionTime = -1f;
        lastCollisionTime = now;
        lastLateralCollisionTime = now;
        if (byPlayer)
        {
            if (GamePlay.Instance?.IsInWrongDirection(_currentLane) == true && rb is not null)
            {
                rb.Velocity = Vector3.Zero;
            }
            PullAwayFrom(collision.Collider);
            return;
        }
        sideAcc = KNOCK_SIDE_ACC;
        backCollisionTime = KNOCK_TIME;
        var side = GameRandom.Range(0, 100) < 51 ? 1f : -1f;
        rb?.AddForce(new Vector3(side * KNOCK_IMPULSE, 0f, 0f), ForceMode.Impulse);
    }

    // A car the player hit leaves the player's lane at once: a whole lane over on the side away from the player,
    // or off the road where that side has no lane. Drifting back to its own lane, it would be hit again as the
    // player's car picks up speed.
    private void PullAwayFrom(Collider player)
    {
        var x = rb?.Position.X ?? Transform.Position.X;
        var dx = x - player.Bounds.Center.X;
        var side = dx > 0f || (dx == 0f && x >= 0f) ? 1 : -1;
        var lane = _currentLane + side;
        if (lane < 0 || lane > LAST_LANE)
        {
            pullOverX = side * PULL_OVER_X;
        }
        else
        {
            CurrentLane = lane;
        }
        canChangeLane = false;
        finalTargetLane = -1;
        sideAcc = CHANGE_LANE_SIDE_ACC;
        backCollisionTime = KNOCK_TIME;
        rb?.AddForce(new Vector3(side * KNOCK_IMPULSE, 0f, 0f), ForceMode.Impulse);
    }

    private float PlayerZ
    {
        get
        {
            if (!playerRef.IsAlive())
            {
                playerRef = GameObject.FindWithTag(GameCore.PLAYER)?.Transform;
            }
            // Without a player the car's own position stands in, so the distance to the player
            // reads as 0.
            return playerRef.IsAlive() ? playerRef.Position.Z : Transform.Position.Z;
        }
    }

    private void ChooseTargetLane()
    {
        // The outer lanes look inwards first; elsewhere a coin toss picks the first side.
        var r = GameRandom.Range(0, 100);
        // For example, a draw of 70 means right, except on the last lane, and 30 means left,
        // except on lane 0.
        var right = (r > 50 && _currentLane != LAST_LANE) || (r <= 50 && _currentLane == 0);
        if (!CheckLaneBySide(right, out finalTargetLane))
        {
            // On an outer lane the other side is off the road, so there is no second side to try.
            var blockedByEdge = (right && _currentLane == 0) || (!right && _currentLane == LAST_LANE);
            if (!blockedByEdge)
            {
                CheckLaneBySide(!right, out finalTargetLane);
            }
        }
        // Set before the spawner is told, because OnPauseChangeLaneUpdate drops the plan of a car
        // that has not chosen yet.
        laneChoosen = true;
        if (!forceChangeLane)
        {
            spawnManager?.OnPauseChangeLaneUpdate();
        }
        else
        {
            // A car's first change goes to a neighbour lane at random, without probing.
            finalTargetLane = GameRandom.Range(0, 100000) % 100 <= 50 ? _currentLane + 1 : _currentLane - 1;
            // A step off either edge is turned back inwards: from lane 0, -1 becomes lane 1.
            if (finalTargetLane < 0)
            {
                finalTargetLane = 1;
            }
            else if (finalTargetLane > LAST_LANE)
            {
                finalTargetLane = LAST_LANE - 1;
            }
        }
        signalSide = finalTargetLane == -1 ? 0 : Math.Sign(finalTargetLane - _currentLane);
    }
}
