/*
 * Builds one rim mesh by layering coloured discs and bars around the X axis, which is the wheel's
 * axle. Radii and bar lengths scale with the wheel radius, while widths along the axle are fixed.
 * Parts meant to be seen over the disc are made wider than it, so they stand out from both faces
 * and one mesh serves left and right wheels.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The four rim designs: classic three-bar in the car's rim colour, silver five-spoke, chrome deep dish with a red
/// cap, and a gold turbine. Each is a disc a little larger and wider than the wheel's own hub, so it covers it.
/// </summary>
public static class RimDesigns
{
    /// <summary>
    /// A new design needs a case in Build, an entry in Names and a higher COUNT, which also sets
    /// how many rim sets CarPreviewBuilder makes.
    /// </summary>
    public const int COUNT = 4;
    public const float WIDTH = 0.36f;

    public static readonly string[] Names = { "Classic", "Star", "Deep Dish", "Turbine" };

    private static readonly Color Silver = Color.FromHex(0xD0D4D9);
    private static readonly Color Dark = Color.FromHex(0x2A2A2A);
    private static readonly Color Chrome = Color.FromHex(0xF2F4F7);
    private static readonly Color Red = Color.FromHex(0xE63946);
    private static readonly Color Gold = Color.FromHex(0xE0B040);

    public static Mesh Build(int design, float wheelRadius, Color rimColor, Color trim)
    {
        var b = new MeshBuilder();
        var r = wheelRadius;
        switch (design)
        {
            case 1:
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.66f, WIDTH, Dark, 16);
                Spokes(b, 5, r * 1.25f, 0.09f, Silver);
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.18f, WIDTH + 0.06f, Silver, 10);
                break;
            case 2:
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.68f, WIDTH, Chrome, 18);
                // Each smaller disc is wider than the one behind: 0.36, 0.39, then 0.43. With
                // equal widths their faces would share a plane.
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.48f, WIDTH + 0.03f, Dark, 14);
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.2f, WIDTH + 0.07f, Red, 10);
                break;
            case 3:
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.66f, WIDTH, Gold, 16);
                Spokes(b, 8, r * 1.22f, 0.04f, Dark);
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.15f, WIDTH + 0.06f, Dark, 8);
                break;
            default:
                b.AddCylinder(Vector3.Zero, Vector3.UnitX, r * 0.66f, WIDTH, rimColor, 12);
                Spokes(b, 3, r * 1.3f, 0.08f, trim);
                break;
        }
        return b.Build(Names[Math.Clamp(design, 0, COUNT - 1)] + " rim");
    }

    private static void Spokes(MeshBuilder b, int count, float length, float thickness, Color color)
    {
        for (var k = 0; k < count; k++)
        {
            // Each bar runs through the centre and shows on both sides of it, so half a turn is
            // shared out: three bars lie at 0, 60 and 120 degrees. Over a full turn, an even count
            // would lay bars on top of each other.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / count);
            b.AddBox(Vector3.Zero, new Vector3(WIDTH + 0.04f, length, thickness), turn, color);
        }
    }
}
