using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The free-drive car's views: one camera object active at a time, the next one on request.</summary>
public class VehicleCameraSwitcher : Behaviour, IVehicleCameraSwitcher
{
    public GameObject[] cameras = Array.Empty<GameObject>();

    private int current;

    public int CurrentIndex => current;

    public bool SwitchLocked { get; set; }

    protected override void Start() => EnableOnly(current);

    /// <summary>Moves to the next view, round and round; nothing while a zone holds the view.</summary>
    public void NextCamera()
    {
        if (SwitchLocked || cameras.Length == 0)
        {
            return;
        }
        EnableOnly((current + 1) % cameras.Length);
    }

    public void EnableOnly(int index)
    {
        if (cameras.Length == 0)
        {
            return;
        }
        current = Math.Clamp(index, 0, cameras.Length - 1);
        for (var i = 0; i < cameras.Length; i++)
        {
            if (cameras[i].IsAlive())
            {
                cameras[i].SetActive(i == current);
            }
        }
    }
}
