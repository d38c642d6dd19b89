/*
 * Holds the fixed table of traffic vehicles, built once when the class is first used and shared by
 * its readers. Each entry gives a name, a shape, a size vector, its paints and further figures for
 * that model, and the private helper turns the hex paint values into engine colours during that
 * setup.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The traffic of every world: family cars, a taxi, a pickup, a van, a lorry and a bus.</summary>
public static class TrafficModels
{
    /// <summary>
    /// Only the reference is readonly: writing to an element would change the table for all its
    /// readers.
    /// </summary>
    public static readonly TrafficModel[] All =
    {
        new("Sedan", TrafficShape.Sedan, new Vector3(1.86f, 1.42f, 4.6f), 0.36f,
            Palette(0xB8BEC6, 0x1F4E8C, 0x202226, 0xE9E9E4, 0x8E1B1B), 150f, 1300f),
        new("Hatchback", TrafficShape.Hatchback, new Vector3(1.76f, 1.5f, 3.9f), 0.33f,
            Palette(0xF2C230, 0x3F9B4A, 0xE2702A, 0x7FB6DE), 135f, 1100f),
        new("Taxi", TrafficShape.Taxi, new Vector3(1.86f, 1.48f, 4.7f), 0.36f,
            Palette(0xF5C518, 0xF0B400), 140f, 1350f),
        new("Pickup", TrafficShape.Pickup, new Vector3(2.0f, 1.8f, 5.3f), 0.42f,
            Palette(0x6A2C2C, 0x2F4F3A, 0xC9C2B0, 0x2B3A55), 130f, 1800f),
        new("Van", TrafficShape.Van, new Vector3(2.05f, 2.35f, 5.2f), 0.38f,
            Palette(0xF1F1EE, 0x9AA1A8, 0x24406E), 120f, 2000f),
        new("Truck", TrafficShape.Truck, new Vector3(2.5f, 3.6f, 9.8f), 0.5f,
            Palette(0xB3261E, 0x1E5AA8, 0x2E7D32, 0xE0A800), 100f, 2600f),
        new("Bus", TrafficShape.Bus, new Vector3(2.55f, 3.1f, 11.8f), 0.5f,
            Palette(0xE8731C, 0x1D6FB8, 0x3A8F3A), 95f, 2600f),
    };

    /// <summary>
    /// Keeps the order and count of its arguments, so the Sedan gets five paints and the Taxi two.
    /// </summary>
    private static Color[] Palette(params uint[] colours)
    {
        var result = new Color[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            result[i] = Color.FromHex(colours[i]);
        }
        return result;
    }
}
