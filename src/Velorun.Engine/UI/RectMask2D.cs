namespace Velorun.Engine;

/// <summary>Clips its children's drawing and pointer hits to its own rectangle (a scroll view's viewport).</summary>
public sealed class RectMask2D : Behaviour
{
}
