using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// Frames the garage's car in the open space between its panels and lights it well. While the garage's turntable
/// camera is in use the picture is shifted sideways (the lens moves, not the camera, so the orbit still turns about
/// the car) and the ambient light is raised; both ease back when the garage is left, and a world that set its own
/// ambient light meanwhile keeps it.
/// </summary>
public class GarageFraming : Behaviour
{
    public Camera? view;
    public CameraOrbit? orbit;

    /// <summary>Sideways shift of the picture in the garage, as a share of half the screen's width (positive moves the car right).</summary>
    public float shift = 0.16f;

    public Color garageAmbient = new(0.62f, 0.64f, 0.72f);

    /// <summary>Seconds for about two thirds of the easing.</summary>
    public float easeTime = 0.25f;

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
        var inGarage = orbit.IsAlive() && orbit.Enabled && view.Enabled;
        var goal = inGarage ? shift : 0f;
        current += (goal - current) * (1f - MathF.Exp(-Time.UnscaledDeltaTime / MathF.Max(easeTime, 1e-3f)));
        if (MathF.Abs(current) < 1e-4f && goal == 0f)
        {
            current = 0f;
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
