using System.Globalization;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The rival of a <see cref="GameMode.Multi"/> race: a driver of its own on the same road. Its pace is drawn at the
/// start as a share of the player's car's cruising limit (what the player drives, not how), and it makes mistakes
/// (it lifts and has to pick its speed up again) and fires bursts of nitro at moments of its own. A loose rubber band
/// keeps it within reach: nothing while it is within <see cref="bandSlack"/> metres of the distance it keeps, a
/// small pull beyond, faded out over the last stretch, so the player's own driving decides the race. It keeps its
/// own lane, swerves around what is in front of it and pulls out to pass the player's car.
/// </summary>
public class RivalCar : Behaviour, IRaceRival
{
    public const string RIVAL_TAG = "RivalCar";
    public const string KEEP_DISTANCE_MESSAGE = "Keep Distance is >>>>>>>>>>>> {0}";
    public const float SIDE_PROBE_OFFSET = 3.33f;
    public const float SIDE_PROBE_LENGTH = 20f;
    private const int LAST_LANE = GameCore.LANE_COUNT - 1;
    private const float FAST = 250f;
    // Closer than this sideways, the rival and the player share a line of the road.
    private const float SAME_LINE = 2.5f;

    public float clampSpeedAt = 380f;
    public float keepDistance = 10f;
    public float rivalRayCastTime = 0.3f;

    /// <summary>
    /// Range of the rival's own pace, as a share of the player's car's cruising limit, drawn at setup. A driver who
    /// cruises without nitro loses most bets to it; one who fires nitro on the clear stretches wins most.
    /// </summary>
    public float minPace = 0.94f;
    public float maxPace = 1.06f;

    /// <summary>Metres either side of the distance the rival keeps within which the band does nothing.</summary>
    public float bandSlack = 40f;

    /// <summary>km/h added to the rival's limit per metre it is further behind than the slack (taken off when ahead).</summary>
    public float catchUp = 0.1f;

    /// <summary>The band's largest change, as a share of the rival's pace.</summary>
    public float maxCatchUp = 0.06f;

    /// <summary>How often the rival makes a mistake, per minute, and how deep and long a lift it makes.</summary>
    public float mistakesPerMinute = 5f;
    public float minMistakeDepth = 0.55f;
    public float maxMistakeDepth = 0.8f;
    public float minMistakeSeconds = 0.6f;
    public float maxMistakeSeconds = 1.6f;

    /// <summary>How often the rival fires a burst of nitro, per minute, its gain on the pace and its length.</summary>
    public float burstsPerMinute = 4f;
    public float burstGain = 1.25f;
    public float minBurstSeconds = 1.5f;
    public float maxBurstSeconds = 3f;

    /// <summary>Seconds of travel the rival looks ahead for something to swerve around.</summary>
    public float probeSeconds = 0.8f;

    /// <summary>Metres the rival and the player's car must swap places by before the lead counts as changed.</summary>
    public float leadMargin = 3f;

    /// <summary>Share of the race, at its end, over which the band fades out.</summary>
    public float freeRunShare = 0.3f;

    /// <summary>m/s² the rival brakes with when above its limit.</summary>
    public float brakeAcc = 20f;

    /// <summary>Metres the rival keeps behind the player's tail when it follows in the player's lane.</summary>
    public float followGap = 8f;
    public Image? playerAvatarImg;

    /// <summary>The board over the rival's roof that shows the opponent's avatar on the road.</summary>
    public SpriteRenderer? avatarBoard;

    /// <summary>Width in metres the avatar is drawn at above the rival.</summary>
    public float avatarWidth = 1.3f;

    /// <summary>The arrow over the rival's roof.</summary>
    public GameObject? marker;

    /// <summary>
    /// Metres ahead of the player over which the board and arrow fade in: behind or beside the player they stand at
    /// the chase camera's eye height and would fill the view.
    /// </summary>
    public float markerFadeFrom = 2f;
    public float markerFadeOver = 10f;
    public GameObject? chosenCar;
    public float maxSpeed = 150f;
    public float currentMaxSpeed = 150f;
    public float forwardAcc = 5f;
    public float grip = 16f;
    public float sideAcc = 180f;
    public float laneDelta = 0.5f;
    public float rotCoeff = 0.01f;
    public LayerMask ignoreLayers;

