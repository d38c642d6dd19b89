/*
 * Checks which widget receives a click, press or release, and what buttons and game code see as a
 * result. Most tests place widgets around the canvas centre, drive a simulated mouse through the
 * fixture, let frames run so that events are dispatched, and compare click counters. Small private
 * behaviours record what handlers saw: HoldButton and HeldProbe work as a pair to check timing
 * against physics, and Panel shows which copy of an object a listener reached.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 1280 by 720 canvas; AddButton offsets are counted from here, so a zero
    /// offset puts a button under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// The one thing changed on the upper button before the click. Inactive to GroupBlocksNothing
    /// take it out of the pointer's way, so the lower button is clicked. The last three leave it in
    /// the way but unable to respond, so the click is swallowed and neither counter moves.
    /// </summary>
    public enum TopChange
    {
        None,
        Inactive,
        RaycastOff,
        GraphicDisabled,
        GroupBlocksNothing,
        NotInteractable,
        GroupNotInteractable,
        ButtonDisabled,
    }

    [Theory]
    [InlineData(TopChange.None, 1, 0)]
    [InlineData(TopChange.Inactive, 0, 1)]
    [InlineData(TopChange.RaycastOff, 0, 1)]
    [InlineData(TopChange.GraphicDisabled, 0, 1)]
    [InlineData(TopChange.GroupBlocksNothing, 0, 1)]
    [InlineData(TopChange.NotInteractable, 0, 0)]
    [InlineData(TopChange.GroupNotInteractable, 0, 0)]
    [InlineData(TopChange.ButtonDisabled, 0, 0)]
    public void A_click_goes_to_the_topmost_widget_that_takes_the_pointer(TopChange change, int topClicks, int bottomClicks)
    {
        using var ui = new UIFixture();
        var (_, bottom) = ui.AddButton("bottom", Vector2.Zero, new Vector2(200f, 100f));
        // Added later to the same canvas, so it is on top; the larger bottom button also lies
        // under the click point.
        var (topButton, top) = ui.AddButton("top", Vector2.Zero, new Vector2(100f, 50f));
        var go = topButton.GameObject;
        // None has no case and leaves the upper button as built.
        switch (change)
        {
            case TopChange.Inactive: go.SetActive(false); break;
            case TopChange.RaycastOff: go.GetComponent<Image>()!.RaycastTarget = false; break;
            case TopChange.GraphicDisabled: go.GetComponent<Image>()!.Enabled = false; break;
            case TopChange.GroupBlocksNothing: go.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case TopChange.NotInteractable: topButton.Interactable = false; break;
            case TopChange.GroupNotInteractable: go.AddComponent<CanvasGroup>().Interactable = false; break;
            case TopChange.ButtonDisabled: topButton.Enabled = false; break;
        }

        ui.Click(Centre);

        Assert.Equal(topClicks, top.Count);
        Assert.Equal(bottomClicks, bottom.Count);
    }

    [Fact]
    public void A_canvas_of_higher_sorting_order_takes_the_click_whatever_the_creation_order()
    {
        using var ui = new UIFixture();
        var overlay = GameObject.CreateUI("overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 5;
        var (_, onOverlay) = ui.AddButton("over", Vector2.Zero, new Vector2(100f, 100f), overlay.Transform);
        // Created last, so creation order alone would put it on top; the overlay's sorting order
        // of 5 has to win.
        var (_, below) = ui.AddButton("below", Vector2.Zero, new Vector2(100f, 100f));

        ui.Click(Centre);

        Assert.Equal(1, onOverlay.Count);
        Assert.Equal(0, below.Count);
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_clicks_the_button()
    {
        using var ui = new UIFixture();
        var (button, clicks) = ui.AddButton("play", Vector2.Zero, new Vector2(200f, 80f));
        var label = GameObject.CreateUI("label", button.Transform);
        // The label covers the whole button, so the click point lies on both objects and the event
        // still has to end at the button.
        label.RectTransform!.Stretch();
        label.AddComponent<Text>().Value = "PLAY";

        ui.Click(Centre);

        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_press_released_over_another_widget_clicks_neither()
    {
        using var ui = new UIFixture();
        var (_, left) = ui.AddButton("left", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        var (_, right) = ui.AddButton("right", new Vector2(200f, 0f), new Vector2(100f, 100f));

        // A click needs the press and the release on the same widget; here they fall on buttons
        // 400 units apart.
        ui.Drag(Centre + new Vector2(-200f, 0f), Centre + new Vector2(200f, 0f));

        Assert.Equal(0, left.Count);
        Assert.Equal(0, right.Count);
    }

    /// <summary>
    /// Records its own pointer events and exposes the state as Held, the way an on-screen pedal
    /// would be polled by game code.
    /// </summary>
    private sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public bool Held;

        public void OnPointerDown(PointerEventData eventData)
        {
            Held = true;
            Events.Add("down@" + Time.FrameCount);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            Held = false;
            Events.Add("up@" + Time.FrameCount);
        }
    }

    private sealed class HeldProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first fixed step, because FixedUpdate reads it without a null
        /// check.
        /// </summary>
        public HoldButton? Button;
        public int HeldFixedSteps;

        protected override void FixedUpdate()
        {
            if (Button!.Held)
            {
                HeldFixedSteps++;
            }
        }
    }

    [Fact]
    public void A_hold_button_sees_the_press_before_that_frames_physics_and_the_release_even_off_the_button()
    {
        using var ui = new UIFixture();
        var go = ui.Widget("gas", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        go.AddComponent<Image>();
        var hold = go.AddComponent<HoldButton>();
        var probe = new GameObject("probe").AddComponent<HeldProbe>();
        probe.Button = hold;
        ui.Frames(1);
        ui.Input.MousePosition = Centre;
        ui.Input.Press(KeyCode.Mouse0);
        // One step of 0.02 seconds has to deliver the press and then run physics. If the pointer
        // were handled after FixedUpdate, the count would still be 0 here.
        ui.Scene.Host.Step(0.02);
        Assert.Equal(1, probe.HeldFixedSteps);

        // The pointer leaves the button, which spans 590 to 690 across, while the mouse button
        // stays down. Held must survive this, and the release must go to the widget that was
        // pressed, not to whatever is under the pointer.
        ui.Input.MousePosition = new Vector2(10f, 10f);
        ui.Frames(2);
        Assert.True(hold.Held);
        ui.Input.Release(KeyCode.Mouse0);
        ui.Frames(1);

        Assert.False(hold.Held);
        Assert.Equal(2, hold.Events.Count);
        // The frame number after the @ is left out of the check; order and kind are what count.
        Assert.StartsWith("down@", hold.Events[0]);
        Assert.StartsWith("up@", hold.Events[1]);
    }

    [Fact]
    public void Pointer_over_UI_is_true_only_over_a_raycast_target_or_while_a_press_that_began_on_one_is_held()
    {
        using var ui = new UIFixture();
        ui.AddButton("b", Vector2.Zero, new Vector2(100f, 100f));
        var label = ui.Widget("hint", new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(100f, 100f));
        label.AddComponent<Text>().RaycastTarget = false;

        // This point is the middle of the text, which is visible but not a raycast target, so it
        // does not count as UI.
        ui.Input.MousePosition = new Vector2(940f, 360f);
        ui.Frames(1);
        Assert.False(Input.PointerOverUI);

        ui.Input.MousePosition = Centre;
        ui.Frames(1);
        Assert.True(Input.PointerOverUI);

        ui.Input.Press(KeyCode.Mouse0);
        ui.Frames(1);
        // Nothing lies under this corner, so the value stays true because of the held press that
        // began on the button. That keeps a drag off a button from turning into game input.
        ui.Input.MousePosition = new Vector2(20f, 20f);
        ui.Frames(1);
        Assert.True(Input.PointerOverUI);

        ui.Input.Release(KeyCode.Mouse0);
        ui.Frames(2);
        Assert.False(Input.PointerOverUI);
    }

    [Fact]
    public void Hovering_and_pressing_show_the_button_looks_and_a_disabled_button_shows_its_own()
    {
        using var ui = new UIFixture();
        var (button, _) = ui.AddButton("b", Vector2.Zero, new Vector2(100f, 100f));
        button.Colors.HighlightedColor = Color.Green;
        button.Colors.PressedColor = Color.Blue;
        button.Colors.DisabledColor = Color.Red;

        Assert.Equal(Color.White, ui.Draw().Rects[0].Color);
        ui.Input.MousePosition = Centre;
        ui.Frames(1);
        Assert.Equal(Color.Green, ui.Draw().Rects[0].Color);
        ui.Input.Press(KeyCode.Mouse0);
        ui.Frames(1);
        Assert.Equal(Color.Blue, ui.Draw().Rects[0].Color);
        ui.Input.Release(KeyCode.Mouse0);
        ui.Frames(1);
        // The pointer still rests on the button, so red shows that the disabled colour wins over
        // the highlight.
        button.Interactable = false;
        Assert.Equal(Color.Red, ui.Draw().Rects[0].Color);
    }

    /// <summary>
    /// Counts its own calls, so the template's panel and the copy's can be told apart.
    /// </summary>
    private sealed class Panel : Behaviour
    {
        public int Opened;

        public void Open() => Opened++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copied_button_calls_the_copy_of_the_panel_its_template_was_wired_to(bool throughLambda)
    {
        using var ui = new UIFixture();
        var template = GameObject.CreateTemplate("row");
        // The panel sits on the template's root, so instantiating the template copies it together
        // with the button below it.
        var templatePanel = template.AddComponent<Panel>();
        var buttonGo = GameObject.CreateUI("button", template.Transform);
        buttonGo.RectTransform!.SizeDelta = new Vector2(100f, 100f);
        buttonGo.AddComponent<Image>();
        var outside = new List<int>();
        var onClick = buttonGo.AddComponent<Button>().OnClick;
        if (throughLambda)
        {
            // The closure holds both the panel and the list. Copying has to point the panel at its
            // counterpart in the new hierarchy while the list, which is no part of that hierarchy,
            // stays the same object.
            onClick.AddListener(() =>
            {
                templatePanel.Open();
                outside.Add(1);
            });
        }
        else
        {
            // Here the delegate's target is the panel itself, so that target is what must be
            // switched to the copy.
            onClick.AddListener(templatePanel.Open);
        }

        var copy = EngineObject.Instantiate(template, ui.CanvasObject.Transform);
        ui.Click(Centre);

        // The copy's panel opened once and the template's not at all, so the listener was
        // redirected rather than called for both.
        Assert.Equal(1, copy.GetComponent<Panel>()!.Opened);
        Assert.Equal(0, templatePanel.Opened);
        // Captured values that are not part of the copied objects stay shared.
        Assert.Equal(throughLambda ? 1 : 0, outside.Count);
    }

    [Fact]
    public void An_event_trigger_reports_press_and_release_and_lets_go_when_hidden_mid_press()
    {
        using var ui = new UIFixture();
        var go = ui.Widget("nitro", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        go.AddComponent<Image>();
        var trigger = go.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.PointerDown.AddListener(() => events.Add("down"));
        trigger.PointerUp.AddListener(() => events.Add("up"));
        trigger.PointerClick.AddListener(() => events.Add("click"));

        ui.Click(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, events);

        events.Clear();
        // The pointer still rests on the centre from the click above, so this press needs no new
        // position.
        ui.Input.Press(KeyCode.Mouse0);
        ui.Frames(1);
        Assert.True(trigger.IsHeld);
        // Hiding comes before the mouse release. The trigger must still report "up", or code that
        // reacts to the pair would stay stuck in its pressed state, but an interrupted press must
        // not count as a click.
        go.SetActive(false);
        ui.Input.Release(KeyCode.Mouse0);
        ui.Frames(2);

        Assert.False(trigger.IsHeld);
        Assert.Equal(new[] { "down", "up" }, events);
    }
}
