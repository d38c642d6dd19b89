using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// The race camera. It follows the player's car from behind in one of three views, eases between them on the game
/// clock, switches the engine to slow motion (keeping the view), and can shake. Its state machine
/// drives it with "OnFollowCharaEnter" once and "OnFollowCharaExec" every frame.
/// </summary>
public class FollowPlayer : Behaviour
{
    public const float cameraSwitchTime = 0.7f;
    public const float NORMAL_FIXED_STEP = 0.02f;
    public const float SLOWMO_SCALE = 0.5f;
    public const float SIDE_FOLLOW = 0.8f;

    /// <summary>A shake request: how long, how strong, how fast the strength is reached.</summary>
    [Serializable]
    public struct ShakeData
    {
        public float duration;
        public float noise;
        public float smoothTime;

        public ShakeData(float duration, float noise, float smoothTime)
        {
            this.duration = duration;
            this.noise = noise;
            this.smoothTime = smoothTime;
        }
    }

    public Camera? thisCam;
    public CamMode[] camModes = Array.Empty<CamMode>();
    public Button? cameraSwitchBtn;

    private int c_Index;
    private bool interpolating;
    private float startEaseTime;
    private float easeTimeDuration = 1f;
    private Vector3 goalSourceOffset;
    private Vector3 goalTargetOffset;
    private Vector3 lastSourceOffset;
    private Vector3 lastTargetOffset;
    private bool shakeCameraActive;
    private float shakeStartTime;
    private ShakeData currentShakeData;
    private Vector3 noise;
    private float noiseStrength;
    private float noiseStrengthVel;
    private float now;
    private bool slowmoActive;

    public PlayerMovement? pD => GamePlay.Instance?.player;

    public int cameraIndex
    {
        get => c_Index;
        set => c_Index = value < 3 ? value : 0;
    }

    /// <summary>A view change is being eased.</summary>
    public bool IsInterpolating => interpolating;

    /// <summary>The source offset in use (the eased value of the last frame).</summary>
    public Vector3 SourceOffset => lastSourceOffset;

    /// <summary>The target offset in use.</summary>
    public Vector3 TargetOffset => lastTargetOffset;

    public float NoiseStrength => noiseStrength;

    public bool Slowmo
    {
        set
        {
            Time.TimeScale = value ? SLOWMO_SCALE : 1f;
            Time.FixedDeltaTime = value ? SLOWMO_SCALE * NORMAL_FIXED_STEP : NORMAL_FIXED_STEP;
        }
    }

    private static TimeSource? Clock => TimeManager.Instance?.MasterSource;

    protected override void OnEnable() => Slowmo = false;

    protected override void Start()
    {
        if (camModes.Length > 0)
        {
            goalSourceOffset = lastSourceOffset = camModes[0].source;
            goalTargetOffset = lastTargetOffset = camModes[0].target;
        }
        currentShakeData = new ShakeData(0f, 0f, 0f);
        ChangeCamera();
    }

