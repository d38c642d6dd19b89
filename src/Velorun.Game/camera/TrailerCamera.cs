/*
 * Selects one camera and sets the switch lock while a collider tagged Player is in the trigger,
 * using the manager settled in Start.
 */
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>A trigger zone that hands the view to one camera of the vehicle package while the player is inside.</summary>
public class TrailerCamera : Behaviour
{
    public IVehicleCameraSwitcher? manager;
    public int cameraIndex;
    public GameObject? helpArrow;
    public GameObject? checkPoints;

    protected override void Start()
    {
        if (checkPoints.IsAlive())
        {
            checkPoints.SetActive(false);
        }
        if (manager is null)
        {
            // Without an assigned manager, the first behaviour found that implements the interface
            // serves; if none does, both trigger handlers return early.
            var behaviours = FindObjectsOfType<Behaviour>();
            for (var i = 0; i < behaviours.Count && manager is null; i++)
            {
                manager = behaviours[i] as IVehicleCameraSwitcher;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || manager is null)
        {
            return;
        }
        manager.EnableOnly(cameraIndex);
        manager.SwitchLocked = true;
        if (checkPoints.IsAlive())
        {
            checkPoints.SetActive(true);
        }
        // The first entry destroys the arrow, so later entries skip this.
        if (helpArrow.IsAlive())
        {
            Destroy(helpArrow);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Player") || manager is null)
        {
            return;
        }
        // Leaving selects camera 0, whichever was active before entry; the checkpoints stay shown.
        manager.EnableOnly(0);
        manager.SwitchLocked = false;
    }
}
