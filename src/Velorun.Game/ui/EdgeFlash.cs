using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// Flashes the screen's edge red when the player's car crashes, fading on the game clock (so a paused game holds
/// it) until the run is over, as strong as the graphics settings' "Camera effects" allow.
/// </summary>
public class EdgeFlash : Behaviour
{
    public Graphic? image;
    public Color color = new(0.95f, 0.12f, 0.08f);
    public float fadeSeconds = 0.45f;
    public float peakAlpha = 0.75f;

    private Action<PlayerMovement>? crashed;
    private float alpha;

    public float Alpha => alpha;

    protected override void OnEnable()
    {
        crashed ??= OnCrashed;
        PlayerMovement.Crashed += crashed;
        alpha = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (alpha <= 0f)
        {
            return;
        }
        // Once the run is over the clock stands still behind the continue offer and the results: fade on real time
        // there, or the whole popup stays tinted red.
        var over = GamePlay.Instance is { GamePlayStarted: false };
        var dt = over ? Time.UnscaledDeltaTime : TimeManager.Instance?.MasterSource.DeltaTime ?? Time.DeltaTime;
        alpha = MathF.Max(0f, alpha - dt * peakAlpha / MathF.Max(fadeSeconds, 0.01f));
        Apply();
    }

    protected override void OnDisable()
    {
        if (crashed is not null)
        {
            PlayerMovement.Crashed -= crashed;
        }
    }

    public void Flash(float strength)
    {
        alpha = MathF.Max(alpha, peakAlpha * Math.Clamp(strength, 0f, 1f));
        Apply();
    }

    private void OnCrashed(PlayerMovement car)
    {
        if (ReferenceEquals(car, GamePlay.Instance?.player))
        {
            Flash(CameraEffectsSetting.Scale);
        }
    }

    private void Apply()
    {
        if (image.IsAlive())
        {
            image.Color = color.WithAlpha(alpha);
            image.Enabled = alpha > 0f;
        }
    }
}
