namespace Velorun.Engine.Raylib;

/// <summary>
/// Draws over the finished 3D view in window pixels (origin top-left, y down), once a frame, before the screenshot
/// and the buffer swap. The user interface's painter hooks in here through <see cref="RaylibRenderer.Overlays"/>.
/// </summary>
public interface IScreenOverlay
{
    /// <summary>
    /// Called at the start of each frame before any view is drawn, while nothing else is queued for drawing: the place
    /// to draw into textures the overlay shows later in the frame.
    /// </summary>
    void PrepareOverlay()
    {
    }

    void DrawOverlay();
}