    // The view key and gamepad button press the HUD's view switch, so they follow its rules.
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.C) && !Input.GetKeyDown(KeyCode.JoystickButton3))
        {
            return;
        }
        var usable = cameraSwitchBtn is null ? !slowmoActive : cameraSwitchBtn.IsInteractable() && cameraSwitchBtn.GameObject.ActiveInHierarchy;
        if (usable && GamePlay.Instance?.GameState == GamePlay.GameplayStates.Racing)
        {
            ChangeCameraMode();
        }
    }

    protected override void OnDisable() => Slowmo = false;

    public void ChangeCamera()
    {
        if (c_Index >= camModes.Length)
        {
            return;
        }
        var mode = camModes[c_Index];
        if (thisCam is not null)
        {
            thisCam.FieldOfView = mode.foV;
        }
        StartEasing(mode.source, mode.target, cameraSwitchTime);
    }

    public void ChangeCameraMode()
    {
        cameraIndex = cameraIndex + 1;
        ChangeCamera();
    }

    public void OnSlowMoActive(bool active)
    {
        slowmoActive = active;
        if (cameraSwitchBtn is not null)
        {
            cameraSwitchBtn.Interactable = !active;
        }
        // Slow motion keeps the view in use, which sits clear of the traffic; a view of its own beside the car put the
        // camera inside the next lane's trucks and a bus across most of the screen.
        Slowmo = active;
    }

    public void StartEasing(Vector3 goalSource, Vector3 goalTarget, float duration)
    {
        interpolating = true;
        startEaseTime = Clock?.TotalTime ?? 0f;
        easeTimeDuration = duration;
        goalSourceOffset = goalSource;
        goalTargetOffset = goalTarget;
    }

    public Vector3 EaseTo(Vector3 source, Vector3 goalSource, Vector3 defaultGoal)
    {
        if (!interpolating)
        {
            return goalSource;
        }
        var e = now - startEaseTime;
        var result = new Vector3(
            EasingG.EaseInOutQuad(e, source.X, goalSource.X - source.X, easeTimeDuration),
            EasingG.EaseInOutQuad(e, source.Y, goalSource.Y - source.Y, easeTimeDuration),
            EasingG.EaseInOutQuad(e, source.Z, goalSource.Z - source.Z, easeTimeDuration));
        if (e >= easeTimeDuration)
        {
            interpolating = false;
        }
        return result;
    }

    public void OnFollowCharaEnter(float time)
    {
    }

    public void OnFollowCharaExec(float time)
    {
        var car = pD;
        if (!car.IsAlive())
        {
            return;
        }
        var dt = Time.FixedDeltaTime;
        var clock = Clock;
        now = clock?.TotalTime ?? 0f;
        // The drawn pose, blended between physics steps: following the stepped pose would stutter with every step.
        var p = car.PlayerRigidbody?.DrawnPosition ?? car.Transform.Position;
        var px = c_Index == 0 ? 0f : p.X;
        var pz = p.Z;
        // Each frame eases on from the last frame's offsets, so a standing clock must not ease at all or the
        // offsets would still creep towards the goal during a pause.
        if (clock is null || !clock.IsPaused)
        {
            lastSourceOffset = EaseTo(lastSourceOffset, goalSourceOffset, Vector3.Zero);
            lastTargetOffset = EaseTo(lastTargetOffset, goalTargetOffset, Vector3.Zero);
        }
        var shake = noise * noiseStrength;
        var position = new Vector3(SIDE_FOLLOW * px + lastSourceOffset.X + shake.X, lastSourceOffset.Y + shake.Y, pz + lastSourceOffset.Z + shake.Z);
        Transform.Position = position;
        Transform.LookAt(new Vector3(SIDE_FOLLOW * px + lastTargetOffset.X, lastTargetOffset.Y, pz + lastTargetOffset.Z), Vector3.UnitY);
        if (clock is not null && !clock.IsPaused && shakeCameraActive)
        {
            ShakeCamera(dt);
        }
    }

    public void OnFollowCharaExit(float time)
    {
    }

    public void StartShakeCamera(ShakeData sData)
    {
        if (shakeCameraActive && sData.noise < currentShakeData.noise)
        {
            return;
        }
        currentShakeData = sData;
        shakeCameraActive = true;
        shakeStartTime = Clock?.TotalTime ?? 0f;
    }

    public void ShakeCamera(float deltaTime)
    {
        var e = (Clock?.TotalTime ?? 0f) - shakeStartTime;
        if (e <= currentShakeData.duration)
        {
            noiseStrength = currentShakeData.smoothTime > 0f
                ? Mathf.SmoothDamp(noiseStrength, currentShakeData.noise, ref noiseStrengthVel, currentShakeData.smoothTime, deltaTime, 300f)
                : currentShakeData.noise;
            if (noiseStrength > 0f)
            {
                var r = RandomOnUnitSphere();
                noise += (r - noise) * deltaTime * 8f;
            }
            else
            {
                noise = Vector3.Zero;
            }
        }
        if (e >= currentShakeData.duration)
        {
            StopShakeCamera();
        }
    }

    public void StopShakeCamera()
    {
        currentShakeData = new ShakeData(0f, 0f, 0f);
        noiseStrength = 0f;
        noise = Vector3.Zero;
        shakeCameraActive = false;
    }

    // Shake is cosmetic: it draws from the cosmetic stream so a run's gameplay stays reproducible.
    private static Vector3 RandomOnUnitSphere()
    {
        var random = GameRandom.Cosmetic;
        var z = random.NextFloat(-1f, 1f);
        var angle = random.NextFloat(0f, MathF.Tau);
        var ring = MathF.Sqrt(1f - z * z);
        return new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
    }
}
