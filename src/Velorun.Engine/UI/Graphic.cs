using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Base of everything the user interface draws: a colour, and whether it catches the pointer. Drawn in the
/// canvas's depth-first order, so later siblings and children draw over earlier ones and catch the pointer first.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Catches pointer events; off lets them through to whatever lies below.</summary>
    public bool RaycastTarget = true;

    // Set by a selectable's colour transition and by a toggle's check mark; multiplied into the colour when drawn.
    internal Color stateTint = Color.White;
    internal float visibleAlpha = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The root canvas this graphic is drawn in, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Draws the graphic into its rectangle (canvas units), faded by the enclosing groups' alpha.</summary>
    internal abstract void Paint(UIDrawContext context, Rect rect, float alpha);

    /// <summary>True when a point in canvas units hits the graphic laid out at <paramref name="rect"/>.</summary>
    internal virtual bool Raycast(Vector2 canvasPoint, Rect rect) => rect.Contains(canvasPoint);

    internal Color DrawColor(Color color, float alpha) =>
        new(color.R * stateTint.R, color.G * stateTint.G, color.B * stateTint.B, color.A * stateTint.A * alpha * visibleAlpha);
}
