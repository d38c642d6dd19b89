using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// Frames the garage's car in the open space between its panels and lights it well. While the garage's turntable
/// camera is in use the picture is shifted sideways (the lens moves, not the camera, so the orbit still turns about
/// the car), following the camera's glide between the landing and garage poses; the ambient light is raised while
/// the garage stage is drawn, and a world that set its own ambient light meanwhile keeps it.
/// </summary>
public class GarageFraming : Behaviour
{
    public Camera? view;
    public CameraOrbit? orbit;

    /// <summary>Sideways shift of the picture in the garage, as a share of half the screen's width (positive moves the car right).</summary>
    public float shift = 0.16f;

    public Color garageAmbient = new(0.62f, 0.64f, 0.72f);

    /// <summary>The camera's poses on the landing screen and in the garage; the shift follows its glide between them.</summary>
    public Transform? landPose;
    public Transform? garagePose;

    private float current;
    private bool lit;
    private Color savedAmbient;

    public float CurrentShift => current;

    protected override void LateUpdate()
    {
        if (!view.IsAlive())
        {
            return;
        }
        current = shift * GarageShare();
        if (current == 0f)
        {
            view.ResetProjectionMatrix();
        }
        else
        {
            var lens = Matrix4x4.Identity;
            lens.M41 = current;
            view.ProjectionMatrix = Camera.PerspectiveProjection(view.FieldOfView, view.Aspect, view.NearClipPlane, view.FarClipPlane) * lens;
        }
        Light(view.Enabled);
    }

    protected override void OnDisable() => Light(false);

    // 1 in the garage (the turntable camera in use), 0 at the landing pose, and the way along the glide between.
    private float GarageShare()
    {
        if (orbit.IsAlive() && orbit.Enabled)
        {
            return 1f;
        }
        if (!view.IsAlive() || !landPose.IsAlive() || !garagePose.IsAlive())
        {
            return 0f;
        }
        var span = Vector3.Distance(landPose.Position, garagePose.Position);
        return span > 1e-3f ? Math.Clamp(Vector3.Distance(view.Transform.Position, landPose.Position) / span, 0f, 1f) : 0f;
    }

    private void Light(bool on)
    {
        if (on == lit)
        {
            return;
        }
        lit = on;
        if (on)
        {
            savedAmbient = RenderSettings.AmbientLight;
            RenderSettings.AmbientLight = garageAmbient;
        }
        else if (RenderSettings.AmbientLight == garageAmbient)
        {
            RenderSettings.AmbientLight = savedAmbient;
        }
    }
}
