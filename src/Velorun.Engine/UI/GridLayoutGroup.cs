/*
 * Counts the children that take part, derives columns, rows and the block's extent from that
 * count, then places each child by a running index. Both loops must use the same IsLaidOut test,
 * or the extent and the placed cells disagree. The rect returned is the one left after any resize.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>Children in cells of one size, row by row; fitting to content sets the height.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);

    public Vector2 Spacing;

    /// <summary>Cells per row; 0 puts as many as the width holds.</summary>
    public int ConstraintCount;

    internal override Rect Arrange(Rect rect)
    {
        var t = Transform;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (IsLaidOut(t.GetChild(i)))
            {
                count++;
            }
        }
        // A row of n cells has n - 1 gaps, so one spacing is added to the width: 320 wide with
        // cells of 100 and spacing 10 gives 330 / 110 = 3.
        var columns = ConstraintCount > 0
            ? ConstraintCount
            : Math.Max(1, (int)MathF.Floor((InnerWidth(rect) + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows.
        var rows = (count + columns - 1) / columns;
        var extent = new Vector2(usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X,
            rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        if (FitToContent)
        {
            // Must precede the offsets, which measure the resized rect.
            rect = Resize((RectTransform)t, rect, null, extent.Y + PaddingTop + PaddingBottom);
        }
        var share = AlignmentShare();
        var ox = PaddingLeft + (InnerWidth(rect) - extent.X) * share.X;
        var oy = PaddingTop + (InnerHeight(rect) - extent.Y) * share.Y;
        var index = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!IsLaidOut(t.GetChild(i)))
            {
                continue;
            }
            var col = index % columns;
            var row = index / columns;
            Place((RectTransform)t.GetChild(i), ox + col * (CellSize.X + Spacing.X), oy + row * (CellSize.Y + Spacing.Y), CellSize);
            index++;
        }
        return rect;
    }
}
