using System.Globalization;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// The rival of a <see cref="GameMode.Multi"/> race: it drives like traffic at a pace of its own, drawn near the
/// pace the player keeps, with a rubber band that speeds it up when it falls behind the distance it wants to keep
/// and holds it back when it runs ahead. The band fades over the last stretch, so the finish is raced, not set. It
/// moves over to the player's lane after a few seconds and swerves around what is in front of it.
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
    public float minChangeLaneTimer = 3f;
    public float maxChangeLaneTimer = 5f;

    /// <summary>
    /// Range of the rival's own pace, as a share of the player's, drawn at setup. A little under the player's: the
    /// rival meets no traffic, and at these figures an average driver wins about half the bets over every distance.
    /// </summary>
    public float minPace = 0.90f;
    public float maxPace = 1.00f;

    /// <summary>km/h added to the rival's limit per metre it is behind the distance it keeps (taken off when ahead).</summary>
    public float catchUp = 1.5f;

    /// <summary>The band's largest change, as a share of the rival's pace.</summary>
    public float maxCatchUp = 0.15f;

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
    private float changeLaneTimer = -1f;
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
    private float heldPlayerPace;

    public int CurrentLane
    {
        get => _currentLane;
        set => _currentLane = Math.Clamp(value, 0, LAST_LANE);
    }

    public bool Reached => reached;

    public float TimeSpent => timeSpent;

    public float MultiTimer => multiTimer;

    public float KeepDistance => keepDistance;

    /// <summary>This race's pace, as a share of the player's.</summary>
    public float Pace => pace;

    public bool IsChangingLane => isChangingLane;

    public float ChangeLaneTimer => changeLaneTimer;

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
        if (!reached)
        {
            multiTimer += Time.DeltaTime;
            timeSpent = multiTimer;
        }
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
        Drive(dt);
        rivalRayCastTimer -= dt;
        var player = playerMov;
        if (!isChangingLane)
        {
            rivalRayCastTimer = rivalRayCastTime;
            Probe();
            if (player.IsAlive())
            {
                maxSpeed = FollowLimit(BandedLimit(PlayerPace(player), Transform.Position.Z - player.Transform.Position.Z, Transform.Position.Z), player);
                currentMaxSpeed = maxSpeed;
                forwardAcc = player.ForwardAcceleration;
            }
        }
        if (!player.IsAlive())
        {
            return;
        }
        var playerLane = player.CurrLaneTraffic;
        if (_currentLane == playerLane)
        {
            changeLaneTimer = GameRandom.Range(minChangeLaneTimer, maxChangeLaneTimer);
        }
        else
        {
            changeLaneTimer -= dt;
            if (changeLaneTimer < 0f)
            {
                CurrentLane = playerLane;
            }
        }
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
        Initialize(false);
        CurrentLane = lane;
        // Every race starts alike: on its lane beside the player's position, at the player's speed.
        var runner = playerMov;
        var playerSpeed = runner.IsAlive() ? MathF.Max(0f, runner.Speed) : 0f;
        currentMaxSpeed = maxSpeed = heldPlayerPace = Math.Min(playerSpeed / PlayerMovement.KMH_TO_MS, clampSpeedAt);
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
    /// The pace the player keeps, km/h: its speed, and at least its cruising limit. A nitro burst is the player's own
    /// gain, so while it burns the pace from before it holds.
    /// </summary>
    public float PlayerPace(PlayerMovement player)
    {
        if (!player.NitroActive)
        {
            heldPlayerPace = MathF.Max(player.CurrentSpeed, player.Speed / PlayerMovement.KMH_TO_MS);
        }
        return heldPlayerPace;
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
    /// The rival's limit, km/h: its own pace on the player's (<paramref name="playerPace"/>), plus the band's pull towards the distance
    /// it keeps (<paramref name="ahead"/> is rival z − player z), fading out over the race's last stretch.
    /// </summary>
    public float BandedLimit(float playerPace, float ahead, float rivalZ)
    {
        var own = playerPace * pace;
        var reach = maxCatchUp * own;
        var band = Math.Clamp(catchUp * (keepDistance - ahead), -reach, reach);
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
            rb.Position = new Vector3(GameCore.lanes[_currentLane] * GameCore.LANE_MULT, p.Y, p.Z + currentMaxSpeed / 3.6f * Time.FixedDeltaTime);
            rb.Velocity = new Vector3(0f, 0f, currentMaxSpeed / 3.6f);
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
        var limit = currentMaxSpeed / 3.6f;
        var f = MathF.Abs(velocity.Z) <= limit ? dt * forwardAcc * 10f : velocity.Z > limit + 1f ? -dt * brakeAcc : 0f;
        rb.AddForce(new Vector3(s - dt * grip * velocity.X, 0f, f), ForceMode.VelocityChange);
        rb.Rotation = Rotations.LookRotation(new Vector3(velocity.X * rotCoeff, 0f, 1f));
    }

    private void Probe()
    {
        var speedKmh = rb!.Velocity.Z / PlayerMovement.KMH_TO_MS;
        var length = speedKmh > FAST ? 15f : 4f;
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