    private readonly List<float> rivalBackupValues = new(2);
    private float rivalRayCastTimer = -1f;
    private bool isChangingLane;
    private float multiTimer;
    private float timeSpent;
    private bool reached;
    private int _currentLane;
    private float backupSideAcc;
    private Vector3 startPosition;
    private float minPlayerDistance = float.MaxValue;
    private Rigidbody? rb;
    private float pace = 1f;
    private float raceStartZ;
    private float raceLength;
    private float referencePace;
    private float mistakeLeft;
    private float mistakeDepth = 1f;
    private float burstLeft;
    private int leader;
    private int leadChanges;

    public int CurrentLane
    {
        get => _currentLane;
        set => _currentLane = Math.Clamp(value, 0, LAST_LANE);
    }

    public bool Reached => reached;

    public float TimeSpent => timeSpent;

    public float MultiTimer => multiTimer;

    public float KeepDistance => keepDistance;

    /// <summary>This race's pace, as a share of the player's car's cruising limit.</summary>
    public float Pace => pace;

    /// <summary>The player's car's cruising limit at the start, km/h: what the pace is a share of.</summary>
    public float ReferencePace => referencePace;

    /// <summary>The rival is lifting after a mistake.</summary>
    public bool InMistake => mistakeLeft > 0f;

    /// <summary>The rival's own nitro burns.</summary>
    public bool InBurst => burstLeft > 0f;

    /// <summary>Times the lead passed between the rival and the player this race.</summary>
    public int LeadChanges => leadChanges;

    public float MinDistanceFromFromPlayer => minPlayerDistance;

    public PlayerMovement? playerMov => GamePlay.Instance?.player;

    public Transform? playerRef => playerMov.IsAlive() ? playerMov.Transform : null;

    public SpawnManager? spawnManager => RaceHooks.Spawner as SpawnManager;

