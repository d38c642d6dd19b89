namespace Velorun.Engine;

/// <summary>A renderer that can draw one camera on demand (<see cref="Camera.Render"/>), for example into a render texture.</summary>
public interface ICameraRenderer
{
    void RenderCamera(Camera camera);
}
