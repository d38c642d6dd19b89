/*
 * Checks that ScrollArrows shows its back and forward objects just when the list can move that
 * way, and that paging reaches the end. Both tests fill a 600-wide scroll view through Cards, wire
 * two widgets up as arrows and run frames before looking at ActiveSelf. The number of cards
 * decides whether there is anything to scroll.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class ScrollArrowsTests
{
    [Fact]
    public void The_arrows_show_only_while_there_is_more_that_way_and_page_the_list()
    {
        using var ui = new UIFixture();
        var scroll = DefaultControls.CreateScrollView("list", ui.CanvasObject.Transform, new Vector2(600f, 200f));
        Cards(ui, scroll, 5);
        var back = ui.Widget("back", new Vector2(0.5f, 0.5f), new Vector2(-320f, 0f), new Vector2(40f, 100f));
        var forward = ui.Widget("forward", new Vector2(0.5f, 0.5f), new Vector2(320f, 0f), new Vector2(40f, 100f));
        // The component sits on the canvas object rather than on an arrow, so it stays on an
        // active object while the arrows are switched off and on.
        var arrows = ui.CanvasObject.AddComponent<ScrollArrows>();
        arrows.Scroll = scroll;
        arrows.Back = back;
        arrows.Forward = forward;
        ui.Frames(2);
        Assert.False(back.ActiveSelf);
        Assert.True(forward.ActiveSelf);

        // Five cards take 1500 units against a view of 600. The first page must stop short of the
        // end, with both arrows showing, and the second must land on it exactly.
        arrows.ScrollForward();
        ui.Frames(1);
        Assert.True(back.ActiveSelf);
        Assert.True(forward.ActiveSelf);
        arrows.ScrollForward();
        ui.Frames(1);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.False(forward.ActiveSelf);
    }

    [Fact]
    public void A_list_that_fits_its_view_shows_no_arrows()
    {
        using var ui = new UIFixture();
        var scroll = DefaultControls.CreateScrollView("list", ui.CanvasObject.Transform, new Vector2(600f, 200f));
        // Two cards of 300 equal the view's 600, the boundary case: an exact fit must count as
        // nothing to scroll.
        Cards(ui, scroll, 2);
        var back = ui.Widget("back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 100f));
        var forward = ui.Widget("forward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 100f));
        var arrows = ui.CanvasObject.AddComponent<ScrollArrows>();
        (arrows.Scroll, arrows.Back, arrows.Forward) = (scroll, back, forward);
        ui.Frames(2);
        Assert.False(back.ActiveSelf);
        Assert.False(forward.ActiveSelf);
    }

    // Cards 300 units wide in the list's row.
    private static void Cards(UIFixture ui, ScrollRect scroll, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The cards are created at the same position; the layout on the scroll view's content
            // spreads them out, so a frame has to run before the arrows can be judged.
            ui.Widget("card" + i, Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f), scroll.Content);
        }
    }
}
