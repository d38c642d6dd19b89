using System.Numerics;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>One catalogue car: its price and driving range from the configuration, and its look.</summary>
public sealed record CarSpec(CarRules Rules, CarLook Look)
{
    public string Name => Rules.name;
    public int Price => Rules.price;
    public Vector2 Acceleration => Rules.acceleration;
    public Vector2 MaxSpeed => Rules.maxSpeed;
    public Vector2 NitroSpeed => Rules.nitroSpeed;
    public Vector2 Resistance => Rules.resistance;
    public int MaxLevel => Rules.maxLevel;
    public Color Paint => Look.Paint;
    public Color Trim => Look.Trim;
    public Color RimColor => Look.RimColor;
    public Vector3 BodySize => Look.BodySize;
    public Vector3 CabinSize => Look.CabinSize;
    public float CabinOffset => Look.CabinOffset;
    public float WheelRadius => Look.WheelRadius;
    public CarShape Shape => Look.Shape;
}

/// <summary>How a catalogue car is drawn: paint, trim and rims, body and cabin, wheels and silhouette.</summary>
public sealed record CarLook(
    Color Paint,
    Color Trim,
    Color RimColor,
    Vector3 BodySize,
    Vector3 CabinSize,
    float CabinOffset,
    float WheelRadius,
    CarShape Shape);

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
