using Velorun.Engine;

namespace Velorun.Race;

/// <summary>Blinks a traffic car's left or right indicator lamps while it signals or makes a lane change.</summary>
public class TrafficIndicators : Behaviour
{
    public const float BLINK_PERIOD = 0.5f;

    public OpponentMovement? car;
    public Renderer[] left = Array.Empty<Renderer>();
    public Renderer[] right = Array.Empty<Renderer>();

    private int shownSide = int.MinValue;

    /// <summary>-1 while the left lamps are lit, +1 for the right ones, 0 when both are dark.</summary>
    public int LitSide => shownSide == int.MinValue ? 0 : shownSide;

    protected override void OnEnable() => Show(0);

    protected override void Update()
    {
        var side = car is null ? 0 : car.SignalSide;
        var lit = side != 0 && Time.GameTime % BLINK_PERIOD < BLINK_PERIOD * 0.5f ? side : 0;
        if (lit != shownSide)
        {
            Show(lit);
        }
    }

    private void Show(int side)
    {
        shownSide = side;
        for (var i = 0; i < left.Length; i++)
        {
            left[i].Enabled = side < 0;
        }
        for (var i = 0; i < right.Length; i++)
        {
            right[i].Enabled = side > 0;
        }
    }
}
