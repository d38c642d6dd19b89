using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// The key and gamepad side of the user interface. One widget holds the focus, ringed once a key has been used:
/// arrows, the d-pad or the stick move it to the nearest widget that way, Tab and Shift+Tab cycle in reading order,
/// Enter, Space or gamepad A press it, Esc or gamepad B press the screen's back button. While a <see cref="Modal"/>
/// is open the focus stays inside the topmost one and every other key press is kept from the game.
/// </summary>
internal sealed class FocusNavigator
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.12f;
    private const float StickThreshold = 0.5f;
    private const float RetrySeconds = 0.25f;
    private const float RowHeight = 24f;
    private const float WideConeMargin = 0.9f;

    // A popup that opens mid-race (the continue offer) must not take the nitro key the player is still pressing.
    private const float ModalPressGrace = 0.5f;

    // Longer than the gap between the taps of a player firing nitro in a rhythm.
    public const float GameKeyCalm = 1f;

    private static readonly KeyCode[] NavigationKeys =
    {
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.JoystickDpadLeft, KeyCode.JoystickDpadRight, KeyCode.JoystickDpadUp, KeyCode.JoystickDpadDown,
        KeyCode.Tab, KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0, KeyCode.Escape, KeyCode.JoystickButton1,
    };

    private static readonly Comparison<Candidate> ReadingOrder = static (a, b) =>
    {
        var rowA = MathF.Round(-a.Centre.Y / RowHeight);
        var rowB = MathF.Round(-b.Centre.Y / RowHeight);
        return rowA != rowB ? rowA.CompareTo(rowB) : a.Centre.X.CompareTo(b.Centre.X);
    };

    private readonly struct Candidate
    {
        public Candidate(Selectable widget, Rect screenRect)
        {
            Widget = widget;
            Centre = new Vector2(screenRect.X + screenRect.Width * 0.5f, screenRect.Y + screenRect.Height * 0.5f);
        }

        public Selectable Widget { get; }

        /// <summary>Window pixels, origin lower-left.</summary>
        public Vector2 Centre { get; }
    }

    private enum Move
    {
        None,
        Left,
        Right,
        Up,
        Down,
    }

    private readonly List<Canvas> canvases;
    private readonly List<Modal> modals = new();
    private readonly List<Candidate> candidates = new();
    private Selectable? focused;
    private Selectable? restore;
    private bool enteredModal;
    private float modalOpenedAt = float.NegativeInfinity;
    private float gameKeyHeldAt = float.NegativeInfinity;
    private bool ringVisible;
    private Move held;
    private float nextRepeat;
    private float retryAt;

    public FocusNavigator(List<Canvas> canvases) => this.canvases = canvases;

    /// <summary>Keys the game under the popups plays with; see <see cref="EventSystem.GameKeys"/>.</summary>
    public KeyCode[] GameKeys { get; set; } = Array.Empty<KeyCode>();

    /// <summary>The widget with the key focus, or null.</summary>
    public Selectable? Focused => Valid(focused) ? focused : null;

    /// <summary>True when the focus ring is drawn: a key or button moved the focus since the pointer last did.</summary>
    public bool RingVisible => ringVisible && Focused is not null;

    /// <summary>True while a key or button, not the pointer, last drove the menus (even with nothing focused).</summary>
    public bool KeysInCharge => ringVisible;

    /// <summary>The popup on top, or null.</summary>
    public Modal? TopModal
    {
        get
        {
            for (var i = modals.Count - 1; i >= 0; i--)
            {
                if (modals[i].IsAlive() && modals[i].IsActiveAndEnabled)
                {
                    return modals[i];
                }
            }
            return null;
        }
    }

    public void OpenModal(Modal modal)
    {
        modals.Remove(modal);
        modal.focusBefore = focused;
        modals.Add(modal);
        enteredModal = true;
        modalOpenedAt = Time.RealtimeSinceStartup;
    }

    public void CloseModal(Modal modal)
    {
        if (!modals.Remove(modal))
        {
            return;
        }
        if (focused is null || !focused.IsAlive() || IsInside(focused.Transform, modal.Transform))
        {
            restore = modal.focusBefore;
            focused = null;
        }
        modal.focusBefore = null;
    }

    /// <summary>Gives the focus to a widget (a pointer press on it), hiding the ring until a key is used again.</summary>
    public void PointerPressed(GameObject? hit)
    {
        ringVisible = false;
        var widget = hit?.GetComponentInParent<Selectable>();
        if (widget is not null && Valid(widget))
        {
            focused = widget;
        }
    }

    public void PointerMoved() => ringVisible = false;

    /// <summary>Reads this frame's navigation keys and acts on them; keys it used are kept from the game.</summary>
    public void ProcessKeys(InputState state)
    {
        var top = TopModal;
        if (restore is not null)
        {
            if (Valid(restore))
            {
                focused = restore;
            }
            restore = null;
        }
        if (enteredModal)
        {
            enteredModal = false;
            if (top is not null && (focused is null || !IsInside(focused.Transform, top.Transform)))
            {
                focused = Valid(top.FirstFocus) ? top.FirstFocus : null;
            }
        }
        // A keyboard player keeps a ring on screen: when the focused widget went away, pick the screen's default.
        var now = Time.RealtimeSinceStartup;
        if (ringVisible && !Valid(focused) && now >= retryAt)
        {
            retryAt = now + RetrySeconds;
            FocusDefault(top);
        }

        var keys = state.Current.Keys;
        var before = state.Previous.Keys;
        var move = ReadMove(state, now);
        var tab = Pressed(keys, before, KeyCode.Tab);
        var calm = top is null || now - MathF.Max(modalOpenedAt, gameKeyHeldAt) >= GameKeyCalm;
        var submit = (Submits(keys, before, KeyCode.Return, calm) || Submits(keys, before, KeyCode.Space, calm)
                || Submits(keys, before, KeyCode.JoystickButton0, calm))
            && (top is null || now - modalOpenedAt >= ModalPressGrace);
        if (AnyHeld(keys, GameKeys))
        {
            gameKeyHeldAt = now;
        }
        var back = Pressed(keys, before, KeyCode.Escape) || Pressed(keys, before, KeyCode.JoystickButton1) || AlsoBack(top, keys, before);
        var acted = false;
        if (move != Move.None || tab)
        {
            acted = Navigate(top, move, tab, keys[(int)KeyCode.LeftShift] || keys[(int)KeyCode.RightShift]);
        }
        else if (submit)
        {
            acted = ringVisible && Valid(focused) ? Press(focused!) : Reveal(top);
        }
        else if (back)
        {
            acted = Back(top);
        }

        if (top is not null)
        {
            // Only the popup takes input: no key press reaches the game while it is open (the window's own keys still do).
            for (var k = KeyCode.A; k < KeyCode.Count; k++)
            {
                if (k is not (KeyCode.F11 or KeyCode.F12))
                {
                    state.ConsumeKeyDown(k);
                }
            }
        }
        else if (acted)
        {
            for (var i = 0; i < NavigationKeys.Length; i++)
            {
                state.ConsumeKeyDown(NavigationKeys[i]);
            }
        }
    }

    private static bool Pressed(bool[] keys, bool[] before, KeyCode key) => keys[(int)key] && !before[(int)key];

    // A game key presses a popup's button only once it has been left alone for a while.
    private bool Submits(bool[] keys, bool[] before, KeyCode key, bool calm) =>
        Pressed(keys, before, key) && (calm || Array.IndexOf(GameKeys, key) < 0);

    private static bool AnyHeld(bool[] keys, KeyCode[] watched)
    {
        for (var i = 0; i < watched.Length; i++)
        {
            if (keys[(int)watched[i]])
            {
                return true;
            }
        }
        return false;
    }

    private static bool AlsoBack(Modal? top, bool[] keys, bool[] before)
    {
        if (top is null)
        {
            return false;
        }
        var extra = top.AlsoBack;
        for (var i = 0; i < extra.Length; i++)
        {
            if (Pressed(keys, before, extra[i]))
            {
                return true;
            }
        }
        return false;
    }

    // A direction pressed this frame, or held long enough to repeat.
    private Move ReadMove(InputState state, float now)
    {
        var keys = state.Current.Keys;
        var stick = state.Current.Stick;
        var move = keys[(int)KeyCode.LeftArrow] || keys[(int)KeyCode.JoystickDpadLeft] || stick.X < -StickThreshold ? Move.Left
            : keys[(int)KeyCode.RightArrow] || keys[(int)KeyCode.JoystickDpadRight] || stick.X > StickThreshold ? Move.Right
            : keys[(int)KeyCode.UpArrow] || keys[(int)KeyCode.JoystickDpadUp] || stick.Y > StickThreshold ? Move.Up
            : keys[(int)KeyCode.DownArrow] || keys[(int)KeyCode.JoystickDpadDown] || stick.Y < -StickThreshold ? Move.Down
            : Move.None;
        if (move == Move.None)
        {
            held = Move.None;
            return Move.None;
        }
        if (move != held)
        {
            held = move;
            nextRepeat = now + RepeatDelay;
            return move;
        }
        if (now >= nextRepeat)
        {
            nextRepeat = now + RepeatInterval;
            return move;
        }
        return Move.None;
    }

    private bool Navigate(Modal? top, Move move, bool tab, bool backwards)
    {
        if (!ringVisible || !Valid(focused))
        {
            return Reveal(top);
        }
        if (move is Move.Left or Move.Right && focused!.Step(move == Move.Left ? -1 : 1))
        {
            return true;
        }
        Gather(top);
        var at = IndexOf(focused!);
        if (at < 0)
        {
            return false;
        }
        var next = tab ? Cycle(at, backwards ? -1 : 1) : Nearest(at, move);
        if (next >= 0)
        {
            SetFocus(candidates[next].Widget);
        }
        return true;
    }

    // The first key only shows where the focus is (the screen's default when nothing has it).
    private bool Reveal(Modal? top)
    {
        ringVisible = true;
        if (!Valid(focused))
        {
            FocusDefault(top);
        }
        return Focused is not null;
    }

    private static bool Press(Selectable widget)
    {
        widget.Submit();
        return true;
    }

    private int Cycle(int at, int step)
    {
        var widget = candidates[at].Widget;
        candidates.Sort(ReadingOrder);
        var index = IndexOf(widget);
        return candidates.Count == 0 ? -1 : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
    }

    // The closest widget whose centre lies that way, straight lines preferred over diagonals.
    private int Nearest(int at, Move move)
    {
        var from = candidates[at].Centre;
        var direction = move switch
        {
            Move.Left => -Vector2.UnitX,
            Move.Right => Vector2.UnitX,
            Move.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        // The best within a narrow cone that way, and the best within a wide one. A narrow cone alone skips the
        // nearest row of a column set well aside (the garage's tabs over its upgrade buttons) for a further row; a
        // wide one alone turns a move across the screen off to one side. The wide choice wins only by a clear margin.
        var (narrow, narrowScore) = (-1, float.MaxValue);
        var (wide, wideScore) = (-1, float.MaxValue);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i == at)
            {
                continue;
            }
            var d = candidates[i].Centre - from;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < 1f)
            {
                continue;
            }
            var aside = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            var score = ahead + aside * 2f;
            if (aside <= ahead * 2f && score < narrowScore)
            {
                (narrow, narrowScore) = (i, score);
            }
            if (aside <= ahead * 5f && score < wideScore)
            {
                (wide, wideScore) = (i, score);
            }
        }
        return narrow < 0 || wideScore < narrowScore * WideConeMargin ? wide : narrow;
    }

    private bool Back(Modal? top)
    {
        if (top is not null && top.OnBack.ListenerCount > 0)
        {
            top.OnBack.Invoke();
            return true;
        }
        Gather(top);
        // The last in drawing order is the one on top.
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (candidates[i].Widget is Button { IsBack: true } button)
            {
                button.Submit();
                return true;
            }
        }
        return false;
    }

    private void FocusDefault(Modal? top)
    {
        if (top is not null && Valid(top.FirstFocus))
        {
            SetFocus(top.FirstFocus!);
            return;
        }
        Gather(top);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Widget.IsDefault)
            {
                SetFocus(candidates[i].Widget);
                return;
            }
        }
        if (candidates.Count > 0)
        {
            candidates.Sort(ReadingOrder);
            SetFocus(candidates[0].Widget);
        }
    }

    private void SetFocus(Selectable widget)
    {
        focused = widget;
        widget.GetComponentInParent<ScrollRect>()?.ScrollIntoView(widget.RectTransform);
    }

    private int IndexOf(Selectable widget)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (ReferenceEquals(candidates[i].Widget, widget))
            {
                return i;
            }
        }
        return -1;
    }

    private bool Valid(Selectable? widget)
    {
        if (widget is null || !widget.IsAlive() || !widget.IsInteractable())
        {
            return false;
        }
        var top = TopModal;
        if (top is not null && !IsInside(widget.Transform, top.Transform))
        {
            return false;
        }
        for (var t = widget.Transform; t is not null && (top is null || t != top.Transform); t = t.Parent)
        {
            var pointerOnly = t.GameObject.GetComponent<PointerOnly>();
            if (pointerOnly is not null && pointerOnly.Enabled)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsInside(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    // Every widget the keys can reach now, in drawing order: inside the top popup, or on every canvas.
    private void Gather(Modal? top)
    {
        candidates.Clear();
        if (top is not null)
        {
            var canvas = top.GetComponentInParent<Canvas>()?.RootCanvas;
            var scale = canvas?.ScaleFactor ?? 1f;
            var parentRect = top.Transform.Parent is RectTransform p ? p.Rect : canvas?.CanvasRect ?? default;
            Walk(top.Transform, parentRect, false, true, scale);
            return;
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                Walk(canvas.Transform, canvas.CanvasRect, true, true, canvas.ScaleFactor);
            }
        }
    }

    private void Walk(Transform t, Rect parentRect, bool isCanvas, bool isScope, float scale)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        var rect = EventSystem.LaidOutRect(t, parentRect, isCanvas);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PointerOnly pointerOnly when pointerOnly.Enabled && !isScope:
                    return;
                case CanvasGroup group when group.Enabled && (group.Alpha <= 0f || !group.Interactable):
                    return;
                case Selectable widget when widget.Enabled && widget.IsInteractable() && rect.Width > 0f && rect.Height > 0f:
                    candidates.Add(new Candidate(widget, new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale)));
                    break;
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), rect, false, false, scale);
        }
    }
}
