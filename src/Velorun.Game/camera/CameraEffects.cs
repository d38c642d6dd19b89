using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// Speed the player can feel, on top of the chase camera: the view widens with speed and more with nitro and eases
/// back, a light shake starts with the nitro and a harder one with a crash. It eases on the game clock (still while
/// paused), drops the widening while slow motion is on, scales by the view in use and by the graphics settings'
/// "Camera effects". The field of view of the current view stays the chase camera's; this adds to it.
/// </summary>
public class CameraEffects : Behaviour
{
    public FollowPlayer? follow;

    /// <summary>Degrees added at full nitro.</summary>
    public float nitroWiden = 12f;

    /// <summary>Degrees added at <see cref="topSpeed"/> without nitro.</summary>
    public float speedWiden = 6f;

    /// <summary>Forward speed, m/s, from which the view starts to widen, and the one at which it is widest.</summary>
    public float widenFromSpeed = 40f;
    public float topSpeed = 95f;

    /// <summary>How much of the effects each view takes (a view close to the road needs less).</summary>
    public float[] viewScale = { 1f, 0.8f, 0.6f };

    public FollowPlayer.ShakeData nitroShake = new(0.35f, 0.12f, 0.05f);
    public FollowPlayer.ShakeData crashShake = new(0.45f, 0.45f, 0f);

    private readonly SpeedFieldOfView widen = new();
    private Action<PlayerMovement>? crashed;
    private float baseFov;
    private float written = float.NaN;
    private bool nitroWas;

    /// <summary>Degrees the view is widened by now.</summary>
    public float Extra => widen.Extra;

    protected override void OnEnable()
    {
        CameraEffectsSetting.Reload();
        widen.Reset();
        written = float.NaN;
        nitroWas = false;
        crashed ??= OnCrashed;
        PlayerMovement.Crashed += crashed;
    }

    protected override void LateUpdate()
    {
        var cam = follow?.thisCam;
        if (follow is null || !cam.IsAlive())
        {
            return;
        }
        // The chase camera sets the view's own field of view when the view changes; that is the base to add to.
        if (cam.FieldOfView != written)
        {
            baseFov = cam.FieldOfView;
        }
        var master = TimeManager.Instance?.MasterSource;
        var car = GamePlay.Instance?.player;
        var live = car.IsAlive() && !car.PlayerIsDead && GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing;
        var nitro = live && car!.NitroActive;
        if (nitro && !nitroWas)
        {
            Shake(nitroShake);
        }
        nitroWas = nitro;

        var goal = 0f;
        if (live && Time.TimeScale >= 1f)
        {
            var t = Math.Clamp((car!.Speed - widenFromSpeed) / MathF.Max(topSpeed - widenFromSpeed, 1f), 0f, 1f);
            goal = nitro ? nitroWiden : speedWiden * t;
        }
        goal *= Strength;
        written = baseFov + widen.Step(goal, master?.DeltaTime ?? 0f);
        cam.FieldOfView = written;
    }

    protected override void OnDisable()
    {
        if (crashed is not null)
        {
            PlayerMovement.Crashed -= crashed;
        }
        var cam = follow?.thisCam;
        if (cam.IsAlive() && cam.FieldOfView == written)
        {
            cam.FieldOfView = baseFov;
        }
    }

    /// <summary>The setting's scale times the current view's.</summary>
    public float Strength
    {
        get
        {
            var view = follow?.cameraIndex ?? 0;
            return CameraEffectsSetting.Scale * (view < viewScale.Length ? viewScale[view] : 1f);
        }
    }

    private void OnCrashed(PlayerMovement car)
    {
        if (ReferenceEquals(car, GamePlay.Instance?.player))
        {
            Shake(crashShake);
        }
    }

    private void Shake(FollowPlayer.ShakeData shake)
    {
        var strength = Strength;
        if (follow is not null && strength > 0f)
        {
            follow.StartShakeCamera(new FollowPlayer.ShakeData(shake.duration, shake.noise * strength, shake.smoothTime));
        }
    }
}
