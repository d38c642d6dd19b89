using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>The display's ghost line: shown while a ghost rides, under the distance, and lower when a panel that shares its place shows (the time trial's clock, Multi's race strip).</summary>
public sealed class GhostGapLabel : Behaviour
{
    public Text? text;
    public GameObject? panel;
    public GameObject[] above = Array.Empty<GameObject>();

    /// <summary>The line's place with those panels hidden, and how much lower it goes when one shows.</summary>
    public Vector2 place;
    public float below = 56f;

    private bool? lowered;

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
        var lower = false;
        for (var i = 0; i < above.Length; i++)
        {
            lower |= above[i].ActiveInHierarchy;
        }
        if (lowered != lower && panel?.Transform is RectTransform rect)
        {
            lowered = lower;
            rect.AnchoredPosition = place - new Vector2(0f, lower ? below : 0f);
        }
    }
}
