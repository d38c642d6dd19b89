using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// The user interface of one host: it keeps the enabled root canvases, routes the pointer (the mouse, as touch 0)
/// to the topmost widget right after input is read, sets <see cref="InputState.PointerOverUI"/>, and draws the
/// canvases when the backend's UI pass asks. Keys and the gamepad move a focus between the widgets
/// (<see cref="FocusNavigator"/>); an open <see cref="Modal"/> takes the pointer and the keys to itself. Headless runs
/// route exactly the same way; they just never draw.
/// </summary>
public sealed class EventSystem : IInputSystem
{
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterFn = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitFn = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> DownFn = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpFn = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickFn = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragFn = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragFn = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragFn = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragFn = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollFn = static (h, d) => h.OnScroll(d);

    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly PointerEventData pointer = new();
    private readonly UIDrawContext drawContext = new();
    private List<GameObject> hovered = new();
    private List<GameObject> hoverScratch = new();
    private readonly FocusNavigator navigator;
    private bool pointerKnown;

    private EventSystem(GameHost host)
    {
        this.host = host;
        navigator = new FocusNavigator(canvases);
    }

    /// <summary>Colour of the ring around the widget with the key focus.</summary>
    public Color FocusColor = new(1f, 0.85f, 0.25f, 1f);

    /// <summary>Pixels the held pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold = 10f;

    /// <summary>The user interface of the current host, made on first use.</summary>
    public static EventSystem? Current => ForCurrentHost();

    /// <summary>The pointer's state after this frame's routing.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The widget the keys and gamepad work, or null.</summary>
    public Selectable? FocusedWidget => navigator.Focused;

    /// <summary>True while the focus ring shows (a key moved the focus since the pointer last did).</summary>
    public bool FocusRingVisible => navigator.RingVisible;

    /// <summary>True while the keys or gamepad, not the pointer, last drove the menus.</summary>
    public bool KeysInCharge => navigator.KeysInCharge;

    /// <summary>The open popup that takes all input, or null.</summary>
    public Modal? TopModal => navigator.TopModal;

    /// <summary>
    /// Keys the game under the popups plays with (a race's nitro button). A popup's buttons take them only as a
    /// fresh press after they have stayed up for <see cref="GameKeyCalmSeconds"/> with the popup open, so taps in
    /// the game's rhythm that run on into a popup press nothing. Empty when no game is under the popups.
    /// </summary>
    public KeyCode[] GameKeys
    {
        get => navigator.GameKeys;
        set => navigator.GameKeys = value ?? Array.Empty<KeyCode>();
    }

    /// <summary>Seconds a game key must stay up before a popup's buttons take it.</summary>
    public const float GameKeyCalmSeconds = FocusNavigator.GameKeyCalm;

