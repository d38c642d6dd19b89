using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A scroll view: dragging or the wheel moves <see cref="Content"/> inside <see cref="Viewport"/>, clamped to the
/// edges, and a released drag glides to a stop. Content smaller than the viewport rests at its left or top edge.
/// Give the viewport a <see cref="RectMask2D"/> to clip the content.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;

    public bool Vertical;

    public ScrollMovementType MovementType = ScrollMovementType.Clamped;

    /// <summary>A released drag keeps moving and slows down.</summary>
    public bool Inertia = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 40f;

    public UIEvent<Vector2> OnValueChanged = new();

    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Scroll position per axis, 0 to 1: x 0 shows the left end, y 0 the bottom end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null)
            {
                return Vector2.Zero;
            }
            var c = Content.Rect;
            var v = ViewRect.Rect;
            return new Vector2(
                c.Width > v.Width ? Mathf.Clamp01((v.X - c.X) / (c.Width - v.Width)) : 0f,
                c.Height > v.Height ? Mathf.Clamp01((v.Y - c.Y) / (c.Height - v.Height)) : 1f);
        }
        set
        {
            if (Content is null || float.IsNaN(value.X) || float.IsNaN(value.Y))
            {
                return;
            }
            var c = Content.Rect;
            var v = ViewRect.Rect;
            var shift = Vector2.Zero;
            if (c.Width > v.Width)
            {
                shift.X = v.X - Mathf.Clamp01(value.X) * (c.Width - v.Width) - c.X;
            }
            if (c.Height > v.Height)
            {
                shift.Y = v.Y - Mathf.Clamp01(value.Y) * (c.Height - v.Height) - c.Y;
            }
            Move(shift);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>
    /// Whether content lies beyond the view: horizontally (more to the right, more to the left) and vertically (more
    /// below, more above).
    /// </summary>
    public ((bool More, bool Less) Horizontal, (bool More, bool Less) Vertical) MoreEachWay
    {
        get
        {
            if (Content is null)
            {
                return default;
            }
            var c = Content.Rect;
            var v = ViewRect.Rect;
            const float slack = 1f;
            return ((c.XMax > v.XMax + slack, c.X < v.X - slack), (c.Y < v.Y - slack, c.YMax > v.YMax + slack));
        }
    }

    /// <summary>Scrolls by a share of the view's size: positive toward the end (right, or down).</summary>
    public void ScrollByViews(float views)
    {
        if (Content is null)
        {
            return;
        }
        var v = ViewRect.Rect;
        velocity = Vector2.Zero;
        Move(Axes(new Vector2(-views * v.Width, views * v.Height)));
    }

    /// <summary>Scrolls just far enough that a widget inside the content is wholly in view (the key focus moved to it).</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content is null)
        {
            return;
        }
        var r = item.Rect;
        var v = ViewRect.Rect;
        var delta = Vector2.Zero;
        if (r.X < v.X)
        {
            delta.X = v.X - r.X;
        }
        else if (r.XMax > v.XMax)
        {
            delta.X = v.XMax - r.XMax;
        }
        if (r.Y < v.Y)
        {
            delta.Y = v.Y - r.Y;
        }
        else if (r.YMax > v.YMax)
        {
            delta.Y = v.YMax - r.YMax;
        }
        velocity = Vector2.Zero;
        Move(Axes(delta));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }
        dragging = true;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        var canvas = GetComponentInParent<Canvas>();
        pointerStart = canvas is null ? eventData.PressPosition : canvas.RootCanvas.ScreenToCanvasPoint(eventData.PressPosition);
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null)
        {
            return;
        }
        var before = Content.AnchoredPosition;
        var offset = eventData.CanvasPosition(this) - pointerStart;
        var target = contentStart + Axes(offset);
        Move(target - before);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var moved = (Content.AnchoredPosition - before) / dt;
            velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta;
        // A wheel turns a horizontal-only view sideways; up shows what lies to the left.
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta = new Vector2(delta.Y, 0f);
        }
        else
        {
            delta = new Vector2(delta.X, -delta.Y);
        }
        velocity = Vector2.Zero;
        Move(Axes(delta * ScrollSensitivity));
    }

    protected override void LateUpdate()
    {
        if (dragging || Content is null || velocity == Vector2.Zero)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            velocity = Vector2.Zero;
            return;
        }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        var before = Content.AnchoredPosition;
        Move(velocity * dt);
        var moved = Content.AnchoredPosition - before;
        // Stop gliding along an axis that hit its edge.
        if (MathF.Abs(moved.X) < MathF.Abs(velocity.X * dt) * 0.5f)
        {
            velocity.X = 0f;
        }
        if (MathF.Abs(moved.Y) < MathF.Abs(velocity.Y * dt) * 0.5f)
        {
            velocity.Y = 0f;
        }
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    /// <summary>Moves the content by a delta in canvas units, then keeps it inside the viewport when clamped.</summary>
    private void Move(Vector2 delta)
    {
        var content = Content!;
        var start = content.AnchoredPosition;
        content.AnchoredPosition = start + delta;
        if (MovementType == ScrollMovementType.Clamped)
        {
            content.AnchoredPosition += ClampOffset(content.Rect, ViewRect.Rect);
        }
        if (content.AnchoredPosition != start)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Vector2 ClampOffset(Rect c, Rect v)
    {
        var shift = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width)
            {
                shift.X = v.X - c.X;
            }
            else if (c.X > v.X)
            {
                shift.X = v.X - c.X;
            }
            else if (c.XMax < v.XMax)
            {
                shift.X = v.XMax - c.XMax;
            }
        }
        if (Vertical)
        {
            if (c.Height <= v.Height)
            {
                shift.Y = v.YMax - c.YMax;
            }
            else if (c.YMax < v.YMax)
            {
                shift.Y = v.YMax - c.YMax;
            }
            else if (c.Y > v.Y)
            {
                shift.Y = v.Y - c.Y;
            }
        }
        return shift;
    }
}
