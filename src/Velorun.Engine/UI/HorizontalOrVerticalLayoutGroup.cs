/*
 * Lays children out in two passes: the first sums their sizes along the main axis, the second
 * moves a cursor from the aligned start and places each one. IsVertical, supplied by the subclass,
 * picks whether Y or X is the main axis. Both passes skip the same children through IsLaidOut, so
 * the sum matches what is placed.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>Children one after another along one axis, each at its own size, <see cref="Spacing"/> apart.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;

    /// <summary>Stretches every child across the other axis (a row's children take its height).</summary>
    public bool ExpandChildCrossSize;

    protected abstract bool IsVertical { get; }

    internal override Rect Arrange(Rect rect)
    {
        var t = Transform;
        var vertical = IsVertical;
        var main = 0f;
        var cross = 0f;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (IsLaidOut(t.GetChild(i)))
            {
                var size = ((RectTransform)t.GetChild(i)).SizeDelta;
                main += vertical ? size.Y : size.X;
                cross = MathF.Max(cross, vertical ? size.X : size.Y);
                count++;
            }
        }
        // Three children of 20 with Spacing 5 give 60 + 10 = 70; the Max stops an empty group from
        // subtracting a gap.
        main += Spacing * Math.Max(0, count - 1);
        if (FitToContent)
        {
            rect = vertical
                ? Resize((RectTransform)t, rect, null, main + PaddingTop + PaddingBottom)
                : Resize((RectTransform)t, rect, main + PaddingLeft + PaddingRight, null);
        }
        var share = AlignmentShare();
        var innerW = InnerWidth(rect);
        var innerH = InnerHeight(rect);
        // Leftover space is divided by the share: inner height 100, content 70 and share 0.5 start
        // the cursor 15 past the padding.
        var cursor = vertical ? PaddingTop + (innerH - main) * share.Y : PaddingLeft + (innerW - main) * share.X;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (!IsLaidOut(t.GetChild(i)))
            {
                continue;
            }
            var child = (RectTransform)t.GetChild(i);
            var size = child.SizeDelta;
            // Replaces only the cross size, so the sum above still holds and the cross-axis offset
            // below becomes just the padding.
            if (ExpandChildCrossSize)
            {
                size = vertical ? new Vector2(innerW, size.Y) : new Vector2(size.X, innerH);
            }
            if (vertical)
            {
                Place(child, PaddingLeft + (innerW - size.X) * share.X, cursor, size);
                cursor += size.Y + Spacing;
            }
            else
            {
                Place(child, cursor, PaddingTop + (innerH - size.Y) * share.Y, size);
                cursor += size.X + Spacing;
            }
        }
        return rect;
    }
}
