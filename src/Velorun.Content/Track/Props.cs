/*
 * Appends roadside scenery to mesh builders the caller owns, from flat-coloured boxes, cylinders,
 * quads and triangles. Coordinates are block-local: the road's centre line is x = 0, z runs along
 * the block, and shapes that face the road pick their side from the sign of foot.X. Surfaces that
 * should glow go to a second builder, so they can be given another material when each builder is
 * passed to BlockTemplateBuilder.AddMesh. No state is kept here, but Tower and Rock draw from the
 * caller's Random, so the order of those calls decides what a given seed produces.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Low-poly roadside shapes added to a block's merged scenery mesh.</summary>
internal static class Props
{
    /// <summary>
    /// Factors above 1 brighten, which is why each channel is clamped: 0.9 at factor 1.15 would be
    /// 1.035 and becomes 1. Alpha is left as it was.
    /// </summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    /// <summary>
    /// Does not clamp t, so values outside 0 to 1 overshoot the two colours. The result is opaque
    /// whatever the alphas of a and b.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    /// <summary>A ground strip from x0 to x1 along the block, slightly below the road.</summary>
    public static void Ground(MeshBuilder mb, float x0, float x1, float length, float y, Color color) =>
        mb.AddQuad(new Vector3(x0, y, 0f), new Vector3(x0, y, length), new Vector3(x1, y, length), new Vector3(x1, y, 0f), color);

    /// <summary>A tower block with rows of lit windows on its road-facing side.</summary>
    public static void Tower(MeshBuilder mb, MeshBuilder glow, Vector3 foot, Vector3 size, Color wall, Color window, Random rng, float litShare)
    {
        // Boxes are placed by their centre, so half the height is added to stand the tower on its
        // foot.
        mb.AddBox(foot + new Vector3(0f, size.Y * 0.5f, 0f), size, wall);
        mb.AddBox(foot + new Vector3(0f, size.Y + 0.6f, 0f), new Vector3(size.X * 0.8f, 1.2f, size.Z * 0.8f), Shade(wall, 0.8f));
        // The window plane lies 0.05 outside the wall nearest x = 0, so the panes don't flicker
        // against it. A foot at exactly x = 0 counts as the left side.
        var face = foot.X > 0f ? foot.X - size.X * 0.5f - 0.05f : foot.X + size.X * 0.5f + 0.05f;
        var sign = foot.X > 0f ? -1f : 1f;
        // Rows start 4 above the foot and stop 2 below the roof: a height of 12 gives rows at 4
        // and 7.5, while 6 or less gives none.
        for (var y = 4f; y < size.Y - 2f; y += 3.5f)
        {
            for (var z = -size.Z * 0.5f + 2f; z < size.Z * 0.5f - 1.5f; z += 3f)
            {
                // One draw per window, lit or not, so the tower's size alone sets how far the
                // shared sequence advances. A share of 0 lights none, 1 lights all.
                var lit = rng.NextDouble() < litShare;
                var target = lit ? glow : mb;
                var c = lit ? window : Shade(wall, 0.55f);
                var p = new Vector3(face, foot.Y + y, foot.Z + z);
                // Half extents, making each pane 1.8 high and 1.6 wide.
                var h = new Vector3(0f, 0.9f, 0f);
                var d = new Vector3(0f, 0f, 0.8f);
                // Clockwise seen from the road.
                if (sign < 0f)
                {
                    target.AddQuad(p - h + d, p + h + d, p + h - d, p - h - d, c);
                }
                else
                {
                    target.AddQuad(p - h - d, p + h - d, p + h + d, p - h + d, c);
                }
            }
        }
    }

    /// <summary>
    /// The foot is the centre of the floor, w runs across the road and d along it. The ridge also
    /// runs along z, at 1.6 times h: walls of 5 put it at 8. Eaves lie at 0.55 of w and d from the
    /// centre, where the walls end at 0.5, which leaves a small overhang all round.
    /// </summary>
    public static void House(MeshBuilder mb, Vector3 foot, float w, float d, float h, Color wall, Color roof)
    {
        mb.AddBox(foot + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), wall);
        var y = foot.Y + h;
        var ridge = y + h * 0.6f;
        var x0 = foot.X - w * 0.55f;
        var x1 = foot.X + w * 0.55f;
        var z0 = foot.Z - d * 0.55f;
        var z1 = foot.Z + d * 0.55f;
        // Two roof slopes and the gable ends.
        mb.AddQuad(new Vector3(x0, y, z0), new Vector3(foot.X, ridge, z0), new Vector3(foot.X, ridge, z1), new Vector3(x0, y, z1), roof);
        mb.AddQuad(new Vector3(x1, y, z1), new Vector3(foot.X, ridge, z1), new Vector3(foot.X, ridge, z0), new Vector3(x1, y, z0), roof);
        mb.AddTriangle(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(foot.X, ridge, z0), Shade(wall, 0.9f));
        mb.AddTriangle(new Vector3(x1, y, z1), new Vector3(x0, y, z1), new Vector3(foot.X, ridge, z1), Shade(wall, 0.9f));
    }

    /// <summary>A four-sided pyramid: pine tiers, rocks, dunes.</summary>
    public static void Pyramid(MeshBuilder mb, Vector3 baseCenter, float halfX, float halfZ, float height, Color color)
    {
        // Only the four sides are built, with no base, so the shape should rest on or in
        // something. The sides facing along x are darker, which keeps the edges readable in flat
        // colour.
        var top = baseCenter + new Vector3(0f, height, 0f);
        var a = baseCenter + new Vector3(-halfX, 0f, -halfZ);
        var b = baseCenter + new Vector3(halfX, 0f, -halfZ);
        var c = baseCenter + new Vector3(halfX, 0f, halfZ);
        var d = baseCenter + new Vector3(-halfX, 0f, halfZ);
        mb.AddTriangle(a, top, b, color);
        mb.AddTriangle(b, top, c, Shade(color, 0.85f));
        mb.AddTriangle(c, top, d, color);
        mb.AddTriangle(d, top, a, Shade(color, 0.85f));
    }

    /// <summary>
    /// Size is the trunk's height, not the tree's: the upper crown box ends at 1.85 times size, so
    /// a size of 4 stands 7.4 tall.
    /// </summary>
    public static void Tree(MeshBuilder mb, Vector3 foot, float size, Color leaves)
    {
        mb.AddCylinder(foot + new Vector3(0f, size * 0.5f, 0f), Vector3.UnitY, size * 0.08f, size, new Color(0.4f, 0.27f, 0.15f), 6);
        mb.AddBox(foot + new Vector3(0f, size * 1.15f, 0f), new Vector3(size * 0.9f, size * 0.8f, size * 0.9f), leaves);
        mb.AddBox(foot + new Vector3(0f, size * 1.6f, 0f), new Vector3(size * 0.55f, size * 0.5f, size * 0.55f), Shade(leaves, 1.12f));
    }

    /// <summary>How far a pine's lowest branches reach from its trunk, as a share of its size.</summary>
    public const float PineSpread = 0.55f;

    public static void Pine(MeshBuilder mb, Vector3 foot, float size, Color needles, Color snow)
    {
        mb.AddCylinder(foot + new Vector3(0f, size * 0.2f, 0f), Vector3.UnitY, size * 0.07f, size * 0.4f, new Color(0.35f, 0.24f, 0.14f), 6);
        for (var i = 0; i < 3; i++)
        {
            // Tiers narrow from 0.55 to 0.41 to 0.27 of size, so PineSpread must stay above 0.28
            // or the top one collapses. Each is 0.6 high but only 0.35 above the last, so they
            // overlap, and the tip ends at 1.6 times size.
            var w = size * (PineSpread - i * 0.14f);
            Pyramid(mb, foot + new Vector3(0f, size * (0.3f + i * 0.35f), 0f), w, w, size * 0.6f, i == 2 ? snow : needles);
        }
    }

    public static void Palm(MeshBuilder mb, Vector3 foot, float size, Color leaves)
    {
        // The crown sits this far towards +x. The trunk is centred at half the lean and tilted by
        // the same 0.12, so it runs from the foot to the crown.
        var lean = new Vector3(size * 0.12f, 0f, 0f);
        mb.AddCylinder(foot + new Vector3(0f, size * 0.5f, 0f) + lean * 0.5f, new Vector3(0.12f, 1f, 0f), size * 0.06f, size, new Color(0.55f, 0.42f, 0.28f), 6);
        var top = foot + new Vector3(0f, size, 0f) + lean;
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.Tau * i / 6f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * size * 0.12f;
            var tip = top + dir * size * 0.45f - new Vector3(0f, size * 0.2f, 0f);
            // Each frond is drawn twice with opposite winding, so it shows from above in full
            // colour and from below in a darker one.
            mb.AddTriangle(top + side, tip, top - side, leaves);
            mb.AddTriangle(top - side, tip, top + side, Shade(leaves, 0.8f));
        }
    }

    public static void Cactus(MeshBuilder mb, Vector3 foot, float size, Color color)
    {
        mb.AddCylinder(foot + new Vector3(0f, size * 0.5f, 0f), Vector3.UnitY, size * 0.1f, size, color, 8);
        mb.AddCylinder(foot + new Vector3(size * 0.18f, size * 0.55f, 0f), Vector3.UnitY, size * 0.07f, size * 0.35f, color, 6);
        mb.AddCylinder(foot + new Vector3(-size * 0.16f, size * 0.45f, 0f), Vector3.UnitY, size * 0.07f, size * 0.3f, color, 6);
        // These two boxes bridge the stem and the lower ends of the arms, which would otherwise
        // float beside it.
        mb.AddBox(foot + new Vector3(size * 0.1f, size * 0.38f, 0f), new Vector3(size * 0.18f, size * 0.08f, size * 0.1f), color);
        mb.AddBox(foot + new Vector3(-size * 0.09f, size * 0.3f, 0f), new Vector3(size * 0.16f, size * 0.08f, size * 0.1f), color);
    }

    public static void Rock(MeshBuilder mb, Vector3 foot, float size, Color color, Random rng)
    {
        // Takes exactly three draws: yaw up to 3 radians, then pitch and roll up to 0.4. Adding or
        // removing one changes everything drawn later from the same Random.
        var r = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 0.4f, (float)rng.NextDouble() * 0.4f);
        // The untilted box reaches 0.05 of size below the foot, so the rock looks sunk into the
        // ground.
        mb.AddBox(foot + new Vector3(0f, size * 0.3f, 0f), new Vector3(size, size * 0.7f, size * 0.8f), r, color);
        mb.AddBox(foot + new Vector3(size * 0.3f, size * 0.55f, 0.2f), new Vector3(size * 0.5f, size * 0.5f, size * 0.5f), r, Shade(color, 1.1f));
    }

    /// <summary>A street lamp leaning over the road, its head drawn unlit so it glows at night.</summary>
    public static void Lamp(MeshBuilder mb, MeshBuilder glow, Vector3 foot, float height, Color pole, Color light)
    {
        // The arm points at x = 0 from either side: a foot at x = 10 puts the head at 7.7.
        var towardRoad = foot.X > 0f ? -1f : 1f;
        mb.AddCylinder(foot + new Vector3(0f, height * 0.5f, 0f), Vector3.UnitY, 0.12f, height, pole, 6);
        mb.AddBox(foot + new Vector3(towardRoad * 1.2f, height, 0f), new Vector3(2.4f, 0.15f, 0.2f), pole);
        glow.AddBox(foot + new Vector3(towardRoad * 2.3f, height - 0.15f, 0f), new Vector3(0.9f, 0.2f, 0.5f), light);
    }

    /// <summary>A gantry spanning the road with a coloured band.</summary>
    public static void Gantry(MeshBuilder mb, MeshBuilder glow, float z, float height, Color frame, Color band)
    {
        mb.AddBox(new Vector3(-11.8f, height * 0.5f, z), new Vector3(0.8f, height, 0.8f), frame);
        mb.AddBox(new Vector3(11.8f, height * 0.5f, z), new Vector3(0.8f, height, 0.8f), frame);
        // The beam's 24.4 matches the outer faces of the posts, 11.8 + 0.4 on each side. Its
        // underside is 0.7 below height, which is the clearance over the road.
        mb.AddBox(new Vector3(0f, height, z), new Vector3(24.4f, 1.4f, 1f), frame);
        // The band lies against the beam's face towards lower z, the side seen when driving along
        // +z.
        glow.AddBox(new Vector3(0f, height, z - 0.55f), new Vector3(20f, 0.9f, 0.1f), band);
    }

    /// <summary>A tunnel over the road from z0 to z1, its mouth framed and lit inside.</summary>
    public static void Tunnel(MeshBuilder mb, MeshBuilder glow, float z0, float z1, Color wall, Color light)
    {
        // Needs z1 more than 4 beyond z0, because the hill is set back 2 from each end and its
        // depth would otherwise reach zero or less.
        var mid = (z0 + z1) * 0.5f;
        var len = z1 - z0;
        // Walls stand from 11.5 to 13.5 on each side, outside the 8.5 half width of the
        // carriageway, and their tops at 8 carry the ceiling slab.
        mb.AddBox(new Vector3(-12.5f, 4f, mid), new Vector3(2f, 8f, len), wall);
        mb.AddBox(new Vector3(12.5f, 4f, mid), new Vector3(2f, 8f, len), wall);
        mb.AddBox(new Vector3(0f, 8.6f, mid), new Vector3(27f, 1.2f, len), wall);
        // The hill the tunnel runs through.
        mb.AddBox(new Vector3(0f, 12f, mid), new Vector3(60f, 6f, len - 4f), Shade(wall, 0.7f));
        mb.AddBox(new Vector3(0f, 10f, z0 - 0.5f), new Vector3(30f, 3f, 1f), Shade(wall, 1.15f));
        // Lamp pairs hang just under the ceiling every 8, starting 4 in: a tunnel from 0 to 40
        // gets five, at 4, 12, 20, 28 and 36.
        for (var z = z0 + 4f; z < z1; z += 8f)
        {
            glow.AddBox(new Vector3(-6f, 7.9f, z), new Vector3(0.4f, 0.1f, 2.5f), light);
            glow.AddBox(new Vector3(6f, 7.9f, z), new Vector3(0.4f, 0.1f, 2.5f), light);
        }
    }

    /// <summary>An overpass deck crossing the road on two piers.</summary>
    public static void Overpass(MeshBuilder mb, float z, Color deck, Color pier)
    {
        // The deck spans y from 6.9 to 8.1, so 6.9 is the headroom beneath it. The next two boxes
        // are parapets along its edges.
        mb.AddBox(new Vector3(0f, 7.5f, z), new Vector3(90f, 1.2f, 10f), deck);
        mb.AddBox(new Vector3(0f, 8.4f, z - 4.7f), new Vector3(90f, 0.8f, 0.3f), pier);
        mb.AddBox(new Vector3(0f, 8.4f, z + 4.7f), new Vector3(90f, 0.8f, 0.3f), pier);
        foreach (var x in new[] { -13f, 13f, -35f, 35f })
        {
            // Piers reach y = 7, slightly into the deck, so no gap shows. The inner pair starts at
            // 12.2 from the centre line, clear of the carriageway.
            mb.AddBox(new Vector3(x, 3.5f, z), new Vector3(1.6f, 7f, 6f), pier);
        }
    }
}
