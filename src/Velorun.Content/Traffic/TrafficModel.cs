using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>One traffic vehicle: its silhouette, size, paints, speed limit and weight.</summary>
public sealed record TrafficModel(
    string Name,
    TrafficShape Shape,
    Vector3 BodySize,
    float WheelRadius,
    Color[] Palette,
    float MaxSpeed,
    float Mass);

/// <summary>The silhouettes traffic is drawn from.</summary>
public enum TrafficShape
{
    Sedan,
    Hatchback,
    Taxi,
    Pickup,
    Van,
    Truck,
    Bus,
}
