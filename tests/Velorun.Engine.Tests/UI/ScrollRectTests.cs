/*
 * Checks how a horizontal ScrollRect moves its content by drag, wheel, inertia and direct
 * assignment, and how it treats widgets inside the view. Strip builds the view and its content;
 * tests then send input through the fixture and read the content's AnchoredPosition.X. That value
 * is 0 at the start of the list and falls to minus the travel, content width less the viewport's
 * 400, at the end. HorizontalNormalizedPosition gives the same place as a share from 0 to 1.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400x200 viewport centred on the canvas (x 440..840) holding a row of content, anchored at its left edge.
    private static (ScrollRect Scroll, RectTransform Content) Strip(UIFixture ui, float contentWidth)
    {
        var view = ui.Widget("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("content", view.Transform).RectTransform!;
        // Anchors on the left edge at full height, with the pivot on the left, make
        // AnchoredPosition.X the distance between the left edges of content and viewport. The zero
        // height in SizeDelta then means exactly as tall as the viewport.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(contentWidth, 0f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// A width of 1000 leaves 600 of travel. Dragging by -150 moves the content the full 150, which
    /// is 150 / 600 = 0.25; the 2000 unit drags are stopped at either end.
    /// </summary>
    [Theory]
    [InlineData(-2000f, -600f, 1f)]
    [InlineData(2000f, 0f, 0f)]
    [InlineData(-150f, -150f, 0.25f)]
    public void Dragging_moves_the_content_but_never_past_the_viewport_edges(float dragBy, float expectedX, float expectedNormalized)
    {
        using var ui = new UIFixture();
        var (scroll, content) = Strip(ui, 1000f);
        // Without this the content could glide on after release and miss the expected position.
        scroll.Inertia = false;

        ui.Drag(new Vector2(640f, 360f), new Vector2(640f + dragBy, 360f), steps: 20);

        Assert.Equal(expectedX, content.AnchoredPosition.X, 2);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(expectedNormalized, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_narrower_than_the_viewport_stays_at_the_left_edge()
    {
        using var ui = new UIFixture();
        var (_, content) = Strip(ui, 300f);

        // The 300 wide content has no travel in a 400 wide view, so a drag of 100 to the left must
        // leave it in place.
        ui.Drag(new Vector2(640f, 360f), new Vector2(540f, 360f));

        Assert.Equal(0f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_wheel_scrolls_a_horizontal_view_sideways_and_stops_at_the_end()
    {
        using var ui = new UIFixture();
        var (scroll, content) = Strip(ui, 1000f);
        ui.Input.MousePosition = new Vector2(640f, 360f);

        ui.Input.Scroll(new Vector2(0f, -2f));
        ui.Frames(1);
        // Two wheel units move the content by 80, so one is worth 40. The next scroll of 100 units
        // asks for far more than the 600 of travel and stops at the end.
        Assert.Equal(-80f, content.AnchoredPosition.X, 3);

        ui.Input.Scroll(new Vector2(0f, -100f));
        ui.Frames(1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_released_drag_glides_on_slowing_down_and_stops_at_the_edge()
    {
        using var ui = new UIFixture();
        var (scroll, content) = Strip(ui, 3000f);

        ui.Drag(new Vector2(800f, 360f), new Vector2(500f, 360f), steps: 5);
        var released = content.AnchoredPosition.X;
        ui.Frames(5);
        var gliding = content.AnchoredPosition.X;
        // Long enough for the glide to die out, so that the velocity can be compared with exact
        // zero.
        ui.Frames(600);

        Assert.True(gliding < released, "the content should keep moving after release");
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The limit is 3000 - 400 = 2600, with a little room for rounding.
        Assert.True(content.AnchoredPosition.X >= -2600f - 0.01f);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_to_that_share_of_its_travel()
    {
        using var ui = new UIFixture();
        var (scroll, content) = Strip(ui, 1000f);

        // The setter takes effect at once, with no frame needed: half of the 600 travel is -300. A
        // value of 7 is held to 1.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-300f, content.AnchoredPosition.X, 3);

        scroll.HorizontalNormalizedPosition = 7f;
        Assert.Equal(-600f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_view_scrolls_and_does_not_click_it()
    {
        using var ui = new UIFixture();
        var (_, content) = Strip(ui, 1000f);
        var (_, clicks) = ui.AddButton("item", Vector2.Zero, new Vector2(100f, 100f), content);
        // AddButton counts from the centre, so the button is anchored again to the content's left
        // edge. Its middle then lies at 440 + 100 = 540 on screen, where the drag starts.
        content.GameObject.Transform.GetChild(0).GameObject.RectTransform!.SetAnchor(new Vector2(0f, 0.5f));
        content.GameObject.Transform.GetChild(0).GameObject.RectTransform!.AnchoredPosition = new Vector2(100f, 0f);

        // The button travels with the content, so the release may well happen over the same button
        // that was pressed. The movement itself has to cancel the click.
        ui.Drag(new Vector2(540f, 360f), new Vector2(500f, 360f), steps: 4);
        Assert.Equal(0, clicks.Count);
        Assert.NotEqual(0f, content.AnchoredPosition.X);

        // The button has moved with the content, so its offset is added to find it again. This
        // plain click shows that the cancelled one left the button usable.
        ui.Click(new Vector2(540f + content.AnchoredPosition.X, 360f));
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Widgets_scrolled_out_of_the_viewport_are_clipped_and_cannot_be_clicked()
    {
        using var ui = new UIFixture();
        var (_, content) = Strip(ui, 1000f);
        var (button, clicks) = ui.AddButton("far", Vector2.Zero, new Vector2(100f, 100f), content);
        button.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 0.5f));
        button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(700f, 0f);

        // The item lies at x 1090..1190 on screen, right of the viewport's 840.
        ui.Click(new Vector2(1140f, 360f));

        Assert.Equal(0, clicks.Count);
        // One scissor is pushed, equal to the viewport: its top edge at canvas y 460 becomes
        // painter y 720 - 460 = 260.
        Assert.Equal(new Rect(440f, 260f, 400f, 200f), Assert.Single(ui.Draw().Scissors));
    }
}
