using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Closes the results card up when its last row (wrong lane, shown only in two-way traffic) is hidden: the card
/// loses a row's height about its centre, what is above the gap moves down and what is below it moves up.
/// </summary>
public sealed class ResultsLayout : Behaviour
{
    public GameObject? lastRow;
    public RectTransform? card;
    public RectTransform[] above = Array.Empty<RectTransform>();
    public RectTransform[] below = Array.Empty<RectTransform>();
    public float rowStep = 62f;

    private Vector2 fullSize;
    private Vector2[] abovePositions = Array.Empty<Vector2>();
    private Vector2[] belowPositions = Array.Empty<Vector2>();
    private bool closed;

    protected override void Awake()
    {
        fullSize = card?.SizeDelta ?? Vector2.Zero;
        abovePositions = Positions(above);
        belowPositions = Positions(below);
    }

    protected override void LateUpdate()
    {
        var close = lastRow is not null && !lastRow.ActiveSelf;
        if (close == closed || card is null)
        {
            return;
        }
        closed = close;
        var half = close ? rowStep * 0.5f : 0f;
        card.SizeDelta = fullSize - new Vector2(0f, 2f * half);
        Shift(above, abovePositions, -half);
        Shift(below, belowPositions, half);
    }

    private static Vector2[] Positions(RectTransform[] items)
    {
        var positions = new Vector2[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            positions[i] = items[i].AnchoredPosition;
        }
        return positions;
    }

    private static void Shift(RectTransform[] items, Vector2[] from, float dy)
    {
        for (var i = 0; i < items.Length; i++)
        {
            items[i].AnchoredPosition = from[i] + new Vector2(0f, dy);
        }
    }
}
