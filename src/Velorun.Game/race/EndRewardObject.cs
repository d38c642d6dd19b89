using System.Collections;
using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Race;

/// <summary>
/// The prize wheel's win display on a slice: the prize's colour, icon and amount, shown with a short animation
/// after which the wheel unlocks its buttons. The engine has no animator, so the two states ("prizeReward",
/// "coinReward") are timed routines on this component.
/// </summary>
public class EndRewardObject : Behaviour
{
    public const string PRIZE_REWARD = "prizeReward";
    public const string COIN_REWARD = "coinReward";

    public SpriteRenderer? bgSpriteRend;
    public SpriteRenderer? iconSpriteRend;
    public SpriteRenderer? bgSpriteRend1;
    public SpriteRenderer? iconSpriteRend1;
    public TextMesh? quantText;
    public TextMesh? quantText1;

    /// <summary>Length of either animation in seconds.</summary>
    public float animDuration = 1.6f;

    /// <summary>How far the coin animation lifts the display.</summary>
    public float coinRise = 1.5f;

    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;
    private bool rested;

    /// <summary>The animation state playing, or null.</summary>
    public string? PlayingState { get; private set; }

    public void AssignValues(Color clr, Sprite? sp, float val)
    {
        if (bgSpriteRend.IsAlive())
        {
            bgSpriteRend!.Color = clr;
        }
        if (iconSpriteRend.IsAlive())
        {
            iconSpriteRend!.Sprite = sp;
        }
        if (iconSpriteRend1.IsAlive())
        {
            iconSpriteRend1!.Sprite = sp;
        }
        var text = val.ToString(CultureInfo.InvariantCulture);
        if (quantText.IsAlive())
        {
            quantText!.Text = text;
        }
        if (quantText1.IsAlive())
        {
            quantText1!.Text = text;
        }
    }

    public void PlayAnim(string _s)
    {
        if (!rested)
        {
            restPosition = Transform.LocalPosition;
            restScale = Transform.LocalScale;
            rested = true;
        }
        GameObject.SetActive(true);
        StopAllCoroutines();
        PlayingState = _s;
        StartCoroutine(_s == COIN_REWARD ? CoinRoutine() : PrizeRoutine());
    }

    /// <summary>End of either animation: the wheel resets, then the display hides.</summary>
    public void AnimEndCoin()
    {
        PlayingState = null;
        if (rested)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalScale = restScale;
        }
        SpinManager.Instance?.ResetSpin();
        GameObject.SetActive(false);
    }

    public void SetActive(bool state) => GameObject.SetActive(state);

    // Pops out past full size and settles, the icon swinging.
    private IEnumerator PrizeRoutine()
    {
        for (var t = 0f; t < animDuration; t += Time.DeltaTime)
        {
            var u = t / animDuration;
            var pop = u < 0.25f ? u / 0.25f * 1.35f : 1.35f - 0.35f * MathF.Min(1f, (u - 0.25f) / 0.25f);
            Transform.LocalScale = restScale * pop;
            if (iconSpriteRend.IsAlive())
            {
                iconSpriteRend!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f * MathF.Sin(u * 18f) * (1f - u));
            }
            yield return null;
        }
        AnimEndCoin();
    }

    // Grows in and floats up like a coin tossed to the counter.
    private IEnumerator CoinRoutine()
    {
        for (var t = 0f; t < animDuration; t += Time.DeltaTime)
        {
            var u = t / animDuration;
            Transform.LocalScale = restScale * MathF.Min(1f, u / 0.2f) * 1.2f;
            Transform.LocalPosition = restPosition + new Vector3(0f, coinRise * u * u, 0f);
            yield return null;
        }
        AnimEndCoin();
    }
}
