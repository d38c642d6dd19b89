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

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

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

    /// <summary>
    /// The rectangle in canvas units (lower-left corner, y up) where it is laid out now, found by walking up to the
    /// root canvas. Outside a canvas the window, at a scale of 1, stands in for it.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                return canvas.CanvasRect;
            }
            if (Parent is RectTransform p)
            {
                return ComputeRect(p.Rect);
            }
            return ComputeRect(new Rect(0f, 0f, Screen.Width, Screen.Height));
        }
    }

    /// <summary>
    /// The rectangle in window pixels (origin lower-left, like the mouse), for aiming the pointer at a widget:
    /// <c>input.Click(button.RectTransform.ScreenRect.Center)</c>.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Rect;
            var s = GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>Sets the width and height, keeping the anchors (stretched axes keep their stretch).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = Parent is RectTransform p ? new Vector2(p.Rect.Width, p.Rect.Height) : Vector2.Zero;
        SizeDelta = size - (AnchorMax - AnchorMin) * parentSize;
    }

    /// <summary>This rectangle inside a parent rectangle given in canvas units, with local scale and offset applied.</summary>
    internal Rect ComputeRect(Rect parentRect)
    {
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

    /// <summary>The overlap of two rectangles; zero-sized when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(XMax, other.XMax);
        var y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
