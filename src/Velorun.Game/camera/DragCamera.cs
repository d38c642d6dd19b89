/*
 * Start runs a single search for the camera, and EnableDrag then passes its state on to canDrag;
 * calls made while there is no live camera do nothing.
 */
using System.Collections;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Switches the dragging of the scene's touch orbit camera on and off (from buttons).</summary>
public class DragCamera : Behaviour
{
    public const string ORBIT_CAMERA_NAME = "Camera-4-Orbit";

    public CameraMove? cm;

    protected override void Start() => StartCoroutine(FindCamera());

    private IEnumerator FindCamera()
    {
        // Waiting out the frame lets a camera created during it be found.
        yield return WaitForEndOfFrame.Instance;
        if (!cm.IsAlive())
        {
            cm = GameObject.Find(ORBIT_CAMERA_NAME)?.GetComponent<CameraMove>();
        }
        if (!cm.IsAlive())
        {
            Enabled = false;
        }
    }

    public void EnableDrag(bool state)
    {
        if (cm.IsAlive())
        {
            cm.canDrag = state;
        }
    }
}
