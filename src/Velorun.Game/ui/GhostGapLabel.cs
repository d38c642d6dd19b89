using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>The display's ghost line: shown while a ghost rides, under the distance (and under the clock when the clock shows).</summary>
public sealed class GhostGapLabel : Behaviour
{
    public Text? text;
    public GameObject? panel;
    public GameObject? clock;

    /// <summary>The line's place with the clock hidden, and how much lower it goes when the clock shows.</summary>
    public Vector2 place;
    public float belowClock = 56f;

    private bool? underClock;

    protected override void LateUpdate()
    {
        // After the ghost has moved this frame: it rides in LateUpdate too, so the line may lag it by one frame.
        var ghost = GhostCar.Current;
        var riding = ghost is not null && ghost.IsRiding;
        if (panel is not null && panel.ActiveSelf != riding)
        {
            panel.SetActive(riding);
        }
        if (!riding || text is null)
        {
            return;
        }
        Span<char> line = stackalloc char[GhostGapText.MAX_LENGTH];
        text.SetChars(line[..GhostGapText.Write(line, ghost!.SecondsBehind, ghost.MetresAhead)]);
        var lower = clock is not null && clock.ActiveInHierarchy;
        if (underClock != lower && panel?.Transform is RectTransform rect)
        {
            underClock = lower;
            rect.AnchoredPosition = place - new Vector2(0f, lower ? belowClock : 0f);
        }
    }
}
