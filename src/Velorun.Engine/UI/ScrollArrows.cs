namespace Velorun.Engine;

/// <summary>
/// Shows that a scroll view holds more than it shows: an arrow at each end appears while there is more that way,
/// and pressing it scrolls most of a view's width (or height) on.
/// </summary>
public sealed class ScrollArrows : Behaviour
{
    public ScrollRect? Scroll;

    /// <summary>The arrow toward the start (left, or top); its button calls <see cref="ScrollBack"/>.</summary>
    public GameObject? Back;

    /// <summary>The arrow toward the end (right, or bottom).</summary>
    public GameObject? Forward;

    /// <summary>Share of the view one press scrolls.</summary>
    public float Step = 0.8f;

    protected override void LateUpdate()
    {
        if (Scroll is null || Scroll.Content is null)
        {
            return;
        }
        var (more, less) = Scroll.Horizontal ? Scroll.MoreEachWay.Horizontal : Scroll.MoreEachWay.Vertical;
        Show(Back, less);
        Show(Forward, more);
    }

    public void ScrollBack() => Scroll?.ScrollByViews(-Step);

    public void ScrollForward() => Scroll?.ScrollByViews(Step);

    private static void Show(GameObject? arrow, bool shown)
    {
        if (arrow is not null && arrow.ActiveSelf != shown)
        {
            arrow.SetActive(shown);
        }
    }
}
