namespace Velorun.Engine.Raylib;

/// <summary>
/// Draws over the finished 3D view in window pixels (origin top-left, y down), once a frame, before the screenshot
/// and the buffer swap. The user interface's painter hooks in here through <see cref="RaylibRenderer.Overlays"/>.
/// </summary>
public interface IScreenOverlay
{
    void DrawOverlay();
}
