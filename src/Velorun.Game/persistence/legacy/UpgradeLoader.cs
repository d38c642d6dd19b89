using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>Gives the older vehicle the engine power, top speed and brake power of its bought upgrade steps.</summary>
public class UpgradeLoader : Behaviour
{
    public float[] enginePower = Array.Empty<float>();
    public float[] maxSpeed = Array.Empty<float>();
    public float[] brakeUpgrade = Array.Empty<float>();

    protected override void Start()
    {
        var scene = GameHost.Current?.Scenes.ActiveSceneName ?? "";
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene.Contains("Menu", StringComparison.Ordinal))
        {
            return;
        }
        var vehicle = GetComponent<ILegacyVehicle>();
        if (vehicle is null)
        {
            return;
        }
        var car = LegacyKeys.SelectedCar();
        vehicle.EnginePower = Step(enginePower, LegacyKeys.Engine + car);
        vehicle.MaxSpeed = Step(maxSpeed, LegacyKeys.Speed + car);
        vehicle.BrakePower = Step(brakeUpgrade, LegacyKeys.Brake + car);
    }

    // A stored step past the table (a damaged or newer save) takes the nearest step there is.
    private static float Step(float[] table, string key)
    {
        if (table.Length == 0)
        {
            return 0f;
        }
        return table[Math.Clamp(PlayerPrefs.GetInt(key), 0, table.Length - 1)];
    }
}
