using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>What makes one catalogue car: its look, its price and its driving range from first to last upgrade.</summary>
public sealed record CarSpec(
    string Name,
    int Price,
    Color Paint,
    Color Trim,
    Color RimColor,
    Vector3 BodySize,
    Vector3 CabinSize,
    float CabinOffset,
    float WheelRadius,
    CarShape Shape,
    Vector2 Acceleration,
    Vector2 MaxSpeed,
    Vector2 NitroSpeed,
    Vector2 Resistance,
    int MaxLevel);

/// <summary>The silhouettes the catalogue is drawn from.</summary>
public enum CarShape
{
    Hatch,
    Sedan,
    Coupe,
    Muscle,
    Wedge,
    Racer,
}
