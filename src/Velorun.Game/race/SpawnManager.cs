/*
 * Keeps the road ahead of the player filled and the road behind it clear. Each physics step moves
 * the linked traffic cars and pickups, runs down the lane blocks, scans a few placed objects for
 * return, and once OnStartGame has run lets Schedule decide what is due. Schedule compares the
 * player's Z with each kind's next distance and places through SpawnObject, which takes objects
 * from ObjectsPool, picks a lane and records them in opponents. RemovalScan, OnGameover and
 * PlayerIsResurrected hand them back through Return. The player must be found before anything is
 * placed, so the placing paths go through FindPlayer first.
 */
using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// Places traffic, coin rows, checkpoint gates and timer sheets 200 m ahead of the player on lanes that are not
/// blocked, steps every active traffic car and pickup in its physics step, and hands back what the player has left
/// behind. In <see cref="GameMode.Multi"/> it also places the rival.
/// </summary>
public class SpawnManager : Behaviour, IRaceSpawner, IRivalGateListener
{
    /// <summary>
    /// These strings are matched to receiver methods by name: "ResetSheet" reaches
    /// RoadSheetBehaviour.ResetSheet. Renaming a receiver without its constant breaks the link with
    /// no compile error.
    /// </summary>
    public const string ON_RESET = "OnReset";
    public const string RESET_BONUS = "ResetBonus";
    public const string RESET_SHEET = "ResetSheet";
    public const string ON_PAUSE_CHANGE_LANE_UPDATE = "OnPauseChangeLaneUpdate";
    public const string DISTANCE_IN_KM_MESSAGE = "Current Distance in KM {0}";
    public const float SPAWN_AHEAD = 200f;
    public const float COIN_EXTRA_AHEAD = 5f;
    /// <summary>
    /// With the spacing and the extra 5 m, a row ahead of a player at Z 0 has its coins at 205,
    /// 210, 215, 220 and 225.
    /// </summary>
    public const int COIN_ROW = 5;
    public const float COIN_ROW_SPACING = 5f;
    public const float COIN_LANE_BLOCK = 2f;
    public const float MIN_TRAVEL_BETWEEN_PLACINGS = 15f;
    /// <summary>
    /// Cars are placed 200 m ahead, so the player must have gained more than 5 m on the last one
    /// before another object may follow it.
    /// </summary>
    public const float LAST_CAR_AHEAD_LIMIT = 195f;
    public const float START_SPAWN_POSITION = 80f;
    public const float RIVAL_BEHIND = 10f;
    public const float SCAN_INTERVAL = 0.01f;
    public const float TRAFFIC_BEHIND_LIMIT = 8f;
    public const float TOO_HIGH = 10f;
    public const float NEVER_REACHED_AHEAD = 250f;
    public const float NEVER_REACHED_DRIVEN = 200f;

    // Every lane takes part in placing, the rightmost (oncoming in two-way) included: a lane left empty is a lane
    // to sit in without risk.
    private const int PLACING_LANES = GameCore.LANE_COUNT;

    /// <summary>
    /// Metres around a new car, where the player will be level with it, within which a car on another lane closes that
    /// lane: a car is not placed where it would close the last open lane.
    /// </summary>
    public const float WALL_GAP = 22f;

    public PlayerMovement? player;
    public int checkpointDistance = 100000;
    public int objectDistanceForRemoving = 30;
    public List<SpawnableObjectClass> objectsToSpawn = new();
    public SpawnableObjectClass? roadSheetSpawn;
    public int carsEvaluatedPerFrame = 4;

    /// <summary>
    /// Linked lists walked through each item's next. They are separate from the private opponents
    /// list below, which holds the GameObject of whatever SpawnObject placed, coins and gates
    /// included.
    /// </summary>
    public ListG<OpponentMovement> __opponents = new();
    public ListG<BonusActivity> __bonuses = new();

