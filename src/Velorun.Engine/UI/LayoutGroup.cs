using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Places the active children of its object (a row, a column or a grid) in sibling order before they are hit or
/// drawn. Children are anchored at the top-left corner. With <see cref="FitToContent"/> the object resizes along
/// its growing axis to hold them all (a scroll view's content).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;

    /// <summary>Where the children sit when they take less room than the rectangle.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    public bool FitToContent;

    /// <summary>Positions the children inside the object's laid-out rectangle; returns the rectangle after fitting.</summary>
    internal abstract Rect Arrange(Rect rect);

    protected float InnerWidth(Rect rect) => rect.Width - PaddingLeft - PaddingRight;

    protected float InnerHeight(Rect rect) => rect.Height - PaddingTop - PaddingBottom;

    /// <summary>Share (0, 0.5 or 1) of the spare room put before the children, across x and down y.</summary>
    protected Vector2 AlignmentShare() => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    /// <summary>Puts a child with its top-left corner at (x right, y down) from the rectangle's top-left corner.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.Pivot = new Vector2(0f, 1f);
        child.AnchoredPosition = new Vector2(x, -y);
        child.SizeDelta = size;
    }

    /// <summary>Whether a child takes part: active, with a rectangle.</summary>
    protected static bool IsLaidOut(Transform child) => child.GameObject.ActiveSelf && child is RectTransform;

    /// <summary>Sets the object's width or height, keeping its pivot in place, and returns its new rectangle.</summary>
    protected static Rect Resize(RectTransform self, Rect rect, float? width, float? height)
    {
        var size = self.SizeDelta;
        if (width is { } w)
        {
            size.X += w - rect.Width;
            rect = new Rect(rect.X - (w - rect.Width) * self.Pivot.X, rect.Y, w, rect.Height);
        }
        if (height is { } h)
        {
            size.Y += h - rect.Height;
            rect = new Rect(rect.X, rect.Y - (h - rect.Height) * self.Pivot.Y, rect.Width, h);
        }
        self.SizeDelta = size;
        return rect;
    }
}
