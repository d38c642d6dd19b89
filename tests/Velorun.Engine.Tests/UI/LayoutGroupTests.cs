/*
 * Checks where the row, column and grid layout groups put their children and how they resize their
 * own box. A test builds a box with children through Box, adds and configures one group, runs a
 * frame so that the layout is applied, then reads Rect. These rectangles are in canvas units with
 * y going up, so the box's top edge is at 400 and expected y values are counted down from there.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class LayoutGroupTests
{
    // A 600x300 box with its lower-left corner at canvas (100, 100); children of the given sizes.
    private static (GameObject Box, RectTransform[] Children) Box(UIFixture ui, params Vector2[] sizes)
    {
        var box = ui.Widget("box", Vector2.Zero, new Vector2(100f, 100f), new Vector2(600f, 300f));
        box.RectTransform!.Pivot = Vector2.Zero;
        var children = new RectTransform[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            // Children start at position zero, so a place other than the box's corner in a test's
            // result comes from the layout group.
            children[i] = ui.Widget("c" + i, Vector2.Zero, Vector2.Zero, sizes[i], box.Transform).RectTransform!;
        }
        return (box, children);
    }

    [Fact]
    public void A_row_places_active_children_left_to_right_after_the_padding_and_skips_inactive_ones()
    {
        using var ui = new UIFixture();
        var (box, c) = Box(ui, new Vector2(100f, 50f), new Vector2(80f, 40f), new Vector2(60f, 60f));
        var row = box.AddComponent<HorizontalLayoutGroup>();
        row.PaddingLeft = 10f;
        row.PaddingTop = 20f;
        row.Spacing = 5f;
        c[1].GameObject.SetActive(false);

        ui.Frames(1);

        // The first card starts at 100 + 10. The third follows at 110 + 100 + 5 = 215, so the
        // inactive child takes up neither its width nor a gap. Both hang from the same top line,
        // 20 below the box's top.
        Assert.Equal(new Rect(110f, 400f - 20f - 50f, 100f, 50f), c[0].Rect);
        Assert.Equal(new Rect(215f, 400f - 20f - 60f, 60f, 60f), c[2].Rect);
    }

    [Fact]
    public void A_centred_column_stacks_children_top_down_in_the_middle()
    {
        using var ui = new UIFixture();
        var (box, c) = Box(ui, new Vector2(200f, 50f), new Vector2(100f, 50f));
        var column = box.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.Spacing = 10f;

        ui.Frames(1);

        // The block is 110 high in a 300 box: 95 above it.
        Assert.Equal(new Rect(300f, 400f - 95f - 50f, 200f, 50f), c[0].Rect);
        // Children are centred one by one across the box: 100 + (600 - 100) / 2 = 350 here,
        // against 300 for the wider one.
        Assert.Equal(new Rect(350f, 400f - 95f - 110f, 100f, 50f), c[1].Rect);
    }

    [Fact]
    public void Fitting_to_content_makes_a_row_as_wide_as_its_children_for_a_scroll_view()
    {
        using var ui = new UIFixture();
        var (box, _) = Box(ui, new Vector2(100f, 50f), new Vector2(100f, 50f), new Vector2(100f, 50f));
        var row = box.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.PaddingLeft = row.PaddingRight = 10f;
        row.FitToContent = true;

        ui.Frames(1);

        // Three children of 100, two gaps of 20 and 10 of padding at both ends make 360. The left
        // edge stays at 100 because the box's pivot is there.
        Assert.Equal(360f, box.RectTransform!.Rect.Width, 3);
        Assert.Equal(100f, box.RectTransform.Rect.X, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_the_given_column_count_and_fits_its_height()
    {
        using var ui = new UIFixture();
        var (box, c) = Box(ui, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        var grid = box.AddComponent<GridLayoutGroup>();
        // The cell size replaces the children's own 1 by 1 size.
        grid.CellSize = new Vector2(50f, 40f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.ConstraintCount = 3;
        grid.FitToContent = true;

        ui.Frames(1);

        // Five cells in three columns need two rows: 40 + 5 + 40 = 85. With the pivot at the
        // bottom the box keeps its lower edge at 100, so its top drops to 185 and the second row
        // rests on 100.
        Assert.Equal(85f, box.RectTransform!.Rect.Height, 3);
        Assert.Equal(new Rect(100f + 60f, 100f + 85f - 40f, 50f, 40f), c[1].Rect);
        Assert.Equal(new Rect(100f + 60f, 100f, 50f, 40f), c[4].Rect);
    }
}
