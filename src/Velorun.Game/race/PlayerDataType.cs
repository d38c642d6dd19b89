namespace Velorun.Race;

/// <summary>The car's five upgradeable driving values.</summary>
public enum PlayerDataType
{
    MaxAcceleration = 0,
    MaxSpeed = 1,
    MaxResistance = 2,
    MaxNitroSpeed = 3,
    MaxGrip = 4,
}