    internal static EventSystem? ForCurrentHost()
    {
        var host = GameHost.Current;
        if (host is null)
        {
            return null;
        }
        var system = host.GetSystem<EventSystem>();
        if (system is null)
        {
            system = new EventSystem(host);
            host.AddInputSystem(system);
        }
        return system;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void OpenModal(Modal modal) => navigator.OpenModal(modal);

    internal void CloseModal(Modal modal) => navigator.CloseModal(modal);

    /// <summary>
    /// The topmost raycast-target graphic at a window point (pixels, origin lower-left), or null. While a popup is
    /// open only graphics inside it are hit.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        var scope = navigator.TopModal?.Transform;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            var rect = canvas.CanvasRect;
            var hit = RaycastNode(canvas.Transform, rect, canvas.ScreenToCanvasPoint(screenPoint), true, true, scope, scope is null);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static Graphic? RaycastNode(Transform t, Rect parentRect, Vector2 point, bool blocks, bool isRoot, Transform? scope, bool inScope)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return null;
        }
        inScope |= t == scope;
        var rect = isRoot || t is not RectTransform rt ? parentRect : rt.ComputeRect(parentRect);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled && !group.BlocksRaycasts:
                    blocks = false;
                    break;
                case RectMask2D mask when mask.Enabled && !rect.Contains(point):
                    return null;
            }
        }
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), rect, point, blocks, false, scope, inScope);
            if (hit is not null)
            {
                return hit;
            }
        }
        if (!blocks || !inScope)
        {
            return null;
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.Enabled && g.RaycastTarget && !g.IsDestroyed && g.Raycast(point, rect))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Lets every layout group place its children before the pointer is routed.</summary>
    private void ArrangeLayouts()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                ArrangeNode(canvas.Transform, canvas.CanvasRect, true);
            }
        }
    }

    private static void ArrangeNode(Transform t, Rect parentRect, bool isRoot)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }
        var rect = LaidOutRect(t, parentRect, isRoot);
        for (var i = 0; i < t.ChildCount; i++)
        {
            ArrangeNode(t.GetChild(i), rect, false);
        }
    }

    // The node's rectangle in canvas units; a layout group on it places its children (and may resize it) first.
    internal static Rect LaidOutRect(Transform t, Rect parentRect, bool isRoot)
    {
        var rect = isRoot || t is not RectTransform rt ? parentRect : rt.ComputeRect(parentRect);
        var layout = t.GameObject.GetComponent<LayoutGroup>();
        return layout is not null && layout.Enabled ? layout.Arrange(rect) : rect;
    }

    void IInputSystem.ProcessInput()
    {
        var state = host.InputState;
        var raw = state.Current;
        var position = raw.MousePosition;
        pointer.Delta = pointerKnown ? position - pointer.Position : Vector2.Zero;
        pointer.Position = position;
        pointer.ScrollDelta = raw.MouseScrollDelta;
        pointerKnown = true;

        ArrangeLayouts();
        var hit = raw.MousePresent ? Raycast(position)?.GameObject : null;
        pointer.PointerEnter = hit;
        UpdateHover(hit);

        var mouse = (int)KeyCode.Mouse0;
        var held = raw.Keys[mouse];
        var wasHeld = state.Previous.Keys[mouse];
        if (pointer.Delta != Vector2.Zero && raw.MousePresent)
        {
            navigator.PointerMoved();
        }
        if (held && !wasHeld)
        {
            navigator.PointerPressed(hit);
            Press(hit);
        }
        if (held || wasHeld)
        {
            ProcessDrag();
        }
        if (!held && wasHeld)
        {
            Release(hit);
        }
        if (hit is not null && pointer.ScrollDelta != Vector2.Zero)
        {
            var scrollTarget = FindHandler<IScrollHandler>(hit);
            if (scrollTarget is not null)
            {
                Execute(scrollTarget, ScrollFn);
            }
        }
        navigator.ProcessKeys(state);
        // An open popup keeps the pointer from the world behind it too.
        state.PointerOverUI = hit is not null || pointer.PointerPress is not null || pointer.Dragging || navigator.TopModal is not null;
    }

    private void UpdateHover(GameObject? hit)
    {
        hoverScratch.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            hoverScratch.Add(t.GameObject);
        }
        for (var i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (!hoverScratch.Contains(old) && old.IsAlive())
            {
                Execute(old, ExitFn);
            }
        }
        for (var i = hoverScratch.Count - 1; i >= 0; i--)
        {
            var now = hoverScratch[i];
            if (!hovered.Contains(now))
            {
                Execute(now, EnterFn);
            }
        }
        (hovered, hoverScratch) = (hoverScratch, hovered);
    }

    private void Press(GameObject? hit)
    {
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        if (hit is null)
        {
            pointer.PointerPress = null;
            pointer.PointerClick = null;
            pointer.PointerDrag = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        pointer.PointerClick = click;
        pointer.PointerPress = down ?? click;
        pointer.PointerDrag = FindHandler<IDragHandler>(hit);
        if (down is not null)
        {
            Execute(down, DownFn);
        }
        if (pointer.PointerDrag is not null)
        {
            Execute(pointer.PointerDrag, InitDragFn);
        }
    }

    private void ProcessDrag()
    {
        var drag = pointer.PointerDrag;
        if (!Usable(drag))
        {
            return;
        }
        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            Execute(drag!, BeginDragFn);
            // A drag of an enclosing scroll view takes the press away from the button under it.
            if (pointer.PointerPress is not null && pointer.PointerPress != drag)
            {
                if (Usable(pointer.PointerPress))
                {
                    Execute(pointer.PointerPress, UpFn);
                }
                pointer.PointerPress = null;
                pointer.EligibleForClick = false;
            }
        }
        if (pointer.Dragging && pointer.Delta != Vector2.Zero)
        {
            Execute(drag!, DragFn);
        }
    }

    private void Release(GameObject? hit)
    {
        var press = pointer.PointerPress;
        if (Usable(press))
        {
            Execute(press!, UpFn);
        }
        var click = pointer.PointerClick;
        if (pointer.EligibleForClick && Usable(click) && hit is not null && FindHandler<IPointerClickHandler>(hit) == click)
        {
            Execute(click!, ClickFn);
        }
        if (pointer.Dragging && Usable(pointer.PointerDrag))
        {
            Execute(pointer.PointerDrag!, EndDragFn);
        }
        pointer.PointerPress = null;
        pointer.PointerClick = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    private static bool Usable(GameObject? go) => go.IsAlive() && go!.ActiveInHierarchy;

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled handler of that kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> fn) where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try
                {
                    fn(handler, pointer);
                }
                catch (Exception e)
                {
                    Log.Error("UI handler failed: " + e);
                }
            }
        }
    }

    /// <summary>Draws every enabled root canvas, lowest sorting order first. The backend calls it after the 3D pass.</summary>
    public void Draw(IUIPainter painter)
    {
        SortCanvases();
        var ctx = drawContext;
        ctx.Painter = painter;
        ctx.ScreenHeight = Screen.Height;
        ctx.Focus = navigator.RingVisible ? navigator.Focused : null;
        ctx.FocusColor = FocusColor;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            ctx.Scale = canvas.ScaleFactor;
            DrawNode(ctx, canvas.Transform, canvas.CanvasRect, 1f, true, true, false, default);
        }
    }

    private static void DrawNode(UIDrawContext ctx, Transform t, Rect parentRect, float alpha, bool interactable, bool isRoot, bool clipped, Rect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        var rect = LaidOutRect(t, parentRect, isRoot);
        var components = go.Components;
        var pushed = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    break;
                case RectMask2D mask when mask.Enabled:
                    clip = clipped ? clip.Intersect(rect) : rect;
                    clipped = true;
                    ctx.Painter.PushScissor(ctx.ToScreen(clip));
                    pushed = true;
                    break;
                case Selectable selectable when selectable.Enabled:
                    selectable.ApplyVisualState(interactable);
                    break;
            }
        }
        if (alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                {
                    g.Paint(ctx, rect, alpha);
                }
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                DrawNode(ctx, t.GetChild(i), rect, alpha, interactable, false, clipped, clip);
            }
            if (ctx.Focus is not null && ReferenceEquals(ctx.Focus.GameObject, go))
            {
                DrawFocusRing(ctx, rect);
            }
        }
        if (pushed)
        {
            ctx.Painter.PopScissor();
        }
    }

    private static void DrawFocusRing(UIDrawContext ctx, Rect rect)
    {
        var r = ctx.ToScreen(rect);
        const float gap = 4f;
        const float width = 3f;
        var x = r.X - gap - width;
        var y = r.Y - gap - width;
        var w = r.Width + 2f * (gap + width);
        var h = r.Height + 2f * (gap + width);
        var painter = ctx.Painter;
        var color = ctx.FocusColor;
        painter.FillRect(new Rect(x, y, w, width), color);
        painter.FillRect(new Rect(x, y + h - width, w, width), color);
        painter.FillRect(new Rect(x, y + width, width, h - 2f * width), color);
        painter.FillRect(new Rect(x + w - width, y + width, width, h - 2f * width), color);
    }

    // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted already.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }
}
