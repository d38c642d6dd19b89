/*
 * Turns a sticker set number into a mesh of thin coloured shapes sized to a given car body. Build
 * returns early for the bare set, then takes the ink from InkOf and the pattern from PatternOf,
 * and adds that pattern's boxes and discs to one MeshBuilder. Shapes are placed around x = 0 and z
 * = 0, so the body is expected to be centred there, with its height given by bodyBottom and
 * bodyTop.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// The 17 sticker sets laid on a car's body: set 0 is bare, the others combine a pattern (centre stripe, twin
/// stripes, side stripe, hood roundel, side flash, checker band, full wrap stripes, number panel) with an ink.
/// </summary>
public static class StickerDesigns
{
    /// <summary>
    /// The bare set plus two rounds of the 8 patterns; it has to change together with PATTERNS.
    /// </summary>
    public const int COUNT = 17;
    /// <summary>
    /// Must match the switch in Build, where cases 0 to 6 are explicit and default draws pattern 7.
    /// </summary>
    private const int PATTERNS = 8;
    /// <summary>
    /// Holds decals off the paint so that the surfaces do not coincide and flicker: a 0.01 thick
    /// box centred 0.012 out leaves a 0.007 gap.
    /// </summary>
    private const float LIFT = 0.012f;

    public static int PatternOf(int set) => (set - 1) % PATTERNS;

    /// <summary>
    /// Needs a set of 1 or more, as 0 would give index -1. Each further round of patterns shifts
    /// the ink by 3, so a pattern returns in another colour: set 1 uses ink 0, set 9 has the same
    /// pattern with (8 + 3) % 8 = ink 3.
    /// </summary>
    public static Color InkOf(int set) => GaragePalette.Inks[(set - 1 + (set - 1) / PATTERNS * 3) % GaragePalette.Inks.Length];

    /// <summary>The decals of sticker set <paramref name="set"/>; null for the bare set 0.</summary>
    public static Mesh? Build(int set, Vector3 bodySize, float bodyBottom, float bodyTop)
    {
        if (set <= 0)
        {
            return null;
        }
        var b = new MeshBuilder();
        var ink = InkOf(set);
        var half = bodySize * 0.5f;
        var top = bodyTop + LIFT;
        var mid = (bodyBottom + bodyTop) * 0.5f;
        // Stops top stripes 0.35 short of either end: a body 4.2 long gets 3.5. The body must be
        // longer than 0.7.
        var length = bodySize.Z - 0.7f;
        switch (PatternOf(set))
        {
            case 0:
                b.AddBox(new Vector3(0f, top, 0f), new Vector3(bodySize.X * 0.2f, 0.01f, length), ink);
                break;
            case 1:
                for (var side = -1; side <= 1; side += 2)
                {
                    b.AddBox(new Vector3(side * bodySize.X * 0.16f, top, 0f), new Vector3(bodySize.X * 0.1f, 0.01f, length), ink);
                }
                break;
            case 2:
                SideBand(b, half, mid, bodySize.Y * 0.22f, length * 0.9f, 0f, ink);
                break;
            case 3:
                b.AddCylinder(new Vector3(0f, top, half.Z * 0.55f), Vector3.UnitY, bodySize.X * 0.2f, 0.012f, ink, 20);
                // Raised a little above the ink disc and smaller, so the ink remains visible as a
                // ring.
                b.AddCylinder(new Vector3(0f, top + 0.004f, half.Z * 0.55f), Vector3.UnitY, bodySize.X * 0.13f, 0.012f, Color.White, 20);
                break;
            case 4:
                for (var side = -1; side <= 1; side += 2)
                {
                    var flash = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
                    b.AddBox(new Vector3(side * (half.X + LIFT), mid, half.Z * 0.35f), new Vector3(0.01f, bodySize.Y * 0.18f, length * 0.35f), flash, ink);
                    b.AddBox(new Vector3(side * (half.X + LIFT), mid - bodySize.Y * 0.1f, -half.Z * 0.15f), new Vector3(0.01f, bodySize.Y * 0.14f, length * 0.4f), ink);
                }
                break;
            case 5:
                for (var i = 0; i < 8; i++)
                {
                    for (var row = 0; row < 2; row++)
                    {
                        // Eight square cells span the width exactly: a body 1.6 wide has cells of
                        // 0.2 with centres from -0.7 to 0.7.
                        var cell = bodySize.X / 8f;
                        var colour = (i + row) % 2 == 0 ? ink : Color.FromHex(0x111111);
                        b.AddBox(new Vector3(-half.X + cell * (i + 0.5f), top, half.Z * 0.5f + row * cell), new Vector3(cell, 0.01f, cell), colour);
                    }
                }
                break;
            case 6:
                b.AddBox(new Vector3(0f, top, 0f), new Vector3(bodySize.X * 0.34f, 0.01f, length), ink);
                b.AddBox(new Vector3(0f, top + 0.003f, 0f), new Vector3(bodySize.X * 0.08f, 0.01f, length), Color.White);
                SideBand(b, half, bodyBottom + bodySize.Y * 0.2f, bodySize.Y * 0.12f, length * 0.95f, 0f, ink);
                break;
            default:
                for (var side = -1; side <= 1; side += 2)
                {
                    b.AddCylinder(new Vector3(side * (half.X + LIFT), mid, 0f), Vector3.UnitX, bodySize.Y * 0.3f, 0.01f, Color.White, 18);
                    // Twice the lift puts the bars outside the white disc, which would otherwise
                    // hide them.
                    b.AddBox(new Vector3(side * (half.X + LIFT * 2f), mid, 0f), new Vector3(0.01f, bodySize.Y * 0.34f, 0.08f), ink);
                    b.AddBox(new Vector3(side * (half.X + LIFT * 2f), mid, 0.12f), new Vector3(0.01f, bodySize.Y * 0.34f, 0.08f), ink);
                }
                break;
        }
        return b.Build("sticker set " + set);
    }

    private static void SideBand(MeshBuilder b, Vector3 half, float y, float height, float length, float z, Color ink)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * (half.X + LIFT), y, z), new Vector3(0.01f, height, length), ink);
        }
    }
}