    private readonly List<GameObject> opponents = new();
    private readonly List<SpawnableObjectClass> wantToSpawn = new();
    /// <summary>
    /// Indexed by lane, so it needs an entry for each of the PLACING_LANES.
    /// </summary>
    private readonly float[] freeLanes = { -1f, -1f, -1f, -1f, -1f };
    /// <summary>
    /// The traffic kind's spacing in the order start min, start max, end min, end max.
    /// UpdateTrafficDataByPlayerLevel fills it and RestoreTrafficValues reads it back in the same
    /// order.
    /// </summary>
    private readonly float[] backupTrafficValues = new float[4];
    /// <summary>
    /// Reused by both lane choosers to avoid an allocation per placing. Its contents count only
    /// within one call, up to that call's number of candidates.
    /// </summary>
    private readonly int[] laneScratch = new int[PLACING_LANES];
    private readonly bool[] closedScratch = new bool[PLACING_LANES];
    /// <summary>
    /// An alwaysSpawn kind that came due when nothing could be placed. Schedule puts it back in
    /// wantToSpawn for the next step, so it is null between steps.
    /// </summary>
    private SpawnableObjectClass? spawnDelayed;
    private bool started;
    /// <summary>
    /// The player's Z at the last placing, not the place of the object. It starts at 80, so with
    /// the 15 m minimum nothing but a gate is placed until the player is past 95.
    /// </summary>
    private float lastPositionSpawn;
    private OpponentMovement? lastOpponentSpawn;
    private float nextCheckpointPosition = -1f;
    private int vehicleTrafficIndex = -1;
    private float updateTimer = 0.1f;
    /// <summary>
    /// Index in opponents where the next RemovalScan resumes. It goes back to 0 whenever the list
    /// is emptied or thinned outside the scan.
    /// </summary>
    private int carCounter;

    /// <summary>Every object placed and not yet returned, in placing order.</summary>
    public List<GameObject> ActiveOpponents => opponents;

    /// <summary>
    /// The player's Z at which the next gate gets placed; the gate itself stands SPAWN_AHEAD metres
    /// beyond it. It is -1 until Schedule first plans a gate.
    /// </summary>
    public float NextCheckpointPosition => nextCheckpointPosition;

    /// <summary>Seconds for which each traffic lane stays blocked; free while negative.</summary>
    public float[] FreeLanes => freeLanes;

    /// <summary>The selected multiplayer bet's race length in kilometres.</summary>
    public float CurrDist_KM => RaceHooks.Multiplayer?.BetDistance ?? 0f;

    /// <summary>
    /// Publishes this spawner to the race and track code through static hooks. OnDestroy takes the
    /// same hooks down.
    /// </summary>
    protected override void Awake()
    {
        RaceHooks.Spawner = this;
        TrackHooks.RivalGates = this;
        UpdateTrafficDataByPlayerLevel();
    }

    protected override void FixedUpdate()
    {
        for (var car = __opponents.Head; car is not null;)
        {
            // The next link is read before the step, because a car that leaves the list during its
            // own step could otherwise end the walk early.
            var next = car.next;
            car.MyFixedUpdate();
            car = next;
        }
        for (var bonus = __bonuses.Head; bonus is not null;)
        {
            var next = bonus.next;
            bonus.MyFixedUpdate();
            bonus = next;
        }
        // Without a TimeManager the delta is 0, so lane blocks and the scan timer stand still.
        // Timers run even without a player or a started race.
        StepTimers(TimeManager.Instance?.StepDelta ?? 0f);
        if (!FindPlayer())
        {
            return;
        }
        if (started)
        {
            Schedule(player!.Transform.Position.Z);
        }
    }

    private void StepTimers(float dt)
    {
        updateTimer -= dt;
        if (updateTimer < 0f)
        {
            // The timer is set afresh, not topped up, so a long step leads to one scan and not
            // several.
            updateTimer = SCAN_INTERVAL;
            RemovalScan();
        }
        for (var i = 0; i < freeLanes.Length; i++)
        {
            // The countdown carries on until the value drops below zero, since 0 itself still
            // counts as blocked. A 2 s coin block stepped by 0.02 s lasts about 100 steps.
            if (freeLanes[i] >= 0f)
            {
                freeLanes[i] -= dt;
            }
        }
    }

