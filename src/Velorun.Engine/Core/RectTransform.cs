using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// The transform of a user-interface widget: a rectangle anchored inside its parent's rectangle.
/// Units are canvas pixels, y up; the canvas scales them to the window.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches to fill the parent, inset by a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>The rectangle (x, y of the lower-left corner, width, height) in the parent's rectangle space.</summary>
    public Rect GetLocalRect(Rect parentRect)
    {
        var min = new Vector2(parentRect.X + parentRect.Width * AnchorMin.X, parentRect.Y + parentRect.Height * AnchorMin.Y);
        var max = new Vector2(parentRect.X + parentRect.Width * AnchorMax.X, parentRect.Y + parentRect.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var anchorRef = min + (max - min) * Pivot;
        var pos = anchorRef + AnchoredPosition - size * Pivot;
        return new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas space, found by walking up to the canvas root.</summary>
    public Rect GetCanvasRect(Rect canvasRect)
    {
        var p = Parent as RectTransform;
        var parentRect = p is null ? canvasRect : p.GetCanvasRect(canvasRect);
        var r = GetLocalRect(parentRect);
        var scale = LocalScale;
        if (scale.X != 1f || scale.Y != 1f)
        {
            var cx = r.X + r.Width * Pivot.X;
            var cy = r.Y + r.Height * Pivot.Y;
            r = new Rect(cx - (cx - r.X) * scale.X, cy - (cy - r.Y) * scale.Y, r.Width * scale.X, r.Height * scale.Y);
        }
        var lp = LocalPosition;
        if (lp.X != 0f || lp.Y != 0f)
        {
            r = new Rect(r.X + lp.X, r.Y + lp.Y, r.Width, r.Height);
        }
        return r;
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform rt)
        {
            AnchorMin = rt.AnchorMin;
            AnchorMax = rt.AnchorMax;
            Pivot = rt.Pivot;
            AnchoredPosition = rt.AnchoredPosition;
            SizeDelta = rt.SizeDelta;
        }
    }
}

/// <summary>An axis-aligned rectangle: lower-left corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