    /// <summary>Set by the finishing checkpoint as the rival passes it.</summary>
    public void SetReached(bool value) => reached = value;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        ignoreLayers = ignoreLayers.Value | LayerMask.GetMask("Ignore Raycast", "Blocks", "Bonus", "Player");
        startPosition = rb?.Position ?? Transform.Position;
        backupSideAcc = sideAcc;
    }

    protected override void Update()
    {
        var player = playerMov;
        if (player.IsAlive())
        {
            ShowMarkers((Transform.Position.Z - player.Transform.Position.Z - markerFadeFrom) / MathF.Max(markerFadeOver, 0.01f));
        }
    }

    protected override void FixedUpdate()
    {
        if (rb is null)
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        // The race time counts steps, as the player's does.
        if (!reached)
        {
            multiTimer += dt;
            timeSpent = multiTimer;
        }
        Drive(dt);
        rivalRayCastTimer -= dt;
        var player = playerMov;
        if (!player.IsAlive())
        {
            return;
        }
        DriverMoments(dt);
        var ahead = Transform.Position.Z - player.Transform.Position.Z;
        CountLead(ahead);
        if (!isChangingLane)
        {
            rivalRayCastTimer = rivalRayCastTime;
            Probe();
            var own = BandedLimit(referencePace * MomentFactor, ahead, Transform.Position.Z);
            var limit = FollowLimit(own, player);
            // Held up behind the player's car by more than the band's slack in speed, it pulls out to pass.
            if (limit < own - 5f && !isChangingLane)
            {
                Swerve(Transform.Position + Transform.Forward * 3.4f + Vector3.UnitY);
                limit = isChangingLane ? own : limit;
            }
            maxSpeed = currentMaxSpeed = limit;
            forwardAcc = player.ForwardAcceleration;
        }
    }

    /// <summary>The share of its pace the rival drives at this moment: lifting after a mistake, or on its nitro.</summary>
    public float MomentFactor => mistakeLeft > 0f ? mistakeDepth : burstLeft > 0f ? burstGain : 1f;

    // The rival's own mistakes and nitro bursts, drawn step by step from the race's random stream.
    private void DriverMoments(float dt)
    {
        if (mistakeLeft > 0f)
        {
            mistakeLeft -= dt;
            return;
        }
        if (burstLeft > 0f)
        {
            burstLeft -= dt;
        }
        if (GameRandom.Value < dt * mistakesPerMinute / 60f)
        {
            // A mistake ends any burst: the rival has lifted.
            burstLeft = 0f;
            mistakeLeft = GameRandom.Range(minMistakeSeconds, maxMistakeSeconds);
            mistakeDepth = GameRandom.Range(minMistakeDepth, maxMistakeDepth);
        }
        else if (burstLeft <= 0f && GameRandom.Value < dt * burstsPerMinute / 60f)
        {
            burstLeft = GameRandom.Range(minBurstSeconds, maxBurstSeconds);
        }
    }

    private void CountLead(float ahead)
    {
        var now = ahead > leadMargin ? 1 : ahead < -leadMargin ? -1 : 0;
        if (now != 0 && now != leader)
        {
            if (leader != 0)
            {
                leadChanges++;
            }
            leader = now;
        }
    }

    /// <summary>
    /// Seconds the rival takes to the finish, <paramref name="finishZ"/>: its time at the gate when it has passed it,
    /// else its time so far and the rest of the way at its speed now (at least a tenth of its pace).
    /// </summary>
    public float FinishTime(float finishZ)
    {
        if (reached)
        {
            return timeSpent;
        }
        var speed = MathF.Max(rb?.Velocity.Z ?? 0f, 0.1f * pace * referencePace * PlayerMovement.KMH_TO_MS);
        return speed > 0f ? multiTimer + (finishZ - Transform.Position.Z) / speed : multiTimer;
    }

    /// <summary>How much of the board shows, 0 to 1; the arrow shows with any of it.</summary>
    public float MarkerVisibility { get; private set; } = 1f;

    private void ShowMarkers(float visibility)
    {
        visibility = Math.Clamp(visibility, 0f, 1f);
        if (visibility == MarkerVisibility)
        {
            return;
        }
        MarkerVisibility = visibility;
        if (avatarBoard is not null)
        {
            avatarBoard.Color = avatarBoard.Color.WithAlpha(visibility);
            avatarBoard.Enabled = visibility > 0f;
        }
        if (marker.IsAlive() && marker.ActiveSelf != visibility > 0f)
        {
            marker.SetActive(visibility > 0f);
        }
    }

    public void SetupCar(GameObject obj, int lane, Sprite? sp)
    {
        if (playerAvatarImg is not null)
        {
            playerAvatarImg.Sprite = sp;
        }
        if (avatarBoard is not null)
        {
            avatarBoard.Sprite = sp;
            if (sp is not null)
            {
                avatarBoard.PixelsPerUnit = MathF.Max(1f, MathF.Max(sp.Width, sp.Height)) / avatarWidth;
            }
        }
        multiTimer = 0f;
        timeSpent = 0f;
        reached = false;
        var r = GameRandom.Range(0, 100);
        keepDistance = r > 50 ? GameRandom.Range(-15, -5) : GameRandom.Range(8, 12);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, KEEP_DISTANCE_MESSAGE, keepDistance));
        pace = GameRandom.Range(minPace, maxPace);
        mistakeLeft = 0f;
        burstLeft = 0f;
        leader = -1;
        leadChanges = 0;
        Initialize(false);
        CurrentLane = lane;
        // Every race starts alike: on its lane beside the player's position, at the player's speed.
        var runner = playerMov;
        var playerSpeed = runner.IsAlive() ? MathF.Max(0f, runner.Speed) : 0f;
        currentMaxSpeed = maxSpeed = Math.Min(playerSpeed / PlayerMovement.KMH_TO_MS, clampSpeedAt);
        referencePace = runner.IsAlive() ? MathF.Max(runner.CurrentSpeed, currentMaxSpeed) : currentMaxSpeed;
        raceStartZ = runner.IsAlive() ? runner.Transform.Position.Z : Transform.Position.Z;
        raceLength = (RaceHooks.Multiplayer?.BetDistance ?? 0f) * 1000f;
        OnReset();
        chosenCar = obj;
        var t = obj.Transform;
        t.SetParent(Transform, false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
    }

    public void Initialize(bool updateGameplay)
    {
        rivalBackupValues.Clear();
        rivalBackupValues.Add(forwardAcc);
        rivalBackupValues.Add(maxSpeed);
        currentMaxSpeed = 380f;
        forwardAcc = 15f;
        maxSpeed = 380f;
    }

    /// <summary>
    /// The rival never runs into the player's car: close behind it on its line, the limit is the player's speed, less
    /// the more the rival is inside <see cref="followGap"/>.
    /// </summary>
    public float FollowLimit(float limit, PlayerMovement player)
    {
        var position = Transform.Position;
        var p = player.Transform.Position;
        var ahead = position.Z - p.Z;
        if (MathF.Abs(position.X - p.X) > SAME_LINE || ahead > 0f || ahead < -3f * followGap)
        {
            return limit;
        }
        var speed = MathF.Max(0f, player.Speed / PlayerMovement.KMH_TO_MS);
        return MathF.Min(limit, MathF.Max(0f, speed + catchUp * (-ahead - followGap)));
    }

    /// <summary>
    /// The rival's limit, km/h: its pace on <paramref name="reference"/>, plus the band's pull towards the distance it
    /// keeps (<paramref name="ahead"/> is rival z − player z) once it is more than the slack away from it, fading out
    /// over the race's last stretch.
    /// </summary>
    public float BandedLimit(float reference, float ahead, float rivalZ)
    {
        var own = reference * pace;
        var reach = maxCatchUp * own;
        var off = keepDistance - ahead;
        var beyond = MathF.Sign(off) * MathF.Max(0f, MathF.Abs(off) - bandSlack);
        var band = Math.Clamp(catchUp * beyond, -reach, reach);
        var left = raceLength > 0f ? 1f - (rivalZ - raceStartZ) / raceLength : 1f;
        var weight = freeRunShare > 0f ? Math.Clamp(left / freeRunShare, 0f, 1f) : 0f;
        return Math.Clamp(own + band * weight, 0f, clampSpeedAt);
    }

    public void OnResetVehicle()
    {
        isChangingLane = false;
        rivalRayCastTimer = -1f;
        if (rivalBackupValues.Count == 2)
        {
            forwardAcc = rivalBackupValues[0];
            maxSpeed = rivalBackupValues[1];
            currentMaxSpeed = maxSpeed;
        }
        rivalBackupValues.Clear();
        OnReset();
        OnStartGame();
    }

    public void OnReset()
    {
        var scale = GameCore.Instance?.CurrScaleValue ?? 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        if (rb is not null)
        {
            var p = rb.Position;
            rb.Position = new Vector3(GameCore.lanes[_currentLane] * GameCore.LANE_MULT, p.Y, p.Z + currentMaxSpeed / PlayerMovement.MS_TO_KMH * Time.FixedDeltaTime);
            rb.Velocity = new Vector3(0f, 0f, currentMaxSpeed / PlayerMovement.MS_TO_KMH);
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        }
        sideAcc = backupSideAcc;
        minPlayerDistance = float.MaxValue;
        var box = GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = true;
        }
        GameObject.BroadcastMessage(PlayerShadow.ACTIVATE_SHADOW, true, SendMessageOptions.DontRequireReceiver);
    }

    public void OnStartGame()
    {
        if (rb is null)
        {
            return;
        }
        rb.Position = startPosition;
        rb.Rotation = Quaternion.Identity;
        rb.Velocity = Vector3.Zero;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The rival plans no lane changes of its own, so there is nothing to drop.</summary>
    public void OnPauseChangeLaneUpdate()
    {
    }

    /// <summary>Swerves one lane the given way; from an outer lane it can only go inwards.</summary>
    public void OnChangeLaneRival(int deltaLane)
    {
        isChangingLane = true;
        if (_currentLane == 0)
        {
            CurrentLane = 1;
        }
        else if (_currentLane == LAST_LANE)
        {
            CurrentLane = LAST_LANE - 1;
        }
        else
        {
            CurrentLane = _currentLane + Math.Sign(deltaLane);
        }
    }

    public void DeleteStuffOnIt()
    {
        if (chosenCar.IsAlive())
        {
            Destroy(chosenCar);
        }
        chosenCar = null;
    }

    public void SetRivalParameters(float forwardAcc, float maxspeed)
    {
        this.forwardAcc = forwardAcc;
        maxSpeed = maxspeed;
        currentMaxSpeed = maxspeed;
    }

    /// <summary>Whether the side is blocked: a probe beside <paramref name="startPos"/> looking down the road meets something.</summary>
    public bool CheckLaneBySide(bool isRightLane, Vector3 startPos, Vector3 endPos)
    {
        var origin = startPos + (isRightLane ? Vector3.UnitX : -Vector3.UnitX) * SIDE_PROBE_OFFSET;
        return Physics.Raycast(origin, Vector3.UnitZ, SIDE_PROBE_LENGTH, ~ignoreLayers.Value, QueryTriggerInteraction.Ignore);
    }

    private void Drive(float dt)
    {
        var position = rb!.Position;
        var offset = GameCore.lanes[_currentLane] * GameCore.LANE_MULT - position.X;
        if (MathF.Abs(offset) < 0.5f)
        {
            isChangingLane = false;
        }
        if (playerRef is { } player)
        {
            minPlayerDistance = MathF.Min(minPlayerDistance, position.Z - player.Position.Z);
        }
        var s = offset > laneDelta ? dt * sideAcc : offset < -laneDelta ? -dt * sideAcc : 0f;
        var velocity = rb.Velocity;
        var limit = currentMaxSpeed / PlayerMovement.MS_TO_KMH;
        var f = MathF.Abs(velocity.Z) <= limit ? dt * forwardAcc * 10f : velocity.Z > limit + 1f ? -dt * brakeAcc : 0f;
        rb.AddForce(new Vector3(s - dt * grip * velocity.X, 0f, f), ForceMode.VelocityChange);
        rb.Rotation = Rotations.LookRotation(new Vector3(velocity.X * rotCoeff, 0f, 1f));
    }

    private void Probe()
    {
        var speedKmh = rb!.Velocity.Z / PlayerMovement.KMH_TO_MS;
        // Far enough ahead to get round in time at its speed (the short probes of old let it run into cars).
        var length = MathF.Max(speedKmh > FAST ? 15f : 4f, probeSeconds * speedKmh * PlayerMovement.KMH_TO_MS);
        if (GamePlay.Instance?.IsInWrongDirection(_currentLane) == true)
        {
            length = 100f;
        }
        var origin = Transform.Position + Transform.Forward * 3.4f + Vector3.UnitY;
        if (!Physics.Raycast(origin, Transform.Forward, out var hit, length, ~ignoreLayers.Value, QueryTriggerInteraction.Ignore))
        {
            return;
        }
        var other = hit.Collider.AttachedRigidbody?.GameObject ?? hit.Collider.GameObject;
        if (other.CompareTag(RIVAL_TAG))
        {
            return;
        }
        Swerve(origin, length);
    }

    // One lane aside, the free side first of the two drawn in order; nothing when both are blocked.
    private void Swerve(Vector3 origin, float length = SIDE_PROBE_LENGTH)
    {
        var end = origin + Transform.Forward * length;
        var r = GameRandom.Range(0, 100);
        var rightFirst = r < 51 ? _currentLane == 0 : _currentLane != LAST_LANE;
        if (!CheckLaneBySide(rightFirst, origin, end))
        {
            OnChangeLaneRival(rightFirst ? 1 : -1);
        }
        else if (!CheckLaneBySide(!rightFirst, origin, end))
        {
            OnChangeLaneRival(rightFirst ? -1 : 1);
        }
    }
}
