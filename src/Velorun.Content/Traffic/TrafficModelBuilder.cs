/*
 * Turns a traffic model's sizes into a drivable template made of boxes and cylinders. Build sets
 * up the physics, then lets Shape and AddWheels fill three mesh builders: paint for the surfaces
 * that take the vehicle's colour, trim for fixed colours, and lamps. Each builder becomes one
 * child object through Part, after which the paint picker, the indicators and the shadow are
 * attached. The geometry is written in the vehicle's own coordinates, with BodySize.Y as the
 * height of the roof above the road and not the thickness of the body. The class holds only
 * constant colours, so calls do not affect each other.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Content;

/// <summary>
/// Builds a traffic vehicle template from a <see cref="TrafficModel"/>: painted body, fixed trim, glass and wheels,
/// head and tail lamps, blinking indicators on both sides and the "veh_shadow" blob, on a rigid
/// body tagged "Traffic". The origin is on the road under the vehicle's centre; +z is its nose.
/// </summary>
public static class TrafficModelBuilder
{
    /// <summary>
    /// These colours are written into the mesh vertices and do not vary with the model. Body panels
    /// use white instead, because their colour comes from the model's palette through TrafficPaint.
    /// </summary>
    private static readonly Color Tyre = Color.FromHex(0x1A1A1A);
    private static readonly Color Rim = Color.FromHex(0x9EA3A8);
    private static readonly Color Glass = Color.FromHex(0x1E2A36);
    private static readonly Color Dark = Color.FromHex(0x242424);
    private static readonly Color Chrome = Color.FromHex(0xC8CCD0);
    private static readonly Color Cargo = Color.FromHex(0xE6E4DE);
    private static readonly Color HeadLamp = new(1f, 0.96f, 0.82f);
    private static readonly Color TailLamp = new(0.85f, 0.05f, 0.04f);
    private static readonly Color Amber = new(1f, 0.62f, 0.05f);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.55f);

    public static GameObject Build(TrafficModel model)
    {
        // The layer has to be set before the first Part call, because Part copies the parent's
        // layer at that moment. The tag is not copied and stays on the root alone.
        var car = GameObject.CreateTemplate(model.Name);
        car.Tag = PlayerMovement.TRAFFIC_TAG;
        car.Layer = LayerMask.Traffic;
        var s = model.BodySize;
        // Height of the body's underside above the road, just over half a wheel radius, so the
        // wheels show below the body. A radius of 0.4 gives 0.22.
        var bottom = model.WheelRadius * 0.55f;

        // With gravity off and height and rotation frozen, the vehicle stays at the height it is
        // placed at, and a hit can push it along the road plane but not tip or turn it.
        var body = car.AddComponent<Rigidbody>();
        body.Mass = model.Mass;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The collider runs from the underside to the roof: with bottom 0.22 and a height of 1.42
        // it is 1.2 high and centred at 0.82. Parts that stick out, such as bumpers, lamps and the
        // taxi sign, are not covered by it.
        var box = car.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (bottom + s.Y) * 0.5f, 0f);
        box.Size = new Vector3(s.X, s.Y - bottom, s.Z);
        var movement = car.AddComponent<OpponentMovement>();
        movement.maxSpeed = model.MaxSpeed;

        // Where a box goes decides how it is coloured: only the renderer built from paint is
        // handed to TrafficPaint below. The wheels go into trim, so AddWheels has to run before
        // trim is built.
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var lamps = new MeshBuilder();
        Shape(model, bottom, paint, trim, lamps);
        AddWheels(model, trim);
        var bodyPart = Part("Body", car, paint.Build(model.Name + " body"), CarMaterials.Paint);
        Part("Trim", car, trim.Build(model.Name + " trim"), CarMaterials.Paint);
        Part("Lamps", car, lamps.Build(model.Name + " lamps"), CarMaterials.Lamp);

        var tint = car.AddComponent<TrafficPaint>();
        tint.palette = model.Palette;
        tint.body = bodyPart.GetComponent<MeshRenderer>();

        // The side is -1 for left and 1 for right, the sign of x, since the nose points along +z.
        var indicators = car.AddComponent<TrafficIndicators>();
        indicators.car = movement;
        indicators.left = Indicators(car, model, bottom, -1);
        indicators.right = Indicators(car, model, bottom, 1);
        AddShadow(car, s);
        return car;
    }

    /// <summary>
    /// Adds everything but the wheels, indicators and shadow. The switch has no default, so a new
    /// TrafficShape needs its own case here or it ends up without body, glass and lamps. Thin
    /// details are set a centimetre or so proud of the panel behind them, because faces in the same
    /// plane would flicker.
    /// </summary>
    private static void Shape(TrafficModel model, float bottom, MeshBuilder paint, MeshBuilder trim, MeshBuilder lamps)
    {
        var s = model.BodySize;
        var w = s.X;
        var l = s.Z;
        var top = s.Y;
        switch (model.Shape)
        {
            case TrafficShape.Sedan:
            case TrafficShape.Taxi:
                // The last two arguments are shares of the length: this cabin is half as long as
                // the car and centred 4 % behind the middle, so it runs from -0.29 l to 0.21 l.
                Car(paint, trim, w, l, bottom, bottom + 0.62f, top, 0.5f, -0.04f);
                if (model.Shape == TrafficShape.Taxi)
                {
                    // The sign's front face is at z = 0.05, and the amber plate reaches from 0.045
                    // to 0.075, so it shows on the front only.
                    trim.AddBox(new Vector3(0f, top + 0.13f, -0.1f), new Vector3(0.75f, 0.24f, 0.3f), Color.White);
                    lamps.AddBox(new Vector3(0f, top + 0.13f, 0.06f), new Vector3(0.6f, 0.14f, 0.03f), Amber);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        // Ten squares, each 0.07 l long and stepped by the same 0.07 l, touch end
                        // to end and form a band from -0.385 l to 0.315 l. The step and the box
                        // length must change together.
                        for (var k = 0; k < 10; k++)
                        {
                            var c = k % 2 == 0 ? Dark : Color.White;
                            trim.AddBox(new Vector3(side * (w * 0.5f + 0.005f), bottom + 0.45f, -l * 0.35f + k * l * 0.07f), new Vector3(0.02f, 0.1f, l * 0.07f), c);
                        }
                    }
                }
                CarLamps(lamps, w, l, bottom + 0.42f);
                break;
            case TrafficShape.Hatchback:
                // A longer cabin set further back than the sedan's: from -0.43 l to 0.15 l, which
                // leaves almost no boot behind it.
                Car(paint, trim, w, l, bottom, bottom + 0.66f, top, 0.58f, -0.14f);
                CarLamps(lamps, w, l, bottom + 0.45f);
                break;
            case TrafficShape.Pickup:
                {
                    // The deck is both the top of the lower body and the floor of the bed. The
                    // cabin stands on its front part, from -0.01 l to 0.29 l, and the bed walls
                    // run behind it from -0.49 l to -0.05 l.
                    var deck = bottom + 0.8f;
                    paint.AddBox(new Vector3(0f, (bottom + deck) * 0.5f, 0f), new Vector3(w, deck - bottom, l), Color.White);
                    Cabin(paint, trim, w * 0.9f, l * 0.3f, deck, top, l * 0.14f);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        paint.AddBox(new Vector3(side * (w * 0.5f - 0.05f), deck + 0.25f, -l * 0.27f), new Vector3(0.1f, 0.5f, l * 0.44f), Color.White);
                    }
                    // Tailgate, moved in by half its thickness so that its outer face is flush
                    // with the tail.
                    paint.AddBox(new Vector3(0f, deck + 0.25f, -l * 0.5f + 0.05f), new Vector3(w, 0.5f, 0.1f), Color.White);
                    trim.AddBox(new Vector3(0f, deck + 0.01f, -l * 0.27f), new Vector3(w * 0.88f, 0.02f, l * 0.44f), Dark);
                    Bumpers(trim, w, l, bottom);
                    CarLamps(lamps, w, l, bottom + 0.55f);
                    break;
                }
            case TrafficShape.Van:
                {
                    // The tall body ends 0.9 short of the nose and the lower hood box fills that
                    // 0.9. For a length of 5 they run from -2.5 to 1.6 and from 1.6 to 2.5. The
                    // windscreen stands on that joint, so the 0.9 in all three boxes has to change
                    // together.
                    var hood = bottom + 0.95f;
                    paint.AddBox(new Vector3(0f, (bottom + top) * 0.5f, -0.45f), new Vector3(w, top - bottom, l - 0.9f), Color.White);
                    paint.AddBox(new Vector3(0f, (bottom + hood) * 0.5f, l * 0.5f - 0.45f), new Vector3(w * 0.98f, hood - bottom, 0.9f), Color.White);
                    trim.AddBox(new Vector3(0f, (hood + top - 0.25f) * 0.5f, l * 0.5f - 0.9f), new Vector3(w * 0.9f, top - 0.25f - hood, 0.04f), Glass);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        trim.AddBox(new Vector3(side * (w * 0.5f + 0.01f), hood + 0.45f, l * 0.5f - 1.6f), new Vector3(0.02f, 0.6f, 1.1f), Glass);
                        trim.AddBox(new Vector3(side * (w * 0.5f + 0.01f), bottom + 0.35f, -0.3f), new Vector3(0.02f, 0.08f, l * 0.8f), Dark);
                    }
                    Bumpers(trim, w, l, bottom);
                    CarLamps(lamps, w, l, bottom + 0.6f);
                    break;
                }
            case TrafficShape.Truck:
                {
                    // The cab takes the front 2.3 and the cargo box the rest, less a gap of 0.3
                    // between them. A truck 8 long has its cab from 1.7 to 4 and its cargo from -4
                    // to 1.4. The length must therefore be well above 2.6, or the cargo box has no
                    // size.
                    var cabLength = 2.3f;
                    var cabTop = bottom + 2.6f;
                    var frame = bottom + 0.45f;
                    trim.AddBox(new Vector3(0f, (bottom + frame) * 0.5f, 0f), new Vector3(w * 0.8f, frame - bottom, l - 0.2f), Dark);
                    paint.AddBox(new Vector3(0f, (frame + cabTop) * 0.5f, l * 0.5f - cabLength * 0.5f), new Vector3(w, cabTop - frame, cabLength), Color.White);
                    trim.AddBox(new Vector3(0f, cabTop - 0.55f, l * 0.5f + 0.01f), new Vector3(w * 0.88f, 0.8f, 0.04f), Glass);
                    trim.AddBox(new Vector3(0f, frame + 0.45f, l * 0.5f + 0.02f), new Vector3(w * 0.6f, 0.5f, 0.04f), Chrome);
                    var cargoLength = l - cabLength - 0.3f;
                    // The cargo box goes into trim and keeps its own colour; only the stripe along
                    // its sides, added to paint below, repeats the colour of the cab.
                    trim.AddBox(new Vector3(0f, (frame + 0.1f + top) * 0.5f, -l * 0.5f + cargoLength * 0.5f), new Vector3(w * 1.01f, top - frame - 0.1f, cargoLength), Cargo);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        paint.AddBox(new Vector3(side * (w * 0.505f + 0.005f), frame + 0.9f, -l * 0.5f + cargoLength * 0.5f), new Vector3(0.02f, 0.35f, cargoLength * 0.96f), Color.White);
                        trim.AddBox(new Vector3(side * (w * 0.5f + 0.01f), cabTop - 0.7f, l * 0.5f - 0.8f), new Vector3(0.02f, 0.6f, 0.8f), Glass);
                    }
                    CarLamps(lamps, w, l, frame + 0.2f);
                    break;
                }
            case TrafficShape.Bus:
                {
                    paint.AddBox(new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(w, top - bottom, l), Color.White);
                    // The roof strip lies on top of the body, so the bus is drawn 0.1 higher than
                    // BodySize.Y and its collider.
                    trim.AddBox(new Vector3(0f, top + 0.05f, 0f), new Vector3(w * 0.92f, 0.1f, l * 0.9f), Cargo);
                    for (var side = -1; side <= 1; side += 2)
                    {
                        trim.AddBox(new Vector3(side * (w * 0.5f + 0.01f), top - 0.85f, -0.2f), new Vector3(0.02f, 0.95f, l - 1.4f), Glass);
                        trim.AddBox(new Vector3(side * (w * 0.5f + 0.01f), bottom + 0.45f, 0f), new Vector3(0.02f, 0.18f, l * 0.96f), Cargo);
                    }
                    trim.AddBox(new Vector3(0f, top - 0.95f, l * 0.5f + 0.01f), new Vector3(w * 0.9f, 1.2f, 0.04f), Glass);
                    trim.AddBox(new Vector3(0f, top - 0.8f, -l * 0.5f - 0.01f), new Vector3(w * 0.8f, 0.8f, 0.04f), Glass);
                    // This lit panel sits just above the windscreen: the glass ends at top - 0.35
                    // and the panel starts at top - 0.31.
                    lamps.AddBox(new Vector3(0f, top - 0.2f, l * 0.5f + 0.03f), new Vector3(w * 0.6f, 0.22f, 0.03f), Amber);
                    Bumpers(trim, w, l, bottom);
                    CarLamps(lamps, w, l, bottom + 0.5f);
                    break;
                }
        }
    }

    // A car: lower body, a cabin of the given share of the length and offset, glass all round, bumpers.
    private static void Car(MeshBuilder paint, MeshBuilder trim, float w, float l, float bottom, float beltLine, float top, float cabinShare, float cabinOffset)
    {
        // Two overlapping boxes give a stepped nose and tail. The first has the full width and
        // height but stops 0.1 short at each end; the second reaches the full length, but is
        // slightly narrower and only 80 % as high, measured from the underside.
        paint.AddBox(new Vector3(0f, (bottom + beltLine) * 0.5f, 0f), new Vector3(w, beltLine - bottom, l - 0.2f), Color.White);
        paint.AddBox(new Vector3(0f, bottom + (beltLine - bottom) * 0.4f, 0f), new Vector3(w * 0.97f, (beltLine - bottom) * 0.8f, l), Color.White);
        Cabin(paint, trim, w * 0.86f, l * cabinShare, beltLine, top, l * cabinOffset);
        Bumpers(trim, w, l, bottom);
    }

    private static void Cabin(MeshBuilder paint, MeshBuilder trim, float w, float length, float from, float top, float z)
    {
        // The glass fills the height from the belt line to 0.1 below the top, and the roof slab
        // takes that last 0.1, so the cabin must be higher than 0.1. The roof is 86 % as long as
        // the glass, which leaves glass showing at both ends. The pillars stand slightly outside
        // the glass to stay visible.
        var h = top - from;
        paint.AddBox(new Vector3(0f, top - 0.05f, z), new Vector3(w, 0.1f, length * 0.86f), Color.White);
        trim.AddBox(new Vector3(0f, from + (h - 0.1f) * 0.5f, z), new Vector3(w * 0.98f, h - 0.1f, length), Glass);
        for (var side = -1; side <= 1; side += 2)
        {
            paint.AddBox(new Vector3(side * w * 0.5f, from + h * 0.5f, z), new Vector3(0.06f, h, 0.1f), Color.White);
        }
    }

    private static void Bumpers(MeshBuilder trim, float w, float l, float bottom)
    {
        // Each bumper is centred 0.02 beyond the end of the body and is 0.12 deep, so it is sunk
        // 0.04 into the body and sticks out 0.08.
        trim.AddBox(new Vector3(0f, bottom + 0.12f, l * 0.5f + 0.02f), new Vector3(w * 0.96f, 0.2f, 0.12f), Dark);
        trim.AddBox(new Vector3(0f, bottom + 0.12f, -l * 0.5f - 0.02f), new Vector3(w * 0.96f, 0.2f, 0.12f), Dark);
    }

    private static void CarLamps(MeshBuilder lamps, float w, float l, float y)
    {
        // One pass per side adds a head lamp at the nose and a tail lamp at the tail. Both are
        // centred 0.05 beyond the body's end, so that the panels do not hide them.
        for (var side = -1; side <= 1; side += 2)
        {
            lamps.AddBox(new Vector3(side * w * 0.33f, y, l * 0.5f + 0.05f), new Vector3(w * 0.2f, 0.13f, 0.04f), HeadLamp);
            lamps.AddBox(new Vector3(side * w * 0.36f, y, -l * 0.5f - 0.05f), new Vector3(w * 0.2f, 0.14f, 0.04f), TailLamp);
        }
    }

    private static void AddWheels(TrafficModel model, MeshBuilder trim)
    {
        var s = model.BodySize;
        var r = model.WheelRadius;
        var x = s.X * 0.5f - 0.12f;
        // The axle sits 16 % of the length in from the end, but at least 0.75, which applies below
        // a length of about 4.69. A length of 4.4 puts the axles at ±1.45, and a length of 10 puts
        // them at ±3.4.
        var front = s.Z * 0.5f - Math.Max(0.75f, s.Z * 0.16f);
        var rear = -front;
        Span<float> axles = stackalloc float[3];
        axles[0] = front;
        axles[1] = rear;
        var count = 2;
        if (model.Shape == TrafficShape.Truck)
        {
            // The truck's extra axle stands ahead of the rear one. At 2.3 radii apart the tyres
            // clear each other by 0.3 radii, or 0.15 for a radius of 0.5. The third slot is read
            // only when count is 3.
            axles[2] = rear + r * 2.3f;
            count = 3;
        }
        for (var a = 0; a < count; a++)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // The centre is one radius above the road, so the tyre just touches it at y = 0.
                var centre = new Vector3(side * x, r, axles[a]);
                trim.AddCylinder(centre, Vector3.UnitX, r, 0.28f, Tyre, 12);
                // The rim is moved outward and is slightly longer than the tyre, so it stands out
                // from the tyre's side and is not hidden in it.
                trim.AddCylinder(centre + new Vector3(side * 0.02f, 0f, 0f), Vector3.UnitX, r * 0.55f, 0.3f, Rim, 8);
            }
        }
    }

    /// <summary>
    /// Returns the two lamps of one side, front first and rear second. They are separate objects,
    /// unlike the head and tail lamps, so that TrafficIndicators can switch them apart from the
    /// rest.
    /// </summary>
    private static Renderer[] Indicators(GameObject car, TrafficModel model, float bottom, int side)
    {
        var s = model.BodySize;
        var y = model.Shape is TrafficShape.Truck or TrafficShape.Bus ? bottom + 0.9f : bottom + 0.5f;
        var lamp = new MeshBuilder();
        // The lamp is modelled around its own origin because one mesh serves both ends; the part
        // is moved into place instead. The second, taller box is shifted towards the vehicle's
        // middle, hence the minus sign on side.
        lamp.AddBox(Vector3.Zero, new Vector3(0.22f, 0.16f, 0.06f), Amber);
        lamp.AddBox(new Vector3(-side * 0.04f, 0f, 0f), new Vector3(0.1f, 0.22f, 0.08f), Amber * 0.9f);
        var mesh = lamp.Build("indicator");
        var lamps = new Renderer[2];
        for (var end = 0; end < 2; end++)
        {
            var z = end == 0 ? s.Z * 0.5f + 0.04f : -s.Z * 0.5f - 0.04f;
            var part = Part(side < 0 ? "Indicator_L" : "Indicator_R", car, mesh, CarMaterials.Lamp);
            // The lamp is 0.22 wide and centred 0.04 inside the body's edge, so it reaches 0.07
            // past the side and can be seen from there too.
            part.Transform.LocalPosition = new Vector3(side * (s.X * 0.5f - 0.04f), y, z);
            lamps[end] = part.GetComponent<MeshRenderer>()!;
        }
        return lamps;
    }

    private static void AddShadow(GameObject car, Vector3 size)
    {
        var blob = new MeshBuilder();
        // The blob is larger than the body by 0.3 at each side and 0.35 at each end, so a dark rim
        // shows around the vehicle. The corners follow the order RoadPainter.Ribbon uses for quads
        // that face up.
        var hx = size.X * 0.5f + 0.3f;
        var hz = size.Z * 0.5f + 0.35f;
        blob.AddQuad(new Vector3(-hx, 0f, -hz), new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz), new Vector3(hx, 0f, -hz), ShadowColor);
        var shadow = Part(GameInitializer.VEH_SHADOW, car, blob.Build("traffic shadow"), CarMaterials.Shadow);
        // The component is added before the position is set because its vertical offset is part of
        // the height at which the blob starts.
        var component = shadow.AddComponent<PlayerShadow>();
        component.playerRef = car;
        component.terrainHeight = CarModelBuilder.SHADOW_TERRAIN_HEIGHT;
        shadow.Transform.LocalPosition = new Vector3(0f, component.shadowVerticalOffset + CarModelBuilder.SHADOW_TERRAIN_HEIGHT, 0f);
    }

    /// <summary>
    /// Creates a child at the parent's origin, outside the scenes like its parent. It takes over
    /// the parent's layer as it is now, so a later change to the parent does not reach it. It adds
    /// a MeshRenderer in each call, which is why callers can fetch one without a null check. The
    /// mesh and material are assigned as shared, so one mesh can serve several parts.
    /// </summary>
    internal static GameObject Part(string name, GameObject parent, Mesh mesh, Material material)
    {
        var part = GameObject.CreateTemplate(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Layer = parent.Layer;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }
}
