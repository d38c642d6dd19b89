/*
 * Checks keyboard and gamepad focus: which widget gets the ring, how arrows, stick and Tab move
 * it, which keys press it, and how popups, sliders and scroll views affect it. Most tests use
 * Menu, a small four-button screen; others lay out their own widgets on a UIFixture. Input is
 * scripted, frames are stepped so the event system handles it, and the result is read from
 * EventSystem.Current. The first navigation key only shows the ring, so many tests spend one tap
 * on that before the key they are about.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class FocusNavigationTests
{
    // Three buttons in a row and one below the middle, like a menu with its back button.
    private sealed class Menu : IDisposable
    {
        public readonly UIFixture Ui = new();
        public readonly Button Left;
        public readonly Button Middle;
        public readonly Button Right;
        public readonly Button Below;
        public readonly UIFixture.Counter MiddleClicks;
        public readonly UIFixture.Counter BelowClicks;

        public Menu()
        {
            (Left, _) = Ui.AddButton("left", new Vector2(-300f, 100f), new Vector2(160f, 60f));
            (Middle, MiddleClicks) = Ui.AddButton("middle", new Vector2(0f, 100f), new Vector2(160f, 60f));
            (Right, _) = Ui.AddButton("right", new Vector2(300f, 100f), new Vector2(160f, 60f));
            (Below, BelowClicks) = Ui.AddButton("below", new Vector2(20f, -150f), new Vector2(160f, 60f));
            // Middle is where the ring first appears, so tests that begin with a Tab start from
            // here.
            Middle.IsDefault = true;
            Ui.Frames(1);
        }

        public Selectable? Focused => EventSystem.Current!.FocusedWidget;

        /// <summary>
        /// Input takes effect only when frames are stepped, so a caller can check the result as
        /// soon as this returns.
        /// </summary>
        public void Tap(KeyCode key, int frames = 2)
        {
            Ui.Input.Tap(key);
            Ui.Frames(frames);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_screens_default_and_presses_nothing()
    {
        using var m = new Menu();
        Assert.False(EventSystem.Current!.FocusRingVisible);
        // Return would press a focused button, but with no ring showing yet it is used up by
        // revealing the focus.
        m.Tap(KeyCode.Return);
        Assert.Same(m.Middle, m.Focused);
        Assert.True(EventSystem.Current!.FocusRingVisible);
        Assert.Equal(0, m.MiddleClicks.Count);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "right")]
    [InlineData(KeyCode.LeftArrow, "left")]
    [InlineData(KeyCode.DownArrow, "below")]
    [InlineData(KeyCode.UpArrow, "middle")]
    [InlineData(KeyCode.JoystickDpadRight, "right")]
    [InlineData(KeyCode.JoystickDpadDown, "below")]
    public void Arrows_and_the_d_pad_move_to_the_nearest_widget_that_way(KeyCode key, string expected)
    {
        using var m = new Menu();
        // This tap only shows the ring on the middle button; the next one moves it. Nothing lies
        // above the middle, so Up leaves the focus there.
        m.Tap(KeyCode.Tab);
        m.Tap(key);
        Assert.Equal(expected, m.Focused!.GameObject.Name);
    }

    [Fact]
    public void Down_from_a_tab_reaches_the_first_row_of_the_column_beside_it_not_one_further_down()
    {
        // The garage: a tab at the top left, each upgrade row's button well to the right and below it.
        using var ui = new UIFixture();
        var (tab, _) = ui.AddButton("tab", new Vector2(-500f, 150f), new Vector2(110f, 46f));
        tab.IsDefault = true;
        for (var row = 0; row < 5; row++)
        {
            // Row 0 is 360 to the right of the tab and 78 below it, while row 4 is equally far
            // across but 362 below. Row 4 therefore lies closer to straight down, and choosing by
            // angle alone would skip the rows before it.
            ui.AddButton("row" + row, new Vector2(-140f, 72f - row * 71f), new Vector2(52f, 46f));
        }
        ui.Frames(1);
        ui.Input.Tap(KeyCode.Tab);
        ui.Frames(2);
        Assert.Same(tab, EventSystem.Current!.FocusedWidget);

        ui.Input.Tap(KeyCode.DownArrow);
        ui.Frames(2);

        Assert.Equal("row0", EventSystem.Current!.FocusedWidget!.GameObject.Name);
    }

    [Fact]
    public void The_gamepad_stick_moves_the_focus_once_per_push()
    {
        using var m = new Menu();
        m.Tap(KeyCode.Tab);
        m.Ui.Input.Stick = new Vector2(0.9f, 0f);
        m.Ui.Frames(3);
        // The stick returns to the centre so that the next tilt counts as a new push.
        m.Ui.Input.Stick = Vector2.Zero;
        m.Ui.Frames(2);
        Assert.Same(m.Right, m.Focused);
        // A negative y means down. From the right button this reaches the one below, although it
        // sits 280 units to the left.
        m.Ui.Input.Stick = new Vector2(0f, -0.9f);
        m.Ui.Frames(3);
        m.Ui.Input.Stick = Vector2.Zero;
        m.Ui.Frames(2);
        Assert.Same(m.Below, m.Focused);
    }

    [Fact]
    public void Tab_cycles_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        using var m = new Menu();
        m.Tap(KeyCode.Tab);
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            m.Tap(KeyCode.Tab);
            order.Add(m.Focused!.GameObject.Name);
        }
        // Reading order is left, middle, right, below. Starting from the middle, the third Tab
        // wraps from the last button to the first.
        Assert.Equal(new[] { "right", "below", "left", "middle" }, order);
        // Shift stays held while Tab is tapped, which reverses the step from middle to left.
        m.Ui.Input.Press(KeyCode.LeftShift);
        m.Tap(KeyCode.Tab);
        Assert.Equal("left", m.Focused!.GameObject.Name);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void Enter_space_and_gamepad_A_press_the_focused_widget(KeyCode key)
    {
        using var m = new Menu();
        m.Tap(KeyCode.DownArrow);
        // The first Down only showed the ring on the middle button; this one moves it to the
        // button below.
        m.Tap(KeyCode.DownArrow);
        m.Tap(key);
        Assert.Equal(1, m.BelowClicks.Count);
        Assert.Equal(0, m.MiddleClicks.Count);
    }

    [Fact]
    public void Gamepad_B_presses_the_back_button_wherever_the_focus_is()
    {
        using var m = new Menu();
        m.Below.IsBack = true;
        // No ring is showing yet, but the back button is pressed at once: this key does not need a
        // first tap to reveal the focus.
        m.Tap(KeyCode.JoystickButton1);
        Assert.Equal(1, m.BelowClicks.Count);
    }

    [Fact]
    public void A_key_the_menu_used_does_not_reach_the_game_and_one_it_did_not_use_does()
    {
        using var m = new Menu();
        var probe = new GameObject("probe").AddComponent<ArrowProbe>();
        // Merely showing the ring counts as using the key, so the probe must not see it.
        m.Tap(KeyCode.RightArrow);
        Assert.Equal(0, probe.Presses);

        // With no widget left to focus, the menu has no use for the arrow and it passes through to
        // the probe.
        m.Left.GameObject.SetActive(false);
        m.Middle.GameObject.SetActive(false);
        m.Right.GameObject.SetActive(false);
        m.Below.GameObject.SetActive(false);
        m.Ui.Frames(1);
        m.Tap(KeyCode.RightArrow);
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void Widgets_under_a_pointer_only_object_never_take_the_focus()
    {
        using var ui = new UIFixture();
        var hud = ui.Widget("hud", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        // The marker sits on the parent, and the button below it is excluded from focus through
        // its ancestor.
        hud.AddComponent<PointerOnly>();
        var (steer, steerClicks) = ui.AddButton("steer", new Vector2(400f, 0f), new Vector2(100f, 100f), hud.Transform);
        ui.Frames(1);
        for (var i = 0; i < 3; i++)
        {
            ui.Input.Tap(KeyCode.RightArrow);
            ui.Frames(2);
        }
        ui.Input.Tap(KeyCode.Return);
        ui.Frames(2);
        Assert.Null(EventSystem.Current!.FocusedWidget);
        Assert.Equal(0, steerClicks.Count);
        // Only key focus is ruled out; a pointer click still presses the button.
        ui.Click(steer.RectTransform.ScreenRect.Center);
        Assert.Equal(1, steerClicks.Count);
    }

    [Fact]
    public void A_popup_takes_the_focus_when_it_opens_and_hands_it_back_when_it_closes()
    {
        using var m = new Menu();
        m.Tap(KeyCode.Tab);
        // The focus moves off the default first, so the end of the test can tell handing back from
        // choosing the default again.
        m.Tap(KeyCode.RightArrow);
        var popup = m.Ui.Widget("popup", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(500f, 200f));
        // The popup is filled while inactive, so its buttons and first focus are in place when it
        // opens.
        popup.SetActive(false);
        var (no, _) = m.Ui.AddButton("no", new Vector2(-100f, 0f), new Vector2(120f, 60f), popup.Transform);
        var (yes, yesClicks) = m.Ui.AddButton("yes", new Vector2(100f, 0f), new Vector2(120f, 60f), popup.Transform);
        popup.AddComponent<Modal>().FirstFocus = yes;
        popup.SetActive(true);
        m.Ui.Frames(1);
        Assert.Same(yes, m.Focused);

        // Moving never leaves the popup: left reaches "no", a further left finds nothing and stays.
        m.Tap(KeyCode.LeftArrow);
        m.Tap(KeyCode.LeftArrow);
        m.Tap(KeyCode.UpArrow);
        Assert.Same(no, m.Focused);

        popup.SetActive(false);
        m.Ui.Frames(1);
        // The focus returns to the button that had it before, not to the default in the middle.
        Assert.Same(m.Right, m.Focused);
        Assert.Equal(0, yesClicks.Count);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void A_popup_that_just_opened_takes_no_press_so_a_race_key_cannot_buy_from_it(KeyCode key)
    {
        using var m = new Menu();
        m.Tap(KeyCode.Tab);
        var popup = m.Ui.Widget("popup", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(500f, 200f));
        popup.SetActive(false);
        var (pay, payClicks) = m.Ui.AddButton("pay", new Vector2(0f, 0f), new Vector2(120f, 60f), popup.Transform);
        popup.AddComponent<Modal>().FirstFocus = pay;
        popup.SetActive(true);
        m.Ui.Frames(1);

        // Only one frame has passed since the popup opened, so the press is dropped, yet the focus
        // stays on the button.
        m.Tap(key);
        Assert.Equal(0, payClicks.Count);
        Assert.Same(pay, m.Focused);

        // After another 30 frames the popup accepts presses, and the same key now works.
        m.Ui.Frames(30);
        m.Tap(key);
        Assert.Equal(1, payClicks.Count);
    }

    [Fact]
    public void When_the_focused_widget_goes_away_the_ring_moves_to_the_new_screens_default()
    {
        using var m = new Menu();
        m.Tap(KeyCode.Tab);
        var next = m.Ui.Widget("next", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        next.SetActive(false);
        var (go, _) = m.Ui.AddButton("go", new Vector2(0f, -300f), new Vector2(100f, 50f), next.Transform);
        go.IsDefault = true;
        // The old screen goes away before the new one appears, and no key is tapped in between:
        // the visible ring has to find the new default by itself.
        foreach (var b in new[] { m.Left, m.Middle, m.Right, m.Below })
        {
            b.GameObject.SetActive(false);
        }
        next.SetActive(true);
        m.Ui.Frames(2);
        Assert.Same(go, m.Focused);
        Assert.True(EventSystem.Current!.FocusRingVisible);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_widget_and_hidden_once_the_mouse_moves()
    {
        using var m = new Menu();
        // Counted before the ring shows, so the last assertion can tell that hiding it removes
        // everything it added.
        var before = m.Ui.Draw().Rects.Count;
        m.Tap(KeyCode.Tab);
        var ring = m.Ui.Draw().Rects.FindAll(r => r.Color == EventSystem.Current!.FocusColor);
        // The ring is drawn as four rectangles, one for each edge.
        Assert.Equal(4, ring.Count);
        // The ring's top edge sits just above the middle button (window rows grow downward).
        var button = m.Middle.RectTransform.ScreenRect;
        // The button's top is at y = 490 counted upwards, which is 230 in painter rows, so the
        // ring's top edge must lie between 220 and 229.
        Assert.InRange(ring.Min(r => r.Rect.Y), 720f - button.YMax - 10f, 720f - button.YMax - 1f);

        m.Ui.Input.MousePosition = new Vector2(10f, 10f);
        m.Ui.Frames(1);
        Assert.Equal(before, m.Ui.Draw().Rects.Count);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        using var ui = new UIFixture();
        var slider = DefaultControls.CreateSlider("volume", ui.CanvasObject.Transform, new Vector2(300f, 30f), Vector2.Zero);
        slider.Value = 0.5f;
        var (below, _) = ui.AddButton("below", new Vector2(0f, -100f), new Vector2(100f, 50f));
        slider.IsDefault = true;
        ui.Frames(1);
        ui.Input.Tap(KeyCode.Tab);
        ui.Frames(2);
        ui.Input.Tap(KeyCode.RightArrow);
        ui.Frames(2);
        // One tap moves the value by 0.1, from 0.5 to 0.6; the two Left taps after it bring it to
        // 0.4.
        Assert.Equal(0.6f, slider.Value, 3);
        ui.Input.Tap(KeyCode.LeftArrow);
        ui.Frames(2);
        ui.Input.Tap(KeyCode.LeftArrow);
        ui.Frames(2);
        Assert.Equal(0.4f, slider.Value, 3);
        // The slider uses only the arrows along its own axis, so Down still moves the focus on.
        ui.Input.Tap(KeyCode.DownArrow);
        ui.Frames(2);
        Assert.Same(below, EventSystem.Current!.FocusedWidget);
    }

    [Fact]
    public void Focusing_a_card_outside_a_scroll_view_scrolls_it_into_view()
    {
        using var ui = new UIFixture();
        var view = ui.Widget("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 200f));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = ui.Widget("content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1500f, 200f), view.Transform).RectTransform!;
        content.Pivot = new Vector2(0f, 0.5f);
        scroll.Content = content;
        var cards = new Button[5];
        for (var i = 0; i < cards.Length; i++)
        {
            // Cards are centred 300 apart from x = 150, so the last spans 1220..1480 of the
            // content, far outside the 600 units the view shows at first.
            var card = ui.Widget("card" + i, new Vector2(0f, 0.5f), new Vector2(150f + i * 300f, 0f), new Vector2(260f, 180f), content);
            card.AddComponent<Image>();
            cards[i] = card.AddComponent<Button>();
        }
        ui.Frames(1);
        ui.Input.Tap(KeyCode.Tab);
        ui.Frames(2);
        for (var i = 0; i < 4; i++)
        {
            ui.Input.Tap(KeyCode.RightArrow);
            ui.Frames(2);
        }
        Assert.Same(cards[4], EventSystem.Current!.FocusedWidget);
        var viewRect = view.RectTransform!.Rect;
        var cardRect = cards[4].RectTransform.Rect;
        // Both edges are checked, so the card must be entirely in view; the 0.01 allows for
        // rounding.
        Assert.InRange(cardRect.X, viewRect.X - 0.01f, viewRect.XMax);
        Assert.InRange(cardRect.XMax, viewRect.X, viewRect.XMax + 0.01f);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var ui = new UIFixture();
        var buttons = new Button[6];
        for (var i = 0; i < buttons.Length; i++)
        {
            (buttons[i], _) = ui.AddButton("b" + i, new Vector2(-500f + i * 200f, 0f), new Vector2(100f, 50f));
        }
        ui.Frames(1);
        ui.Input.Tap(KeyCode.Tab);
        ui.Frames(2);
        ui.Input.Press(KeyCode.RightArrow);
        ui.Frames(10);
        // The press itself moves the focus once, and ten frames are still within the pause before
        // repeating.
        Assert.Same(buttons[1], EventSystem.Current!.FocusedWidget);
        ui.Frames(30);
        ui.Input.Release(KeyCode.RightArrow);
        ui.Frames(1);
        // At least two repeats must follow in the next 30 frames; the exact rate is left open. A
        // lost focus would give -1 and fail too.
        Assert.True(Array.IndexOf(buttons, EventSystem.Current!.FocusedWidget) >= 3);
    }

    private sealed class ArrowProbe : Behaviour
    {
        public int Presses;

        protected override void Update()
        {
            // Reads the key as game code would, so a press the menu has used must no longer show
            // up here.
            if (Input.GetKeyDown(KeyCode.RightArrow))
            {
                Presses++;
            }
        }
    }
}
