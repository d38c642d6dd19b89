/*
 * Checks that the controls built by DefaultControls work without further wiring: a button and a
 * toggle react to clicks on their labels, and a scroll view sizes its content to its cards. Each
 * test creates a control on a UIFixture canvas, drives it by a click or a scroll position, and
 * reads the resulting state.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class DefaultControlsTests
{
    [Fact]
    public void A_ready_made_button_is_clicked_through_its_label()
    {
        using var ui = new UIFixture();
        var button = DefaultControls.CreateButton("play", ui.CanvasObject.Transform, "PLAY", new Vector2(200f, 60f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(640f, 360f));

        Assert.Equal(1, clicks);
        Assert.Equal("PLAY", button.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void A_ready_made_toggle_flips_when_its_label_is_clicked()
    {
        using var ui = new UIFixture();
        var toggle = DefaultControls.CreateToggle("fps", ui.CanvasObject.Transform, "Show FPS", new Vector2(300f, 40f));

        // The 300-unit toggle is centred at x = 640 and ends at 790, so 740 falls on its
        // right-hand part, over the label.
        ui.Click(new Vector2(740f, 360f));

        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_ready_made_scroll_view_fits_its_content_to_the_cards_and_scrolls_over_them()
    {
        using var ui = new UIFixture();
        var scroll = DefaultControls.CreateScrollView("worlds", ui.CanvasObject.Transform, new Vector2(500f, 160f));
        scroll.Content!.GetComponent<HorizontalLayoutGroup>()!.Spacing = 20f;
        for (var i = 0; i < 5; i++)
        {
            DefaultControls.CreatePanel("card" + i, scroll.Content, new Vector2(140f, 140f));
        }
        ui.Frames(1);

        scroll.HorizontalNormalizedPosition = 1f;

        Assert.Equal(5 * 140f + 4 * 20f, scroll.Content.Rect.Width, 3);
        // Position 1 shows the far right end: the content is 780 wide in a 500-wide view, so it
        // moves left by the 280 that do not fit.
        Assert.Equal(-(780f - 500f), scroll.Content.AnchoredPosition.X, 3);
    }
}
