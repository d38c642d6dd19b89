using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The older vehicle spawner: creates the selected vehicle here when the scene has no player yet.</summary>
public class VehicleLoaderSCR : Behaviour
{
    public GameObject?[] Vehicle = Array.Empty<GameObject?>();

    protected override void Awake()
    {
        if (GameObject.FindWithTag("Player").IsAlive())
        {
            return;
        }
        var index = PlayerPrefs.GetInt(LegacyKeys.Vehicle);
        if (index < 0 || index >= Vehicle.Length || !Vehicle[index].IsAlive())
        {
            Log.Error("VehicleLoaderSCR has no vehicle " + index);
            return;
        }
        Instantiate(Vehicle[index]!, Transform.Position, Transform.Rotation);
    }
}
