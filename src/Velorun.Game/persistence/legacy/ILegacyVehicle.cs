namespace Velorun.Persistence;

/// <summary>The tuning values of the vehicle package's controller that the older upgrade screen sets.</summary>
public interface ILegacyVehicle
{
    float EnginePower { get; set; }

    float MaxSpeed { get; set; }

    float BrakePower { get; set; }
}
