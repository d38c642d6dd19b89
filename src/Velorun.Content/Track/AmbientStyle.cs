/*
 * Builds the visible part of a track block, from road surface to roadside scenery, for one kind of
 * ambient. All yields the configured instances, and AmbientKit registers Decorate or DecorateFork
 * as a block's deferred build step. One Random seeded from the root's name passes through Side,
 * Landmark and ExtrasObject in a fixed order, so a name gives the same scenery again and an added
 * or removed draw shifts whatever is drawn after it. Fixed scenery is gathered in mesh builders
 * split by material, while things tied to difficulty layers become child objects through
 * LayerObject. After construction only the cached sea material changes.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// The look of one ambient: its road colours, what stands beside the road, its landmark, gate and seam, and which
/// objects exist only in some difficulty layers.
/// </summary>
internal sealed class AmbientStyle
{
    /// <summary>Layer bits of <see cref="AmbientKit"/>'s layers: Easy 0, Normal 1, Hard 2, Relax 3.</summary>
    public const int EasyBit = 1 << 0;
    /// <summary>
    /// The values are separate powers of two so that they combine with |: EasyBit | RelaxBit is 1 |
    /// 8 = 9, and NormalBit | HardBit is 2 | 4 = 6. LayerObject writes the result into
    /// EndlessObject.layersMask, so a changed bit changes where the existing cones, barrels and
    /// extras belong.
    /// </summary>
    public const int NormalBit = 1 << 1;
    public const int HardBit = 1 << 2;
    public const int RelaxBit = 1 << 3;

    /// <summary>Sideways position of a shoulder object, just inside the barrier.</summary>
    public const float ShoulderX = 9.6f;

    /// <summary>
    /// Distance from the road's centre line to the outer edge of the ground on either side. The
    /// water of the coast and the cliffs goes twice as far, to 640.
    /// </summary>
    private const float GroundReach = 320f;

    /// <summary>Height of the water below the road.</summary>
    private const float WaterLevel = -0.6f;

    /// <summary>
    /// Shared by the cones, the barrels and the road-works board, so a new tint reaches all three.
    /// </summary>
    private static readonly Color Cone = new(1f, 0.45f, 0.05f);
    private static readonly Color Stripe = new(0.95f, 0.95f, 0.95f);

    /// <summary>
    /// Selects the branch in Grounds, Side, Landmark, Seam, GateColor and ExtrasObject; the prefix
    /// plays no part in those choices.
    /// </summary>
    private readonly Roadside roadside;

    // The coast's sea, shared by all its blocks so that one reflection a frame serves every block.
    private Material? sea;

    /// <summary>
    /// Private, so instances come only from All, which pairs each roadside kind with a palette that
    /// suits it.
    /// </summary>
    private AmbientStyle(string prefix, bool hasFork, Roadside roadside, AmbientPalette palette)
    {
        Prefix = prefix;
        HasFork = hasFork;
        this.roadside = roadside;
        Palette = palette;
    }

    /// <summary>
    /// A new value needs its own branch in Side, which has no default and would leave both sides of
    /// the road bare. The other switches fall back: plain ground on both sides, an overpass as
    /// landmark, a grey-brown tunnel as seam, a pink gate and ordinary trees as extras. It must
    /// also join WaterSide if its seam is to be a bridge.
    /// </summary>
    private enum Roadside
    {
        City,
        Suburb,
        Riverside,
        Coast,
        Cliffs,
        Dunes,
        Canyon,
        SaltFlat,
        SnowForest,
        FrozenLake,
        Neon,
        NightHighway,
    }

    public string Prefix { get; }

    public bool HasFork { get; }

    public AmbientPalette Palette { get; }

    /// <summary>
    /// Read by Seam, which builds a truss bridge for these kinds and a tunnel for the others.
    /// </summary>
    private bool WaterSide => roadside is Roadside.Riverside or Roadside.Coast or Roadside.Cliffs or Roadside.FrozenLake;

    /// <summary>
    /// An iterator, so each enumeration constructs fresh styles, each with its own empty sea cache.
    /// Callers that want blocks to share one sea material must keep the instances from a single
    /// enumeration.
    /// </summary>
    public static IEnumerable<AmbientStyle> All()
    {
        var asphalt = new Color(0.22f, 0.22f, 0.24f);
        var white = new Color(0.92f, 0.92f, 0.9f);
        var rail = new Color(0.72f, 0.74f, 0.76f);
        var post = new Color(0.45f, 0.45f, 0.47f);
        var grass = new Color(0.33f, 0.55f, 0.25f);
        var sand = new Color(0.86f, 0.74f, 0.5f);
        var snow = new Color(0.93f, 0.95f, 0.98f);
        var night = new Color(0.07f, 0.07f, 0.1f);
        // The palette arguments are positional and nearly all of type Color, so two swapped ones
        // still compile: asphalt, shoulder, marking, edge line, rail, post, left ground, right
        // ground, sky, horizon, night. Sky and horizon are left at their default in each entry,
        // and only the last two entries pass true for night.
        yield return new("city", true, Roadside.City, new(asphalt, new(0.55f, 0.55f, 0.55f), white, white, rail, post, new(0.5f, 0.5f, 0.52f), new(0.5f, 0.5f, 0.52f), default, default, false));
        yield return new("suburb", false, Roadside.Suburb, new(asphalt, new(0.5f, 0.5f, 0.48f), white, white, rail, post, grass, grass, default, default, false));
        yield return new("riverside", false, Roadside.Riverside, new(asphalt, new(0.5f, 0.5f, 0.48f), white, white, rail, post, new(0.4f, 0.5f, 0.3f), grass, default, default, false));
        yield return new("coast", true, Roadside.Coast, new(new(0.26f, 0.25f, 0.25f), new(0.75f, 0.68f, 0.52f), white, new(0.95f, 0.85f, 0.3f), rail, post, new(0.42f, 0.6f, 0.3f), sand, default, default, false));
        yield return new("cliffs", false, Roadside.Cliffs, new(new(0.26f, 0.25f, 0.25f), new(0.55f, 0.5f, 0.45f), white, new(0.95f, 0.85f, 0.3f), rail, post, new(0.45f, 0.42f, 0.38f), new(0.5f, 0.55f, 0.35f), default, default, false));
        yield return new("dunes", true, Roadside.Dunes, new(new(0.3f, 0.27f, 0.25f), new(0.7f, 0.6f, 0.42f), white, new(0.95f, 0.8f, 0.25f), new(0.6f, 0.55f, 0.5f), post, sand, sand, default, default, false));
        yield return new("canyon", false, Roadside.Canyon, new(new(0.3f, 0.26f, 0.24f), new(0.6f, 0.42f, 0.3f), white, new(0.95f, 0.8f, 0.25f), new(0.6f, 0.55f, 0.5f), post, new(0.72f, 0.42f, 0.26f), new(0.72f, 0.42f, 0.26f), default, default, false));
        yield return new("saltflat", false, Roadside.SaltFlat, new(new(0.28f, 0.28f, 0.3f), new(0.8f, 0.8f, 0.78f), white, white, rail, post, new(0.92f, 0.92f, 0.88f), new(0.92f, 0.92f, 0.88f), default, default, false));
        yield return new("snowforest", true, Roadside.SnowForest, new(new(0.25f, 0.26f, 0.29f), new(0.85f, 0.87f, 0.9f), white, new(0.95f, 0.75f, 0.2f), rail, post, snow, snow, default, default, false));
        yield return new("frozenlake", false, Roadside.FrozenLake, new(new(0.25f, 0.26f, 0.29f), new(0.85f, 0.87f, 0.9f), white, new(0.95f, 0.75f, 0.2f), rail, post, snow, new(0.75f, 0.88f, 0.95f), default, default, false));
        yield return new("neon", true, Roadside.Neon, new(new(0.1f, 0.1f, 0.13f), new(0.18f, 0.18f, 0.22f), new(0.85f, 0.9f, 1f), new(0.2f, 0.9f, 1f), new(0.35f, 0.35f, 0.45f), post, night, night, default, default, true));
        yield return new("nighthighway", false, Roadside.NightHighway, new(new(0.1f, 0.1f, 0.12f), new(0.2f, 0.2f, 0.2f), new(0.9f, 0.9f, 0.85f), new(1f, 0.8f, 0.2f), new(0.5f, 0.5f, 0.55f), post, new(0.08f, 0.12f, 0.07f), new(0.08f, 0.12f, 0.07f), default, default, true));
    }

    /// <summary>Paints the road and the roadside of a straight block and adds its layer objects.</summary>
    public void Decorate(BlockTemplateBuilder b, BlockLook look, float length)
    {
        // Seeding from the name makes a block look the same on each run, and gives blocks with
        // different names different scenery. Renaming a template therefore reshuffles its
        // roadside.
        var rng = new Random(StableHash(b.Root.Name));
        var road = new MeshBuilder();
        var scenery = new MeshBuilder();
        var glow = new MeshBuilder();
        var water = new MeshBuilder();
        // The road's tokens go into one builder, so a run made of several pieces, such as 80 + 60
        // + 60, still ends up as a single road mesh.
        foreach (var token in b.Tokens)
        {
            RoadPainter.Road(road, token, Palette);
        }
        // Grounds writes to the water builder only for the coast; the other kinds with water put
        // it in the scenery mesh.
        Grounds(scenery, water, length);
        // Dense doubles the objects along the road, and the gate and seam blocks thin them out to
        // leave their structure in view. Side turns this into spacing, so 2 halves the gaps and
        // 0.6 stretches them by about 1.67.
        var density = look == BlockLook.Dense ? 2f : look == BlockLook.Gate || look == BlockLook.Seam ? 0.6f : 1f;
        // Left before right, on the same generator: swapping the two calls would change the
        // scenery on both sides.
        Side(scenery, glow, rng, length, -1f, density, look);
        Side(scenery, glow, rng, length, 1f, density, look);
        switch (look)
        {
            case BlockLook.Landmark:
                Landmark(scenery, glow, rng, length);
                break;
            case BlockLook.Gate:
                // Two gantries 6 m apart around the middle; the 80 m start block gets them at 40
                // and 46.
                Props.Gantry(scenery, glow, length * 0.5f, 7.5f, Props.Shade(Palette.Rail, 0.8f), GateColor);
                Props.Gantry(scenery, glow, length * 0.5f + 6f, 7.5f, Props.Shade(Palette.Rail, 0.8f), GateColor);
                break;
            case BlockLook.Seam:
                Seam(scenery, glow, length);
                break;
            case BlockLook.RoadWorks:
                // Stops short of the block's end: at a length of 80 the cones stand at 8, 16, …
                // 72, nine in all. Each is an object of its own with its own collider, not part of
                // the scenery mesh.
                for (var z = 8f; z < length - 4f; z += 8f)
                {
                    ConeObject(b, new Vector3(ShoulderX, 0f, z));
                }
                scenery.AddBox(new Vector3(12f, 1.2f, 4f), new Vector3(0.1f, 1.4f, 1.4f), Cone);
                break;
        }
        // Only the two open looks get layer objects here. ExtrasObject still draws from the
        // generator, so it has to stay after Side to leave the fixed scenery as it is.
        if (look is BlockLook.Plain or BlockLook.Dense)
        {
            ExtrasObject(b, length, rng);
            BarrelsObject(b, length);
        }
        // The meshes are attached once the painters above have finished writing to the builders.
        // Glow is kept apart because it uses a different material from the lit geometry.
        b.AddMesh("Road", road, TrackMaterials.Lit);
        b.AddMesh("Scenery", scenery, TrackMaterials.Lit);
        b.AddMesh("Glow", glow, TrackMaterials.Glow);
        AddSea(b, water);
        b.AddBarriers(length);
    }

    /// <summary>Paints the fork's two roads; only the left side keeps scenery, clear of the side road.</summary>
    public void DecorateFork(BlockTemplateBuilder b, float length, Mark sideOut, Mark sideBack)
    {
        // Same seeding as in Decorate, from the fork's own name. Only the left side draws from it.
        var rng = new Random(StableHash(b.Root.Name));
        var road = new MeshBuilder();
        var scenery = new MeshBuilder();
        var glow = new MeshBuilder();
        foreach (var token in b.Tokens)
        {
            RoadPainter.Road(road, token, Palette);
        }
        // Grounds isn't used here, so a fork on the coast has land on both sides and no sea. The
        // right-hand ground reuses the left colour, slightly darker, and lies 0.02 lower.
        Props.Ground(scenery, -GroundReach, -RoadPainter.ShoulderEdge * RoadPainter.HalfWidth, length, -0.03f, Palette.GroundLeft);
        Props.Ground(scenery, RoadPainter.ShoulderEdge * RoadPainter.HalfWidth, GroundReach, length, -0.05f, Props.Shade(Palette.GroundLeft, 0.95f));
        // Only side −1 is filled, since the side road swings through the area on the right.
        Side(scenery, glow, rng, length, -1f, 1f, BlockLook.Plain);
        // An exit sign over the main road before the split.
        Props.Gantry(scenery, glow, 6f, 7f, new Color(0.3f, 0.3f, 0.32f), new Color(0.1f, 0.55f, 0.25f));
        b.AddMesh("Road", road, TrackMaterials.Lit);
        b.AddMesh("Scenery", scenery, TrackMaterials.Lit);
        b.AddMesh("Glow", glow, TrackMaterials.Glow);
    }

    /// <summary>
    /// Used for the two gantries of the gate look. The last arm serves both night kinds.
    /// </summary>
    private Color GateColor => roadside switch
    {
        Roadside.City or Roadside.Suburb or Roadside.Riverside => new Color(0.2f, 0.6f, 1f),
        Roadside.Coast or Roadside.Cliffs => new Color(1f, 0.55f, 0.2f),
        Roadside.Dunes or Roadside.Canyon or Roadside.SaltFlat => new Color(1f, 0.35f, 0.15f),
        Roadside.SnowForest or Roadside.FrozenLake => new Color(0.4f, 0.85f, 1f),
        _ => new Color(1f, 0.2f, 0.8f),
    };

    // A hill's or tree's centre far enough out that its foot stays beyond the barrier, off the lanes the cars drive.
    private static float ClearOfRoad(float centre, float halfWidth) =>
        MathF.Max(centre, RoadPainter.BarrierLine * RoadPainter.HalfWidth + halfWidth);

    /// <summary>
    /// Lays the flat surfaces from the shoulder's edge outwards, as strips along the whole block.
    /// Strips that meet must share the same x, or a gap opens between them: the riverside bank ends
    /// at −24 and the river starts there. The objects placed in Side rely on these borders, so move
    /// both together.
    /// </summary>
    private void Grounds(MeshBuilder mb, MeshBuilder sea, float length)
    {
        var edge = RoadPainter.ShoulderEdge * RoadPainter.HalfWidth;
        switch (roadside)
        {
            case Roadside.Riverside:
                Props.Ground(mb, -24f, -edge, length, -0.03f, Palette.GroundLeft);
                Water(mb, -GroundReach, -24f, length, WaterLevel, new Color(0.2f, 0.4f, 0.55f));
                Props.Ground(mb, edge, GroundReach, length, -0.03f, Palette.GroundRight);
                return;
            // The beach ends at 34, which keeps the palms of Side, at 15 to 28, on the sand.
            case Roadside.Coast:
                Props.Ground(mb, -GroundReach, -edge, length, -0.03f, Palette.GroundLeft);
                Props.Ground(mb, edge, 34f, length, -0.03f, Palette.GroundRight);
                // Written at height 0 and into the separate builder because AddSea places the
                // whole object at WaterLevel. Passing WaterLevel here as well would sink the sea
                // twice, to −1.2.
                Water(sea, 34f, GroundReach * 2f, length, 0f, new Color(0.12f, 0.45f, 0.65f));
                return;
            case Roadside.Cliffs:
                Props.Ground(mb, -GroundReach, -edge, length, -0.03f, Palette.GroundLeft);
                Props.Ground(mb, edge, 16f, length, -0.03f, Palette.GroundRight);
                Water(mb, 16f, GroundReach * 2f, length, WaterLevel, new Color(0.1f, 0.35f, 0.55f));
                return;
            // The near bank on the right takes the left ground's colour, so snow lies on both
            // sides of the road. The right ground's colour starts only at 20 and at −0.2, the
            // height at which Side sets the huts.
            case Roadside.FrozenLake:
                Props.Ground(mb, -GroundReach, -edge, length, -0.03f, Palette.GroundLeft);
                Props.Ground(mb, edge, 20f, length, -0.03f, Palette.GroundLeft);
                Props.Ground(mb, 20f, GroundReach, length, -0.2f, Palette.GroundRight);
                return;
            default:
                Props.Ground(mb, -GroundReach, -edge, length, -0.03f, Palette.GroundLeft);
                Props.Ground(mb, edge, GroundReach, length, -0.03f, Palette.GroundRight);
                return;
        }
    }

    /// <summary>
    /// Works for water on either side as long as the strip doesn't cross the centre line. The sign
    /// of x0 tells which edge is the shore: for 34 to 640 it is 34, for −320 to −24 it is −24.
    /// </summary>
    private static void Water(MeshBuilder mb, float x0, float x1, float length, float y, Color color)
    {
        Props.Ground(mb, x0, x1, length, y, color);
        // A lighter band where the water meets the shore.
        var shore = x0 > 0f ? x0 : x1;
        var dir = x0 > 0f ? 1f : -1f;
        // Min and Max keep the band's edges in ascending order on both sides: 34 to 37 on the
        // right, −27 to −24 on the left. The extra 0.05 of height keeps the band from flickering
        // against the water beneath it.
        Props.Ground(mb, Math.Min(shore, shore + dir * 3f), Math.Max(shore, shore + dir * 3f), length, y + 0.05f, Props.Mix(color, Color.White, 0.35f));
    }

    /// <summary>The sea as an object of its own on the water layer, at the water's height, mirroring the coast.</summary>
    private void AddSea(BlockTemplateBuilder b, MeshBuilder water)
    {
        // Only coast blocks put vertices in this builder, so other kinds get neither a sea object
        // nor a reflection to render.
        if (water.VertexCount == 0)
        {
            return;
        }
        var go = b.Child("Sea", new Vector3(0f, WaterLevel, 0f));
        // The reflection mask below holds only Default and Scenery, so on this layer the sea stays
        // out of its own mirror image.
        go.Layer = LayerMask.Water;
        // The material is made with the first sea and reused by later blocks of this style. A
        // change to it therefore shows on each of them, while the mesh stays the block's own.
        BlockTemplateBuilder.AttachMesh(go, water.Build(b.Root.Name + "_Sea"), sea ??= SeaMaterial());
        // Moves the texture, not the mesh, so it depends on the repeating wrap mode set in
        // SeaMaterial.
        go.AddComponent<OffsetScroller>().scrollSpeed = 0.03f;
        // The sea reflects the shore and the sky, not the traffic, and a frame late is never seen at that distance.
        MirrorReflection.AddTo(go, 128, 0.5f, (1 << LayerMask.Default) | (1 << LayerMask.Scenery)).m_RefreshInterval = 2;
    }

    private static Material SeaMaterial()
    {
        // Pale ripples over the water's own colour, drifting along the shore.
        var ripples = new SpriteBuilder(64, 64).Gradient(new Color(0.86f, 0.9f, 0.94f), new Color(0.96f, 0.98f, 1f));
        for (var i = 0; i < 4; i++)
        {
            ripples.Line(new Vector2(0f, 6f + i * 16f), new Vector2(64f, 12f + i * 16f), 1.5f, Color.White);
        }
        var material = new Material("Sea") { MainTexture = ripples.ToTexture("sea ripples") };
        // Needed because the texture is tiled 60 by 8 times and then scrolled; with clamping, its
        // border pixels would smear across the sea.
        material.MainTexture!.WrapMode = TextureWrapMode.Repeat;
        material.MainTextureScale = new Vector2(60f, 8f);
        return material;
    }

    /// <summary>One side of the road (side −1 left, +1 right).</summary>
    private void Side(MeshBuilder mb, MeshBuilder glow, Random rng, float length, float side, float density, BlockLook look)
    {
        // Uniform from a up to, but not including, b. Each call takes one draw, and C# evaluates
        // arguments from left to right, so even reordering the calls within one statement changes
        // the result.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        // Spacing is the inverse of density. Loops that leave this factor out keep their spacing
        // whatever the look: lamps, poles, rock walls and distant mountains among them.
        var step = 1f / density;
        // Where the two sides differ, a case guarded by side comes first and the unguarded one of
        // the same kind takes the other side.
        switch (roadside)
        {
            case Roadside.City:
                Props.Ground(mb, side * 10.5f, side * 15f, length, 0.12f, new Color(0.62f, 0.62f, 0.6f));
                // Buildings are placed 6 m past z, so stopping at length − 6 keeps their centres
                // inside the block. The second, taller row farther out appears beside about 60 %
                // of the front buildings.
                for (var z = R(2f, 8f); z < length - 6f; z += R(16f, 24f) * step)
                {
                    var wall = rng.Next(4) switch
                    {
                        0 => new Color(0.45f, 0.55f, 0.68f),
                        1 => new Color(0.72f, 0.62f, 0.5f),
                        2 => new Color(0.6f, 0.62f, 0.64f),
                        _ => new Color(0.35f, 0.45f, 0.5f),
                    };
                    Props.Tower(mb, glow, new Vector3(side * R(24f, 32f), 0f, z + 6f), new Vector3(R(12f, 18f), R(18f, 75f), R(10f, 14f)), wall, new Color(0.95f, 0.9f, 0.7f), rng, 0.1f);
                    if (rng.NextDouble() < 0.6)
                    {
                        Props.Tower(mb, glow, new Vector3(side * R(48f, 70f), 0f, z + R(0f, 10f)), new Vector3(R(14f, 22f), R(40f, 110f), R(12f, 18f)), Props.Shade(wall, 0.85f), new Color(1f, 0.92f, 0.6f), rng, 0.08f);
                    }
                }
                // Fixed spacing and no draws, so lamps can be moved without disturbing the random
                // scenery. At x = 11.8 they stand on the pavement strip, which runs from 10.5 to
                // 15.
                for (var z = 10f; z < length; z += 30f)
                {
                    Props.Lamp(mb, glow, new Vector3(side * 11.8f, 0f, z), 8f, new Color(0.3f, 0.3f, 0.32f), new Color(1f, 0.95f, 0.75f));
                }
                break;
            case Roadside.Suburb:
            // The river lies on the left only, so the right bank is built up exactly like the
            // suburb.
            case Roadside.Riverside when side > 0f:
                for (var z = R(2f, 10f); z < length - 6f; z += R(18f, 26f) * step)
                {
                    var wall = Props.Mix(new Color(0.95f, 0.9f, 0.8f), new Color(0.8f, 0.6f, 0.5f), (float)rng.NextDouble());
                    var roof = rng.NextDouble() < 0.5 ? new Color(0.6f, 0.25f, 0.2f) : new Color(0.3f, 0.32f, 0.38f);
                    Props.House(mb, new Vector3(side * R(22f, 30f), 0f, z + 5f), R(8f, 11f), R(8f, 10f), R(3.5f, 5f), wall, roof);
                    Props.Tree(mb, new Vector3(side * R(14f, 18f), 0f, z + R(0f, 10f)), R(3.5f, 5.5f), new Color(0.25f, R(0.45f, 0.6f), 0.2f));
                    Props.Tree(mb, new Vector3(side * R(36f, 60f), 0f, z + R(0f, 14f)), R(5f, 8f), new Color(0.2f, R(0.4f, 0.55f), 0.18f));
                }
                break;
            case Roadside.Riverside:
                for (var z = R(5f, 30f); z < length; z += R(40f, 70f) * step)
                {
                    // The hull is 1.4 high and centred at −0.2, so it reaches from −0.9 to 0.5 and
                    // sits 0.3 deep in water at −0.6. Its distance of 40 to 90 is well past the
                    // bank's edge at 24.
                    mb.AddBox(new Vector3(side * R(40f, 90f), -0.2f, z), new Vector3(3f, 1.4f, 9f), new Color(0.9f, 0.9f, 0.92f));
                }
                for (var z = R(2f, 8f); z < length; z += R(8f, 14f))
                {
                    Props.Tree(mb, new Vector3(side * R(13f, 20f), 0f, z), R(3f, 5f), new Color(0.22f, 0.5f, 0.2f));
                }
                break;
            case Roadside.Coast when side > 0f:
                for (var z = R(2f, 10f); z < length; z += R(12f, 20f) * step)
                {
                    Props.Palm(mb, new Vector3(R(15f, 28f), 0f, z), R(7f, 10f), new Color(0.2f, 0.55f, 0.2f));
                }
                for (var z = R(10f, 60f); z < length; z += R(60f, 120f))
                {
                    mb.AddBox(new Vector3(R(60f, 200f), 0.2f, z), new Vector3(2.5f, 1.5f, 7f), new Color(0.95f, 0.95f, 0.95f));
                    mb.AddBox(new Vector3(R(40f, 90f), 3f, z), new Vector3(0.2f, 6f, 0.2f), new Color(0.8f, 0.8f, 0.8f));
                }
                break;
            case Roadside.Coast:
                for (var z = R(0f, 20f); z < length; z += R(25f, 40f) * step)
                {
                    // Position and half-width are drawn first because ClearOfRoad needs both.
                    // Taken raw, a centre at 40 with a half-width of 40 would put the hill's foot
                    // on the centre line. The distance is unsigned, so the side's sign is applied
                    // only after the clamp.
                    var hillX = R(40f, 120f);
                    var hillHalf = R(20f, 40f);
                    Props.Pyramid(mb, new Vector3(side * ClearOfRoad(hillX, hillHalf), -0.1f, z), hillHalf, R(15f, 30f), R(8f, 25f), new Color(0.38f, R(0.5f, 0.6f), 0.28f));
                    Props.House(mb, new Vector3(side * R(18f, 26f), 0f, z + 8f), 8f, 8f, 4f, new Color(0.98f, 0.97f, 0.92f), new Color(0.2f, 0.45f, 0.75f));
                }
                break;
            case Roadside.Cliffs when side < 0f:
                // The wall is near the road on purpose of its shape, not of the density: blocks 10
                // to 16 deep follow each other every 8 to 14, and wider steps would open holes in
                // the cliff. Centring at half the height puts each foot at ground level.
                for (var z = 0f; z < length; z += R(8f, 14f))
                {
                    var h = R(14f, 40f);
                    mb.AddBox(new Vector3(side * R(16f, 22f), h * 0.5f, z + 5f), new Vector3(R(6f, 12f), h, R(10f, 16f)), Props.Mix(new Color(0.45f, 0.4f, 0.35f), new Color(0.6f, 0.55f, 0.48f), (float)rng.NextDouble()));
                }
                break;
            case Roadside.Cliffs:
                for (var z = R(5f, 40f); z < length; z += R(40f, 80f) * step)
                {
                    // Rocks start at the water's height, −0.6, and from 30 outwards, beyond the
                    // land strip that ends at 16. The trees below stay on that strip.
                    Props.Rock(mb, new Vector3(R(30f, 120f), -0.6f, z), R(4f, 10f), new Color(0.4f, 0.37f, 0.33f), rng);
                }
                for (var z = R(0f, 10f); z < length; z += R(10f, 20f))
                {
                    Props.Tree(mb, new Vector3(R(12.5f, 15f), 0f, z), R(2.5f, 4f), new Color(0.3f, 0.5f, 0.22f));
                }
                break;
            case Roadside.Dunes:
                for (var z = R(0f, 20f); z < length; z += R(25f, 45f) * step)
                {
                    // The same clamp as for the coast's hills: a centre at 30 with a half-width of
                    // 35 would otherwise reach 5 m across the centre line.
                    var duneX = R(30f, 140f);
                    var duneHalf = R(18f, 35f);
                    Props.Pyramid(mb, new Vector3(side * ClearOfRoad(duneX, duneHalf), -0.1f, z), duneHalf, R(12f, 25f), R(4f, 12f), Props.Mix(new Color(0.9f, 0.75f, 0.5f), new Color(0.8f, 0.62f, 0.4f), (float)rng.NextDouble()));
                    Props.Cactus(mb, new Vector3(side * R(13f, 24f), 0f, z + R(0f, 15f)), R(2.5f, 4.5f), new Color(0.3f, 0.5f, 0.25f));
                    Props.Rock(mb, new Vector3(side * R(14f, 40f), 0f, z + R(0f, 20f)), R(1f, 3f), new Color(0.6f, 0.45f, 0.35f), rng);
                }
                break;
            case Roadside.Canyon:
                // Wall pieces 12 to 18 deep follow every 9 to 15 regardless of density, which
                // keeps the canyon nearly closed. The cap is 2 high and centred at h + 1, so it
                // rests exactly on the wall's top.
                for (var z = 0f; z < length; z += R(9f, 15f))
                {
                    var h = R(22f, 48f);
                    var red = Props.Mix(new Color(0.7f, 0.35f, 0.2f), new Color(0.85f, 0.5f, 0.3f), (float)rng.NextDouble());
                    mb.AddBox(new Vector3(side * R(22f, 30f), h * 0.5f, z + 6f), new Vector3(R(8f, 14f), h, R(12f, 18f)), red);
                    mb.AddBox(new Vector3(side * R(22f, 30f), h + 1f, z + 6f), new Vector3(R(6f, 10f), 2f, R(8f, 12f)), Props.Shade(red, 1.15f));
                }
                for (var z = R(5f, 30f); z < length; z += R(30f, 50f) * step)
                {
                    Props.Rock(mb, new Vector3(side * R(12.5f, 16f), 0f, z), R(1.5f, 3f), new Color(0.65f, 0.38f, 0.25f), rng);
                }
                break;
            case Roadside.SaltFlat:
                for (var z = 5f; z < length; z += 40f)
                {
                    var x = side * 14f;
                    mb.AddBox(new Vector3(x, 4f, z), new Vector3(0.3f, 8f, 0.3f), new Color(0.45f, 0.35f, 0.25f));
                    mb.AddBox(new Vector3(x, 7.4f, z), new Vector3(2.2f, 0.2f, 0.2f), new Color(0.45f, 0.35f, 0.25f));
                    // The wire is 40 long and centred 20 past its pole, so it ends at the next
                    // one: from the pole at 5 it runs to 45. Changing the pole spacing means
                    // changing both numbers.
                    mb.AddBox(new Vector3(x, 7.2f, z + 20f), new Vector3(0.04f, 0.04f, 40f), new Color(0.2f, 0.2f, 0.2f));
                }
                for (var z = R(0f, 60f); z < length; z += R(70f, 130f))
                {
                    var h = R(20f, 45f);
                    mb.AddBox(new Vector3(side * R(150f, 280f), h * 0.5f, z), new Vector3(R(40f, 90f), h, R(30f, 60f)), new Color(0.7f, 0.45f, 0.35f));
                }
                break;
            case Roadside.SnowForest:
            // The lake lies on the right only; its left side is the snow forest, mountains and
            // snow bank included.
            case Roadside.FrozenLake when side < 0f:
                for (var z = R(0f, 40f); z < length; z += R(60f, 110f))
                {
                    Props.Pyramid(mb, new Vector3(side * R(160f, 300f), -0.2f, z), R(50f, 90f), R(40f, 70f), R(60f, 140f), new Color(0.88f, 0.91f, 0.96f));
                }
                // A ploughed bank from 11 to 12.6 beside the road. It spans the block's full
                // length, so the banks of neighbouring blocks meet.
                mb.AddBox(new Vector3(side * 11.8f, 0.3f, length * 0.5f), new Vector3(1.6f, 0.6f, length), new Color(0.97f, 0.98f, 1f));
                for (var z = R(0f, 5f); z < length; z += R(4f, 8f) * step)
                {
                    // PineSpread turns a pine's size into the half-width that ClearOfRoad expects,
                    // so large trees are pushed farther out than small ones.
                    var pineX = R(14f, 30f);
                    var pineSize = R(6f, 11f);
                    Props.Pine(mb, new Vector3(side * ClearOfRoad(pineX, pineSize * Props.PineSpread), 0f, z), pineSize, new Color(0.12f, R(0.3f, 0.4f), 0.18f), new Color(0.95f, 0.97f, 1f));
                    if (rng.NextDouble() < 0.7)
                    {
                        Props.Pine(mb, new Vector3(side * R(32f, 80f), 0f, z + R(0f, 6f)), R(8f, 14f), new Color(0.1f, R(0.28f, 0.36f), 0.16f), new Color(0.95f, 0.97f, 1f));
                    }
                }
                break;
            case Roadside.FrozenLake:
                for (var z = R(10f, 40f); z < length; z += R(45f, 80f) * step)
                {
                    // Huts stand at −0.2, level with the ice laid by Grounds, and at 35 or more,
                    // clear of the bank that ends at 20.
                    Props.House(mb, new Vector3(R(35f, 120f), -0.2f, z), 3f, 3f, 2.2f, new Color(0.7f, 0.25f, 0.2f), new Color(0.95f, 0.95f, 1f));
                }
                for (var z = R(20f, 80f); z < length; z += R(90f, 160f))
                {
                    Props.Pyramid(mb, new Vector3(R(200f, 300f), -0.2f, z), R(40f, 70f), R(40f, 60f), R(30f, 60f), new Color(0.9f, 0.93f, 0.97f));
                }
                break;
            case Roadside.Neon:
                Props.Ground(mb, side * 10.5f, side * 15f, length, 0.12f, new Color(0.16f, 0.16f, 0.2f));
                for (var z = R(2f, 8f); z < length - 6f; z += R(15f, 22f) * step)
                {
                    // One colour for the windows of both the near and the far tower at this z; the
                    // sign between them draws its own.
                    var window = NeonColor(rng);
                    var wall = new Color(R(0.08f, 0.14f), R(0.08f, 0.12f), R(0.12f, 0.2f));
                    Props.Tower(mb, glow, new Vector3(side * R(24f, 32f), 0f, z + 6f), new Vector3(R(12f, 18f), R(25f, 90f), R(10f, 14f)), wall, window, rng, 0.45f);
                    glow.AddBox(new Vector3(side * 16.5f, R(6f, 14f), z + 6f), new Vector3(0.3f, R(2f, 4f), R(5f, 9f)), NeonColor(rng));
                    Props.Tower(mb, glow, new Vector3(side * R(50f, 80f), 0f, z + R(0f, 10f)), new Vector3(R(14f, 22f), R(50f, 130f), R(12f, 18f)), wall, window, rng, 0.3f);
                }
                for (var z = 10f; z < length; z += 25f)
                {
                    Props.Lamp(mb, glow, new Vector3(side * 11.8f, 0f, z), 8f, new Color(0.2f, 0.2f, 0.25f), new Color(0.6f, 0.9f, 1f));
                }
                break;
            case Roadside.NightHighway:
                for (var z = 5f; z < length; z += 25f)
                {
                    Props.Lamp(mb, glow, new Vector3(side * 11.8f, 0f, z), 11f, new Color(0.35f, 0.35f, 0.38f), new Color(1f, 0.8f, 0.45f));
                }
                // Small markers every 12 m, in the glow mesh so that they show without a lamp near
                // them.
                for (var z = 2f; z < length; z += 12f)
                {
                    glow.AddBox(new Vector3(side * 11.2f, 0.9f, z), new Vector3(0.12f, 0.12f, 0.12f), new Color(1f, 0.5f, 0.1f));
                }
                for (var z = R(0f, 30f); z < length; z += R(30f, 60f) * step)
                {
                    Props.Tower(mb, glow, new Vector3(side * R(180f, 260f), 0f, z), new Vector3(R(20f, 30f), R(40f, 120f), R(20f, 30f)), new Color(0.06f, 0.06f, 0.09f), NeonColor(rng), rng, 0.35f);
                    Props.Tree(mb, new Vector3(side * R(20f, 60f), 0f, z), R(4f, 7f), new Color(0.05f, 0.1f, 0.06f));
                }
                break;
        }
    }

    /// <summary>
    /// Takes exactly one draw. Next(4) returns 0 to 3, so the last arm stands for 3.
    /// </summary>
    private static Color NeonColor(Random rng) => rng.Next(4) switch
    {
        0 => new Color(0.2f, 0.95f, 1f),
        1 => new Color(1f, 0.2f, 0.85f),
        2 => new Color(1f, 0.85f, 0.25f),
        _ => new Color(0.55f, 0.35f, 1f),
    };

    /// <summary>
    /// Places one large structure around the block's middle. Parts reach up to 30 m before it, so
    /// the block has to be longer than 60; the landmark block is 120.
    /// </summary>
    private void Landmark(MeshBuilder mb, MeshBuilder glow, Random rng, float length)
    {
        var z = length * 0.5f;
        switch (roadside)
        {
            case Roadside.Coast:
            case Roadside.Cliffs:
                mb.AddCylinder(new Vector3(45f, 9f, z), Vector3.UnitY, 3f, 18f, new Color(0.95f, 0.95f, 0.95f), 12);
                // The red band's radius is 0.05 larger than the tower's, which keeps the two
                // surfaces from coinciding and flickering.
                mb.AddCylinder(new Vector3(45f, 6f, z), Vector3.UnitY, 3.05f, 3f, new Color(0.85f, 0.15f, 0.15f), 12);
                glow.AddBox(new Vector3(45f, 19.5f, z), new Vector3(3f, 2f, 3f), new Color(1f, 0.95f, 0.6f));
                Props.Overpass(mb, z - 30f, new Color(0.7f, 0.68f, 0.64f), new Color(0.6f, 0.58f, 0.55f));
                break;
            case Roadside.Dunes:
            case Roadside.Canyon:
            case Roadside.SaltFlat:
                // A natural rock arch over the road.
                var rock = new Color(0.75f, 0.42f, 0.26f);
                // Each leg covers 12 to 20 sideways and is 18 high. The slab above spans 16.5 to
                // 21.5, so it overlaps the legs by 1.5 and leaves no gap, and its width of 40 ends
                // flush with their outer faces.
                mb.AddBox(new Vector3(-16f, 9f, z), new Vector3(8f, 18f, 10f), rock);
                mb.AddBox(new Vector3(16f, 9f, z), new Vector3(8f, 18f, 10f), rock);
                mb.AddBox(new Vector3(0f, 19f, z), new Vector3(40f, 5f, 10f), Props.Shade(rock, 1.1f));
                break;
            case Roadside.SnowForest:
            case Roadside.FrozenLake:
                // A snow shed: a roofed gallery against avalanches.
                mb.AddBox(new Vector3(0f, 8f, z), new Vector3(28f, 1f, 40f), new Color(0.55f, 0.4f, 0.28f));
                // The roof slab ends at 8.5 and the snow, 0.6 thick around 8.8, starts right
                // there.
                mb.AddBox(new Vector3(0f, 8.8f, z), new Vector3(28f, 0.6f, 40f), new Color(0.97f, 0.98f, 1f));
                // Seven pairs of posts, from −18 to 18, stay within the 40 m roof, which reaches
                // 20 either way.
                for (var dz = -18f; dz <= 18f; dz += 6f)
                {
                    mb.AddBox(new Vector3(-12.8f, 4f, z + dz), new Vector3(0.8f, 8f, 0.8f), new Color(0.5f, 0.36f, 0.25f));
                    mb.AddBox(new Vector3(12.8f, 4f, z + dz), new Vector3(0.8f, 8f, 0.8f), new Color(0.5f, 0.36f, 0.25f));
                }
                break;
            case Roadside.Neon:
            case Roadside.NightHighway:
                for (var i = 0; i < 4; i++)
                {
                    // Centred on the middle: at a length of 120 the gantries stand at 45, 55, 65
                    // and 75, each in a colour drawn for it.
                    Props.Gantry(mb, glow, z - 15f + i * 10f, 8f, new Color(0.15f, 0.15f, 0.2f), NeonColor(rng));
                }
                break;
            default:
                Props.Overpass(mb, z, new Color(0.68f, 0.68f, 0.66f), new Color(0.58f, 0.58f, 0.56f));
                break;
        }
    }

    /// <summary>
    /// Encloses the road on the end block, so that the change of ambient happens behind a
    /// structure.
    /// </summary>
    private void Seam(MeshBuilder mb, MeshBuilder glow, float length)
    {
        if (WaterSide)
        {
            // A steel truss bridge.
            var steel = new Color(0.35f, 0.45f, 0.55f);
            // For a length of 80 the frames stand at 4, 12, … 68, nine of them, and the last
            // diagonal fills the bay from 68 to 76.
            for (var z = 4f; z < length - 4f; z += 8f)
            {
                foreach (var x in new[] { -11.6f, 11.6f })
                {
                    mb.AddBox(new Vector3(x, 4.5f, z), new Vector3(0.5f, 9f, 0.5f), steel);
                    // Tilted by 0.72 radians about the x axis, the 10 m bar covers about 6.6 along
                    // the road and 7.5 in height, which fits the 8 m bay.
                    mb.AddBox(new Vector3(x, 4.5f, z + 4f), new Vector3(0.3f, 10f, 0.3f), Quaternion.CreateFromYawPitchRoll(0f, 0.72f, 0f), steel);
                }
                mb.AddBox(new Vector3(0f, 9.2f, z), new Vector3(23.6f, 0.5f, 0.5f), steel);
            }
            // The top chords run from 4 to length − 4, from the first frame to the end of the last
            // bay.
            mb.AddBox(new Vector3(-11.6f, 9.2f, length * 0.5f), new Vector3(0.6f, 0.6f, length - 8f), steel);
            mb.AddBox(new Vector3(11.6f, 9.2f, length * 0.5f), new Vector3(0.6f, 0.6f, length - 8f), steel);
            return;
        }
        // Only kinds without water get here, so the frozen lake needs no arm beside the snow
        // forest.
        var wall = roadside switch
        {
            Roadside.Canyon or Roadside.Dunes or Roadside.SaltFlat => new Color(0.7f, 0.45f, 0.3f),
            Roadside.SnowForest => new Color(0.6f, 0.62f, 0.66f),
            Roadside.Neon or Roadside.NightHighway => new Color(0.2f, 0.2f, 0.25f),
            _ => new Color(0.62f, 0.6f, 0.56f),
        };
        // The tunnel leaves 10 m open at either end, so an 80 m block is covered from 10 to 70.
        Props.Tunnel(mb, glow, 10f, length - 10f, wall, new Color(1f, 0.9f, 0.7f));
    }

    /// <summary>
    /// Gathers the roadside extras into one object, so they belong to the Easy and Relax layers as
    /// a group.
    /// </summary>
    private void ExtrasObject(BlockTemplateBuilder b, float length, Random rng)
    {
        var mb = new MeshBuilder();
        var glow = new MeshBuilder();
        for (var z = 10f; z < length - 5f; z += 20f)
        {
            // A coin toss picks the side. The object itself sits at the block's middle, so z is
            // shifted by half the length: in a 60 m block 10, 30 and 50 become −20, 0 and 20.
            var p = new Vector3(rng.NextDouble() < 0.5 ? -13f : 13f, 0f, z - length * 0.5f);
            switch (roadside)
            {
                case Roadside.Dunes or Roadside.Canyon or Roadside.SaltFlat:
                    Props.Cactus(mb, p, 3f, new Color(0.3f, 0.5f, 0.25f));
                    break;
                case Roadside.SnowForest or Roadside.FrozenLake:
                    Props.Pine(mb, p, 5f, new Color(0.12f, 0.35f, 0.18f), new Color(0.95f, 0.97f, 1f));
                    break;
                case Roadside.Coast:
                    Props.Palm(mb, p, 6f, new Color(0.2f, 0.55f, 0.2f));
                    break;
                case Roadside.Neon or Roadside.NightHighway:
                    mb.AddCylinder(p + new Vector3(0f, 0.6f, 0f), Vector3.UnitY, 0.18f, 1.2f, new Color(0.25f, 0.25f, 0.3f), 6);
                    glow.AddBox(p + new Vector3(0f, 1.25f, 0f), new Vector3(0.3f, 0.12f, 0.3f), NeonColor(rng));
                    break;
                default:
                    Props.Tree(mb, p, 3.5f, new Color(0.25f, 0.5f, 0.2f));
                    break;
            }
        }
        // No box is passed, so the extras have no collider.
        var extras = LayerObject(b, "Extras", new Vector3(0f, 0f, length * 0.5f), EasyBit | RelaxBit, mb, null);
        // Lights need the glow material and hence a mesh of their own. As a child of the extras
        // they go wherever that object goes; only the night kinds fill this builder.
        if (glow.VertexCount > 0)
        {
            var lights = BlockTemplateBuilder.Child(extras, "Lights");
            BlockTemplateBuilder.AttachMesh(lights, glow.Build("ExtrasLights"), TrackMaterials.Glow);
        }
    }

    /// <summary>
    /// Three barrels in a row, at 0, 1.2 and 2.4 from the object's origin. The stripe's radius is
    /// slightly larger than the barrel's, so it shows on the outside.
    /// </summary>
    private static void BarrelsObject(BlockTemplateBuilder b, float length)
    {
        var mb = new MeshBuilder();
        for (var i = 0; i < 3; i++)
        {
            mb.AddCylinder(new Vector3(0f, 0.5f, i * 1.2f), Vector3.UnitY, 0.45f, 1f, Cone, 8);
            mb.AddCylinder(new Vector3(0f, 0.55f, i * 1.2f), Vector3.UnitY, 0.47f, 0.2f, Stripe, 8);
        }
        // The barrels have a radius of 0.45 and cover −0.45 to 2.85 along the road; the 3.4 m box,
        // placed by LayerObject, covers −0.5 to 2.9. Adding a barrel means lengthening the box.
        // They stand on the left shoulder, the cones on the right.
        LayerObject(b, "Barrels", new Vector3(-ShoulderX, 0f, length * 0.5f), HardBit, mb, new Vector3(1f, 1f, 3.4f));
    }

    /// <summary>
    /// The geometry is built around the origin and the position goes to the object, so the collider
    /// follows the cone.
    /// </summary>
    private static void ConeObject(BlockTemplateBuilder b, Vector3 position)
    {
        var mb = new MeshBuilder();
        Props.Pyramid(mb, Vector3.Zero, 0.25f, 0.25f, 0.8f, Cone);
        mb.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(0.34f, 0.12f, 0.34f), Stripe);
        LayerObject(b, "Cone", position, NormalBit | HardBit, mb, new Vector3(0.5f, 0.8f, 0.5f));
    }

    /// <summary>
    /// Makes a child object that carries a layer mask, a lit mesh and, if a box size is given, a
    /// collider. Anything that should exist only in some layers must come through here, because
    /// geometry in the scenery mesh is part of the block in all of them.
    /// </summary>
    private static GameObject LayerObject(BlockTemplateBuilder b, string name, Vector3 position, int mask, MeshBuilder mb, Vector3? box)
    {
        var go = b.Child(name, position);
        go.AddComponent<EndlessObject>().layersMask = mask;
        BlockTemplateBuilder.AttachMesh(go, mb.Build(name), TrackMaterials.Lit);
        if (box is { } size)
        {
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = size;
            // The box stands on the ground. One longer than 1 is taken to start 0.5 before the
            // origin, as a row of objects does: 3.4 gives a centre of 1.2. A shorter one, like the
            // cone's 0.5, is centred on the origin.
            collider.Center = new Vector3(0f, size.Y * 0.5f, size.Z > 1f ? size.Z * 0.5f - 0.5f : 0f);
        }
        return go;
    }

    /// <summary>
    /// Replaces string.GetHashCode, which modern .NET randomises for each process and which would
    /// give the blocks new scenery at every start.
    /// </summary>
    private static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text)
        {
            // For "ab" this gives 17 * 31 + 97 = 624, then 624 * 31 + 98 = 19442. Longer names
            // overflow and wrap around in C#'s default unchecked arithmetic; a negative result is
            // still a valid seed for Random.
            h = h * 31 + c;
        }
        return h;
    }
}