    /// <summary>
    /// Gives the gate its spacing for the current mode and saves the traffic spacing. It must run
    /// before RestoreTrafficValues, which relies on the index and the backup taken here.
    /// </summary>
    public void UpdateTrafficDataByPlayerLevel()
    {
        vehicleTrafficIndex = -1;
        for (var i = 0; i < objectsToSpawn.Count; i++)
        {
            var kind = objectsToSpawn[i];
            if (kind.type == ObjectsPool.ObjectType.Checkpoint)
            {
                float spacing = checkpointDistance;
                if (GameCore.Instance?.gameMode == GameMode.Multi)
                {
                    Log.Debug(string.Format(CultureInfo.InvariantCulture, DISTANCE_IN_KM_MESSAGE, CurrDist_KM));
                    // The bet is in kilometres and the spacing in metres: the finish gate stands at the bet's distance.
                    spacing = CurrDist_KM * 1000f;
                }
                // Start and end, minimum and maximum are all equal, so the gates are evenly spaced
                // however far the run has come.
                kind.startMinSpawnDistance = spacing;
                kind.startMaxSpawnDistance = spacing;
                kind.endMinSpawnDistance = spacing;
                kind.endMaxSpawnDistance = spacing;
                // -1 marks the gate as not yet planned; Schedule then measures its first distance
                // from where the player is at that moment.
                kind.newObjectDistance = -1f;
            }
            else if (kind.type == ObjectsPool.ObjectType.TrafficVehicle)
            {
                vehicleTrafficIndex = i;
                backupTrafficValues[0] = kind.startMinSpawnDistance;
                backupTrafficValues[1] = kind.startMaxSpawnDistance;
                backupTrafficValues[2] = kind.endMinSpawnDistance;
                backupTrafficValues[3] = kind.endMaxSpawnDistance;
            }
        }
    }

