using System.Numerics;

namespace Velorun.Engine;

/// <summary>One canvas's drawing pass: the painter and the mapping from canvas units to window pixels.</summary>
internal sealed class UIDrawContext
{
    public IUIPainter Painter = null!;
    public float Scale = 1f;
    public float ScreenHeight;
    public Selectable? Focus;
    public Color FocusColor;

    /// <summary>A canvas rectangle (lower-left, y up) as a painter rectangle (top-left, y down, pixels).</summary>
    public Rect ToScreen(Rect r) => new(r.X * Scale, ScreenHeight - r.YMax * Scale, r.Width * Scale, r.Height * Scale);

    public Vector2 ToScreen(Vector2 p) => new(p.X * Scale, ScreenHeight - p.Y * Scale);
}
