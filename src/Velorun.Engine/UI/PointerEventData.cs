using System.Numerics;

namespace Velorun.Engine;

/// <summary>The pointer as the handlers see it. The mouse is pointer 0; positions are window pixels, origin lower-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost widget under the pointer this frame.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler), null once a drag took it over.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that will be clicked if the press ends over it.</summary>
    public GameObject? PointerClick { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the press turned into a drag of another object.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The pointer's position in the canvas units of a widget's canvas.</summary>
    public Vector2 CanvasPosition(Component widget)
    {
        var canvas = widget.GetComponentInParent<Canvas>();
        return canvas is null ? Position : canvas.RootCanvas.ScreenToCanvasPoint(Position);
    }
}