    /// <summary>
    /// The offsets come on top of the usual 200 m: fromDistance 10 with spacing 30 puts cars 210,
    /// 240 and 270 m ahead. Each car is placed by its own SpawnObject call, so each gets its own
    /// lane, and one that is refused does not stop the others.
    /// </summary>
    public void SpawnTrafficRandomly(float fromDistance, int count, float spacing)
    {
        for (var i = 0; i < count; i++)
        {
            var kind = new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f);
            SpawnObject(kind, 1, 0f, -1, new Vector3(0f, 0f, fromDistance + i * spacing));
        }
    }

    /// <summary>Places <paramref name="quantity"/> objects of a kind in a row 200 m ahead of the player; returns the last one's traffic car.</summary>
    public OpponentMovement? SpawnObject(SpawnableObjectClass currObj, int quantity, float distanceBetween, int forceLane, Vector3 positionOffset)
    {
        var pools = ObjectsPool.Registered;
        if (pools is null || !FindPlayer())
        {
            return null;
        }
        var type = currObj.type;
        var traffic = type == ObjectsPool.ObjectType.TrafficVehicle;
        // A forced lane is taken as given, with no look at coin blocks or traffic. Traffic stays
        // at -1 until the pool has supplied the car; the lane settled then holds for the rest of
        // the row.
        var lane = forceLane >= 0 ? forceLane : traffic ? -1 : ChooseFreeLane(false);
        var pz = player!.Transform.Position.Z;
        OpponentMovement? last = null;
        for (var i = 0; i < Math.Max(1, quantity); i++)
        {
            var obj = pools.RequestObject(type);
            if (obj is null)
            {
                // With no object to be had the row ends short, and those already placed stay on
                // the road.
                return last;
            }
            var z = pz + SPAWN_AHEAD + i * distanceBetween + positionOffset.Z;
            if (lane < 0)
            {
                // A car's lane depends on its speed and length; one that would close the road is not placed.
                lane = obj.GetComponent<OpponentMovement>() is { } car ? ChooseTrafficLane(car, z) : ChooseFreeLane(false);
                if (lane < 0)
                {
                    // The refused car was already taken from the pool, so it has to go back. It
                    // has not been added to opponents yet, so there is no entry to remove.
                    pools.NotifyDestroyingParent(obj, type);
                    return last;
                }
            }
            if (type == ObjectsPool.ObjectType.BonusCoin)
            {
                z += COIN_EXTRA_AHEAD;
            }
            // Placing comes before the reset messages: ResetSheet changes only X for the lane and
            // keeps the Y and Z set here.
            Place(obj, new Vector3(positionOffset.X, positionOffset.Y, z));
            // This mark is what TypeOf reads later to return the object to the right pool, so a
            // reused object must have it set again.
            obj.Transform.GetOrAddComponent<SpawnableObjectType>().type = type;
            last = obj.GetComponent<OpponentMovement>();
            if (type != ObjectsPool.ObjectType.Checkpoint && last is not null)
            {
                if (type == ObjectsPool.ObjectType.TrafficVehicle)
                {
                    RunStatistics.TrafficPlaced++;
                }
                // The lane is written before the reset message goes out, so the receiver can
                // already read it.
                last.CurrentLane = lane;
                obj.SendMessage(ON_RESET);
            }
            if (type == ObjectsPool.ObjectType.BonusCoin)
            {
                // Each coin sets the same 2 s again. The row keeps its lane regardless, since the
                // lane is chosen only once per call.
                freeLanes[lane] = COIN_LANE_BLOCK;
                obj.SendMessage(RESET_BONUS, lane);
            }
            else if (type == ObjectsPool.ObjectType.RoadTimerSheet)
            {
                obj.SendMessage(RESET_SHEET, lane);
            }
            opponents.Add(obj);
        }
        return last;
    }

    /// <summary>
    /// A lane that no coin row blocks, and for the rival not the player's lane, drawn evenly among the
    /// lanes that qualify. When none does, the lane that frees itself soonest: placing 200 m ahead, a car there is
    /// still far from the coins that blocked it.
    /// </summary>
    public int ChooseFreeLane(bool isRival)
    {
        // -1 matches no lane, so nothing is avoided for other objects or when there is no player.
        var avoid = isRival && FindPlayer() ? player!.CurrLaneTraffic : -1;
        var candidates = 0;
        for (var lane = 0; lane < PLACING_LANES; lane++)
        {
            if (freeLanes[lane] < 0f && lane != avoid)
            {
                laneScratch[candidates++] = lane;
            }
        }
        if (candidates > 0)
        {
            return laneScratch[GameRandom.Range(0, candidates)];
        }
        // The search must start from an allowed lane, so it begins at 1 when lane 0 is the one to
        // avoid. If lanes 0, 1 and 2 are blocked for 1.5, 0.4 and 2 s and the others for longer,
        // lane 1 is returned; ties go to the lower lane.
        var best = avoid == 0 ? 1 : 0;
        for (var lane = 0; lane < PLACING_LANES; lane++)
        {
            if (lane != avoid && freeLanes[lane] < freeLanes[best])
            {
                best = lane;
            }
        }
        return best;
    }

    /// <summary>
    /// A lane for a traffic car about to be placed at <paramref name="z"/>, drawn evenly among the lanes no coin row
    /// blocks (else among all) that it would not close: where the player, at its speed, will be level with the car,
    /// some other lane must be clear of traffic for <see cref="WALL_GAP"/> metres either way. -1 when every lane
    /// would close the road.
    /// </summary>
    public int ChooseTrafficLane(OpponentMovement car, float z)
    {
        var candidates = 0;
        // The second pass runs only when the first found nothing, and drops just the coin
        // condition. A lane that would close the road is refused in both. ClosesRoad reads the
        // player, so FindPlayer must have succeeded before this is called.
        for (var pass = 0; pass < 2 && candidates == 0; pass++)
        {
            for (var lane = 0; lane < PLACING_LANES; lane++)
            {
                if ((pass == 1 || freeLanes[lane] < 0f) && !ClosesRoad(car, lane, z))
                {
                    laneScratch[candidates++] = lane;
                }
            }
        }
        return candidates > 0 ? laneScratch[GameRandom.Range(0, candidates)] : -1;
    }

    // Where the player will draw level with the new car, every other lane has a car near that place.
    private bool ClosesRoad(OpponentMovement car, int lane, float z)
    {
        var oncoming = GamePlay.Instance?.IsInWrongDirection(lane) == true;
        // Car speeds are held in km/h and turned into metres a second here; an oncoming car gets a
        // negative one because it moves towards lower Z.
        var speed = (oncoming ? -car.maxSpeedBackwards : car.maxSpeed) / PlayerMovement.MS_TO_KMH;
        var playerSpeed = MathF.Max(player!.Speed, player.CurrentSpeed / PlayerMovement.MS_TO_KMH);
        var pz = player.Transform.Position.Z;
        var closing = playerSpeed - speed;
        // The limit also keeps the division below away from zero and from meeting points absurdly
        // far off.
        if (closing <= 1f)
        {
            // A car that keeps its distance or pulls away is never met.
            return false;
        }
        // With the player at 40 m/s and the car 200 m ahead at 20, they close at 20 and meet after
        // 10 s, 400 m from where the player is now. An oncoming car at 20 is met after 3.3 s,
        // about 133 m ahead.
        var meet = (z - pz) / closing;
        var at = z + speed * meet;
        Array.Fill(closedScratch, false);
        closedScratch[lane] = true;
        for (var other = __opponents.Head; other is not null; other = other.next)
        {
            if (other == car || other.OpponentRigidbody is not { } body || !other.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // The other car is assumed to hold its present velocity until the meeting.
            var otherAt = body.Position.Z + body.Velocity.Z * meet;
            if (MathF.Abs(otherAt - at) < WALL_GAP)
            {
                // A car changing lanes closes both the lane it is in and the one it is heading
                // for; a negative target means there is none.
                closedScratch[other.CurrentLane] = true;
                if (other.FinalTargetLane >= 0)
                {
                    closedScratch[Math.Clamp(other.FinalTargetLane, 0, PLACING_LANES - 1)] = true;
                }
            }
        }
        return Array.IndexOf(closedScratch, false) < 0;
    }

    /// <summary>Traffic lane changes do not consult the spawner.</summary>
    public bool LaneIsFree(int index) => true;

    /// <summary>Every placed traffic car that has not chosen its lane drops its lane-change plan.</summary>
    public void OnPauseChangeLaneUpdate()
    {
        for (var i = opponents.Count - 1; i >= 0; i--)
        {
            var obj = opponents[i];
            // Coins, gates and sheets share the list, so the component check keeps the message to
            // traffic cars.
            if (obj.ActiveSelf && obj.GetComponent<OpponentMovement>() is not null)
            {
                obj.SendMessage(ON_PAUSE_CHANGE_LANE_UPDATE);
            }
        }
    }

    /// <summary>
    /// Prepares spacing and distances but does not start placing: Schedule stays idle until
    /// OnStartGame sets started.
    /// </summary>
    public void RaceStarted()
    {
        UpdateTrafficDataByPlayerLevel();
        lastOpponentSpawn = null;
        lastPositionSpawn = START_SPAWN_POSITION;
        RestoreTrafficValues();
        for (var i = 0; i < objectsToSpawn.Count; i++)
        {
            var kind = objectsToSpawn[i];
            if (kind.type is ObjectsPool.ObjectType.TrafficVehicle or ObjectsPool.ObjectType.BonusCoin)
            {
                kind.Reset();
            }
        }
    }

    /// <summary>Puts the rival 10 m behind the player, dressed in <paramref name="chosenCar"/> and <paramref name="sp"/>.</summary>
    public RivalCar? ActivateMulCar(GameObject chosenCar, Sprite? sp)
    {
        var pools = ObjectsPool.Registered;
        if (pools is null || !FindPlayer())
        {
            return null;
        }
        var obj = pools.RequestObject(ObjectsPool.ObjectType.MultModeCar);
        if (obj is null)
        {
            return null;
        }
        // The rival is not added to opponents, so neither RemovalScan nor OnGameover hands it
        // back.
        Place(obj, new Vector3(0f, 0f, player!.Transform.Position.Z - RIVAL_BEHIND));
        obj.Transform.GetOrAddComponent<SpawnableObjectType>().type = ObjectsPool.ObjectType.MultModeCar;
        var rival = obj.GetComponent<RivalCar>();
        rival?.SetupCar(chosenCar, ChooseFreeLane(true), sp);
        return rival;
    }

    public void OnStartGame()
    {
        lastOpponentSpawn = null;
        lastPositionSpawn = START_SPAWN_POSITION;
        started = true;
        var timeTrial = GameCore.Instance?.gameMode == GameMode.TimeTrial;
        // The count tells whether the timer sheet is in the list: three kinds without it, four
        // with it. Repeated time trials therefore do not add it twice. Removal takes index 3,
        // which relies on the sheet being last, so adding another kind to the list means changing
        // both tests.
        if (timeTrial && objectsToSpawn.Count == 3 && roadSheetSpawn is not null)
        {
            objectsToSpawn.Add(roadSheetSpawn);
        }
        else if (!timeTrial && objectsToSpawn.Count == 4)
        {
            objectsToSpawn.RemoveAt(3);
        }
        for (var i = 0; i < objectsToSpawn.Count; i++)
        {
            objectsToSpawn[i].Reset();
        }
        Array.Fill(freeLanes, -1f);
        RestoreTrafficValues();
    }

    public void OnGameover()
    {
        started = false;
        var pools = ObjectsPool.Registered;
        pools?.NotifyDestroyingExplosion(null);
        // Return removes the entry at the index, so walking from the end keeps the remaining
        // indices valid.
        for (var i = opponents.Count - 1; i >= 0; i--)
        {
            Return(pools, i);
        }
        spawnDelayed = null;
        wantToSpawn.Clear();
        carCounter = 0;
    }

    public void PlayerIsResurrected()
    {
        // Holds back the next placing by another 80 m: if the last was at 1000, the next may come
        // past 1095 instead of past 1015. Gates are not held back by this.
        lastPositionSpawn += START_SPAWN_POSITION;
        var pools = ObjectsPool.Registered;
        pools?.NotifyDestroyingExplosion(null);
        for (var i = opponents.Count - 1; i >= 0; i--)
        {
            var type = TypeOf(opponents[i]);
            // Gates and coins stay where they are, so a planned checkpoint is not lost by a
            // resurrection.
            if (type is not (ObjectsPool.ObjectType.Checkpoint or ObjectsPool.ObjectType.BonusCoin))
            {
                Return(pools, i);
            }
        }
        carCounter = 0;
    }

    public void OnChangePlayerCar()
    {
        var car = GameObject.FindWithTag(GameCore.PLAYER);
        player = car?.GetComponent<PlayerMovement>();
    }

    protected override void OnDestroy()
    {
        // Only its own registration is cleared; if another spawner has taken the hook since, that
        // one stays.
        if (ReferenceEquals(RaceHooks.Spawner, this))
        {
            RaceHooks.Spawner = null;
        }
        if (ReferenceEquals(TrackHooks.RivalGates, this))
        {
            TrackHooks.RivalGates = null;
        }
    }

    /// <summary>The finishing gate saw the rival: its race time stops there.</summary>
    public void OnRivalReached(GameObject rival) => rival.GetComponentInParent<RivalCar>()?.SetReached(true);

    /// <summary>
    /// Looks the player up by tag only when the held one is gone. After true, player is not null,
    /// which is what the callers' player! relies on.
    /// </summary>
    private bool FindPlayer()
    {
        if (!player.IsAlive())
        {
            OnChangePlayerCar();
        }
        return player.IsAlive();
    }

    private void Schedule(float z)
    {
        for (var i = 0; i < objectsToSpawn.Count; i++)
        {
            var kind = objectsToSpawn[i];
            // A kind that is not planned yet passes this test, but it only receives its first
            // distance in this step and is not placed.
            if (kind.newObjectDistance != -1f && z < kind.newObjectDistance)
            {
                continue;
            }
            var gap = kind.Spacing;
            if (kind.newObjectDistance != -1f)
            {
                wantToSpawn.Add(kind);
            }
            var checkpoint = kind.type == ObjectsPool.ObjectType.Checkpoint;
            if (checkpoint && kind.newObjectDistance == -1f)
            {
                // Planned 200 m early because the gate is placed that far ahead: from Z 0 with a
                // gap of 1000 it falls due at 800 and stands at 1000.
                kind.newObjectDistance = z + gap - SPAWN_AHEAD;
                nextCheckpointPosition = kind.newObjectDistance;
                continue;
            }
            // The gap is added to the distance that was due, not to the player's Z, so
            // overshooting a step does not build up into drift. A kind still at -1 starts from
            // there: a gap of 50 gives 49.
            kind.newObjectDistance += gap;
            if (checkpoint)
            {
                nextCheckpointPosition = kind.newObjectDistance;
            }
        }

        // After a coin row or a refused car there is no last car, and only the travelled distance
        // counts.
        var canPlace = z - lastPositionSpawn > MIN_TRAVEL_BETWEEN_PLACINGS
            && (!lastOpponentSpawn.IsAlive() || lastOpponentSpawn.Transform.Position.Z - z < LAST_CAR_AHEAD_LIMIT);
        if (wantToSpawn.Count == 0)
        {
            return;
        }

        var best = 999;
        SpawnableObjectClass? chosen = null;
        SpawnableObjectClass? dueCheckpoint = null;
        var taken = false;
        for (var i = 0; i < wantToSpawn.Count; i++)
        {
            var kind = wantToSpawn[i];
            // A due gate stays out of the choice and is placed below even when canPlace is false,
            // in addition to whatever else is chosen.
            if (kind.type == ObjectsPool.ObjectType.Checkpoint)
            {
                dueCheckpoint = kind;
            }
            else if (kind.alwaysSpawn)
            {
                // An alwaysSpawn kind beats ordinary ones whatever their priority, and is put off,
                // not dropped, when there is no room. Among ordinary kinds the lowest priority
                // number wins and the first of equals is kept.
                if (canPlace)
                {
                    chosen = kind;
                    best = kind.priority;
                }
                else
                {
                    spawnDelayed = kind;
                    canPlace = false;
                }
                taken = true;
            }
            else if (canPlace && kind.priority < best && !taken)
            {
                chosen = kind;
                best = kind.priority;
            }
        }

        if (chosen is not null && spawnDelayed is null)
        {
            var coins = chosen.type == ObjectsPool.ObjectType.BonusCoin;
            lastOpponentSpawn = SpawnObject(chosen, coins ? COIN_ROW : 1, coins ? COIN_ROW_SPACING : 0f, -1, Vector3.Zero);
            // Set even when SpawnObject placed nothing, so a refused car is followed by another 15
            // m of driving before the next try.
            lastPositionSpawn = z;
        }
        if (dueCheckpoint is not null)
        {
            SpawnObject(dueCheckpoint, 1, 0f, -1, Vector3.Zero);
        }
        // Ordinary kinds that were not chosen are dropped here and wait for their next distance;
        // only the delayed kind is carried over.
        wantToSpawn.Clear();
        if (spawnDelayed is not null)
        {
            wantToSpawn.Add(spawnDelayed);
            spawnDelayed = null;
        }
    }

    private void RemovalScan()
    {
        var count = opponents.Count;
        // An empty list must leave before the Math.Clamp below, which throws when its upper limit
        // is -1.
        if (count == 0 || !FindPlayer())
        {
            carCounter = 0;
            return;
        }
        var end = Math.Clamp(carCounter + carsEvaluatedPerFrame, 0, count - 1);
        var wraps = end == count - 1;
        var pools = ObjectsPool.Registered;
        var playerZ = player!.Transform.Position.Z;
        var i = Math.Min(carCounter, end);
        while (i < end)
        {
            if (ShouldReturn(opponents[i], playerZ))
            {
                Return(pools, i);
                // Removal moves the later entries down one, so i stays and end shrinks with them.
                // With ten entries, a scan from 0 has end 4; if entry 1 goes, end becomes 3 and
                // the next scan resumes at what was entry 4.
                end--;
            }
            else
            {
                i++;
            }
        }
        carCounter = wraps ? 0 : end;
    }

    private bool ShouldReturn(GameObject obj, float playerZ)
    {
        // Returned elsewhere meanwhile (collected, left the road, handed itself back): only the entry goes.
        if (!obj.IsAlive() || !obj.ActiveSelf)
        {
            return true;
        }
        var position = obj.Transform.Position;
        var traffic = obj.GetComponent<OpponentMovement>();
        if (traffic is not null)
        {
            // A car goes back when it is over 8 m behind, over 10 m up, or at least 250 m off once
            // the player has driven more than 200 m, so cars it is not catching up with do not
            // hold pool objects.
            return playerZ - position.Z > TRAFFIC_BEHIND_LIMIT || position.Y > TOO_HIGH
                || (traffic.MinDistanceFromFromPlayer > 0f && player!.Distance > NEVER_REACHED_DRIVEN
                    && traffic.CurrentDistanceFromFromPlayer >= NEVER_REACHED_AHEAD);
        }
        if (obj.GetComponent<Rigidbody>() is null)
        {
            // Objects without a Rigidbody are not judged by position here. A timer sheet checks
            // its own distance in RoadSheetBehaviour and notifies the pool itself.
            return false;
        }
        return playerZ - position.Z > objectDistanceForRemoving || position.Y > TOO_HIGH;
    }

    private void Return(ObjectsPool? pools, int index)
    {
        var obj = opponents[index];
        // The entry goes first, whatever the state of the object. The pool is told only about
        // live, active ones, so an object already handed back is not returned twice.
        opponents.RemoveAt(index);
        if (pools is null || !obj.IsAlive() || !obj.ActiveSelf)
        {
            return;
        }
        pools.NotifyDestroyingExplosion(obj);
        pools.NotifyDestroyingParent(obj, TypeOf(obj));
    }

    /// <summary>
    /// An object without the mark gives Count, which matches none of the kinds tested for in this
    /// class.
    /// </summary>
    private static ObjectsPool.ObjectType TypeOf(GameObject obj) =>
        obj.GetComponent<SpawnableObjectType>()?.type ?? ObjectsPool.ObjectType.Count;

    /// <summary>
    /// Objects with a Rigidbody are moved through it and the others through their Transform.
    /// Rotation is cleared as well, since a reused object may still be turned; velocity is not
    /// touched here.
    /// </summary>
    private static void Place(GameObject obj, Vector3 position)
    {
        var body = obj.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Position = position;
            body.Rotation = Quaternion.Identity;
        }
        else
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = Quaternion.Identity;
        }
    }

    private void RestoreTrafficValues()
    {
        // The index was saved by UpdateTrafficDataByPlayerLevel, and OnStartGame may have changed
        // the list since. The range and type checks keep the saved spacing from being written to
        // another kind.
        if (vehicleTrafficIndex < 0 || vehicleTrafficIndex >= objectsToSpawn.Count)
        {
            return;
        }
        var traffic = objectsToSpawn[vehicleTrafficIndex];
        if (traffic.type != ObjectsPool.ObjectType.TrafficVehicle)
        {
            return;
        }
        traffic.startMinSpawnDistance = backupTrafficValues[0];
        traffic.startMaxSpawnDistance = backupTrafficValues[1];
        traffic.endMinSpawnDistance = backupTrafficValues[2];
        traffic.endMaxSpawnDistance = backupTrafficValues[3];
    }
}
