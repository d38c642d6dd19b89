using System.Numerics;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// Coins flying between a player card and the pot: toward the pot while "won" is −1 (the stake), toward the card
/// while it is 1 (the prize), resting otherwise.
/// </summary>
public class CoinAnimator : Behaviour
{
    public const float FLIGHT_TIME = 0.8f;

    public RectTransform[] coins = Array.Empty<RectTransform>();
    public Vector2 cardPoint;
    public Vector2 potPoint;

    private int won;
    private float clock;

    public int Won => won;

    public void SetInteger(string name, int value)
    {
        if (name == MultiModeUI.WON_STR)
        {
            won = value;
            clock = 0f;
        }
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        for (var i = 0; i < coins.Length; i++)
        {
            var t = won == 0 ? 0f : Mathf.Repeat(clock / FLIGHT_TIME + i / (float)coins.Length, 1f);
            var from = won > 0 ? potPoint : cardPoint;
            var to = won > 0 ? cardPoint : potPoint;
            var p = Vector2.Lerp(from, to, t);
            // A small hop so the coins arc rather than slide.
            p.Y += MathF.Sin(t * MathF.PI) * 40f;
            coins[i].AnchoredPosition = p;
        }
    }
}
