/*
 * Checks that an open Modal keeps clicks and key presses from what lies outside it, and that
 * closing it lets them through again. Setup builds the shared scene: a popup with a back button,
 * and another button on a canvas sorted above it. Tests feed input through the fixture, run frames
 * so that it is handled, then compare the click counters or the keys a KeyProbe saw. The dropdown
 * test builds its own scene, because there the list itself becomes the modal.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class ModalTests
{
    /// <summary>
    /// The middle of the 1280 by 720 canvas, where the popup and its ok button sit.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    // A button behind a popup on a canvas drawn above the popup's canvas: the worst case for routing.
    private sealed class Setup : IDisposable
    {
        public readonly UIFixture Ui = new();
        public readonly Button Behind;
        public readonly UIFixture.Counter BehindClicks;
        public readonly GameObject Popup;
        public readonly Button Ok;
        public readonly UIFixture.Counter OkClicks;

        public Setup()
        {
            var above = GameObject.CreateUI("above");
            above.AddComponent<Canvas>().SortingOrder = 5;
            (Behind, BehindClicks) = Ui.AddButton("behind", new Vector2(300f, 0f), new Vector2(100f, 100f), above.Transform);
            // The popup covers x 440 to 840, while the other button spans 890 to 990. Clicks on
            // that button therefore fall outside the popup's rectangle, and its blocking has to
            // reach beyond its own area.
            Popup = Ui.Widget("popup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
            Popup.AddComponent<Modal>();
            (Ok, OkClicks) = Ui.AddButton("ok", Vector2.Zero, new Vector2(120f, 60f), Popup.Transform);
            Ok.IsBack = true;
            // A frame passes with the popup open before a test sends input.
            Ui.Frames(1);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void An_open_popup_takes_every_click_and_closing_it_gives_them_back()
    {
        using var s = new Setup();
        s.Ui.Click(Centre + new Vector2(300f, 0f));
        Assert.Equal(0, s.BehindClicks.Count);
        // The pointer is over no part of the popup here, yet it still counts as being over the UI,
        // so game code that asks will leave the click alone.
        Assert.True(Input.PointerOverUI);

        s.Ui.Click(Centre);
        Assert.Equal(1, s.OkClicks.Count);

        s.Popup.SetActive(false);
        s.Ui.Frames(1);
        s.Ui.Click(Centre + new Vector2(300f, 0f));
        Assert.Equal(1, s.BehindClicks.Count);
    }

    [Fact]
    public void While_a_popup_is_open_no_key_press_reaches_the_game_but_the_window_keys_do()
    {
        using var s = new Setup();
        var seen = new List<KeyCode>();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        probe.Seen = seen;
        s.Ui.Input.Tap(KeyCode.P);
        s.Ui.Frames(1);
        s.Ui.Input.Tap(KeyCode.F11);
        s.Ui.Frames(2);
        // Comparing the whole list shows that P was withheld and also that one tap is reported
        // once, although two frames ran.
        Assert.Equal(new[] { KeyCode.F11 }, seen);

        s.Popup.SetActive(false);
        s.Ui.Frames(1);
        s.Ui.Input.Tap(KeyCode.P);
        s.Ui.Frames(2);
        Assert.Equal(new[] { KeyCode.F11, KeyCode.P }, seen);
    }

    /// <summary>
    /// Escape and JoystickButton1 work without being listed in AlsoBack; P works because the test
    /// adds it there; Q is in neither set and does nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, 1)]
    [InlineData(KeyCode.JoystickButton1, 1)]
    [InlineData(KeyCode.P, 1)]
    [InlineData(KeyCode.Q, 0)]
    public void Esc_B_or_the_popups_own_back_keys_press_its_back_button_and_not_one_behind_it(KeyCode key, int clicks)
    {
        using var s = new Setup();
        // Both buttons now answer to back keys, so the zero count below shows that the modal
        // decides which one is pressed.
        s.Behind.IsBack = true;
        s.Popup.GetComponent<Modal>()!.AlsoBack = new[] { KeyCode.P };
        s.Ui.Input.Tap(key);
        s.Ui.Frames(2);
        Assert.Equal(clicks, s.OkClicks.Count);
        Assert.Equal(0, s.BehindClicks.Count);
    }

    [Fact]
    public void An_open_dropdown_list_is_a_popup_of_its_own_that_Esc_closes()
    {
        using var ui = new UIFixture();
        var dropdown = DefaultControls.CreateDropdown("d", ui.CanvasObject.Transform, new[] { "a", "b", "c" }, new Vector2(200f, 40f), Vector2.Zero);
        var (_, behind) = ui.AddButton("behind", new Vector2(0f, -60f), new Vector2(200f, 30f));
        ui.Frames(1);
        dropdown.Show();
        ui.Frames(1);
        Assert.NotNull(EventSystem.Current!.TopModal);

        ui.Input.Tap(KeyCode.Escape);
        ui.Frames(2);
        Assert.False(dropdown.IsExpanded);
        // Closing with Esc leaves the selected option as it was.
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(0, behind.Count);
        Assert.Null(EventSystem.Current!.TopModal);
    }

    /// <summary>
    /// Stands in for game code: it polls Input.GetKeyDown in Update, so it sees just what the
    /// engine lets through to ordinary behaviours.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public List<KeyCode> Seen = new();

        protected override void Update()
        {
            foreach (var key in new[] { KeyCode.P, KeyCode.F11 })
            {
                if (Input.GetKeyDown(key))
                {
                    Seen.Add(key);
                }
            }
        }
    }
}
