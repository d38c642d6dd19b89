using System.Collections;
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.UI;

/// <summary>
/// The sliding strip of the prize wheel: a spin moves it left along one of its easing curves for two seconds,
/// wrapping every tile length, and then has the wheel pay the slice under the pointer.
/// </summary>
public class AnimationList : Behaviour
{
    public const float SPIN_DURATION = 2f;

    /// <summary>Curves from 0 at the start to 1 at the end; a spin picks one at random.</summary>
    public EasingG.EaseFunction[] animCurves = { EasingG.EaseOutQuart, EasingG.EaseOutCubic, EasingG.EaseOutExpo, EasingG.EaseOutQuint };
    public EasingG.EaseFunction? animCurve;
    public float tileSizeX;
    public Vector3 startPosition;
    public float newPosition;

    protected override void Start() => startPosition = Transform.Position;

    public void StartSpin()
    {
        var wheel = SpinManager.Instance;
        if (wheel is null || animCurves.Length == 0)
        {
            return;
        }
        animCurve = animCurves[GameRandom.Range(0, animCurves.Length)];
        var a = GameRandom.Range(0, Math.Max(1, wheel.rewarItem.Length));
        var v = (wheel.unitXSize + 5f) * a + tileSizeX * wheel.speed;
        StartCoroutine(SpinNow(v, SPIN_DURATION, 0f));
    }

    /// <summary>Moves the strip for <paramref name="animDur"/> seconds; the delay is not used.</summary>
    public IEnumerator SpinNow(float val, float animDur, float delayBeforeAnim)
    {
        var timer = 0f;
        var curve = animCurve ?? EasingG.EaseNone;
        var left = -Vector3.UnitX;
        while (timer < animDur)
        {
            var travelled = val * curve(timer / animDur, 0f, 1f, 1f);
            newPosition = tileSizeX > 0f ? Mathf.Repeat(travelled, tileSizeX) : travelled;
            Transform.Position = startPosition + newPosition * left;
            timer += Time.DeltaTime;
            yield return null;
        }
        SpinManager.Instance?.RewardPlayer();
    }
}
