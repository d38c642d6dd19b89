/*
 * Assembles a car from plain boxes, quads and cylinders, taking each measurement from a CarSpec.
 * Build creates the root object, gives it physics and movement, has Tune fill in the driving
 * numbers, then hangs the visible parts on it and hands the flames, drift marks and shadow to
 * PlayerEffects. BuildGhost reuses the body, glass and tyre meshes without the behaviour. The mesh
 * methods work in car space with the road at height 0, and Part attaches the results to their
 * parent. The root's layer has to be set before the first part is added, because Part copies it.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// Builds a driveable low-poly car template from a <see cref="CarSpec"/>: body, cabin and glass, four wheels whose
/// rims turn, head lights tagged "HeadLights", tail lights, nitro flames, drift marks and the "veh_shadow" blob.
/// The car's origin is on the road under its centre; +z is its nose.
/// </summary>
public static class CarModelBuilder
{
    public const float SHADOW_TERRAIN_HEIGHT = 0.53f;

    /// <summary>The level of acceleration, speed, resistance and nitro a car is sold with (grip starts at 0).</summary>
    public const int SOLD_LEVEL = PlayerDataPersistant.RACED_LEVEL;
    /// <summary>
    /// Besides the tyre mesh, this sets the width of the rims and how far the wheels and drift
    /// marks sit from the centre line, so a change here moves them all.
    /// </summary>
    private const float TyreWidth = 0.3f;
    private static readonly Color Tyre = Color.FromHex(0x1C1C1C);
    private static readonly Color Grille = Color.FromHex(0x0E0E0E);
    private static readonly Color GlassTint = new(0.12f, 0.2f, 0.3f, 0.85f);
    private static readonly Color HeadLamp = new(1f, 0.97f, 0.85f);
    private static readonly Color TailLamp = new(0.9f, 0.05f, 0.05f);
    private static readonly Color FlameCore = new(0.55f, 0.85f, 1f, 0.95f);
    private static readonly Color FlameOuter = new(1f, 0.55f, 0.1f, 0.8f);
    private static readonly Color Skid = new(0.05f, 0.05f, 0.05f, 0.6f);
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The id is stored in the movement's customization data; nothing here checks that it belongs
    /// to the spec, so the caller has to pass a matching pair.
    /// </summary>
    public static GameObject Build(CarSpec spec, CarID id)
    {
        var car = GameObject.CreateTemplate(spec.Name);
        // Comes before any part is added: Part copies its parent's layer once, so a later change
        // would leave the children on the old one.
        car.Layer = LayerMask.PlayerLayer;
        var size = spec.BodySize;
        var r = spec.WheelRadius;
        // The underside hangs just over half a wheel radius above the road, below the wheel
        // centres. A radius of 0.36 and a body height of 0.75 give a bottom of 0.198 and a top of
        // 0.948.
        var bodyBottom = r * 0.55f;
        var bodyTop = bodyBottom + size.Y;

        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        // Height and rotation are locked, so a collision can push the car across the road but
        // cannot lift, tip or spin it.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var box = car.AddComponent<BoxCollider>();
        // One box reaches from the underside to the roof. With a bottom of 0.198, a top of 0.948
        // and a cabin 0.6 high, it is 1.35 high and centred at 0.873; the wheels reach below it.
        box.Center = new Vector3(0f, (bodyBottom + bodyTop + spec.CabinSize.Y) * 0.5f, 0f);
        box.Size = new Vector3(size.X, bodyTop + spec.CabinSize.Y - bodyBottom, size.Z);
        car.AddComponent<EndlessPlayer>();
        var movement = car.AddComponent<PlayerMovement>();
        Tune(movement, spec, id);

        // The body carries the cabin, glass and tail lights, so the blink after a hit hides them together.
        // The body's vertices are neutral and its own material carries the paint, so a garage paint replaces it.
        var bodyPart = Part("Body", car, BodyMesh(spec, bodyBottom, bodyTop), new Material(CarMaterials.Paint) { Color = spec.Paint });
        // The roof and pillars are part of the body's mesh, so a paint covers them with the rest.
        bodyPart.AddComponent<CarCustomizations>().paint = bodyPart.GetComponent<MeshRenderer>();
        // The body part stays at the car's origin, so meshes built in car space fit under it
        // without any offset.
        Part("Glass", bodyPart, GlassMesh(spec, bodyTop), CarMaterials.Glass);
        Part("TailLights", bodyPart, TailLightMesh(spec, bodyBottom, bodyTop), CarMaterials.Lamp);
        AddWheels(car, spec);
        AddHeadLights(car, spec, bodyBottom, bodyTop);
        var flames = AddNitro(car, spec, bodyBottom);
        var (left, right) = AddDriftMarks(car, spec);
        var shadow = AddShadow(car, spec);

        // The effects component gets direct references to the parts made above, which is why it is
        // filled in after them.
        var effects = car.AddComponent<PlayerEffects>();
        effects.shadow = shadow;
        effects.rearNitro = flames;
        effects.leftDrift = left;
        effects.rightDrift = right;
        effects.waitForDraftDuration = 0.25f;
        car.AddComponent<PlayerSounds>();
        return car;
    }

    /// <summary>
    /// The template of a ghost of the car: its body, glass and tyres in one see-through material, with nothing that
    /// moves, collides or sounds.
    /// </summary>
    public static GameObject BuildGhost(CarSpec spec)
    {
        // No layer is set here, so the ghost and its parts keep the template's default layer
        // instead of the player's.
        var ghost = GameObject.CreateTemplate(spec.Name + " ghost");
        var r = spec.WheelRadius;
        var bodyBottom = r * 0.55f;
        var bodyTop = bodyBottom + spec.BodySize.Y;
        // The car's own paint is left out: the main body faces are white or grey in the mesh, and
        // the shared ghost material gives them the same tint for each car.
        Part("Body", ghost, BodyMesh(spec, bodyBottom, bodyTop), CarMaterials.Ghost);
        Part("Glass", ghost, GlassMesh(spec, bodyTop), CarMaterials.Ghost);
        var tyreMesh = TyreMesh(r);
        var (x, z) = WheelPlace(spec);
        for (var i = 0; i < 4; i++)
        {
            // Even indexes are on the left and the first two are at the front, giving front left,
            // front right, rear left, rear right. Raising a tyre by its radius rests it on the
            // road.
            Part("Tyre", ghost, tyreMesh, CarMaterials.Ghost).Transform.LocalPosition = new Vector3(i % 2 == 0 ? -x : x, r, i < 2 ? z : -z);
        }
        return ghost;
    }

    /// <summary>How far the un-upgraded nitro's limit is above the car's fully upgraded cruising limit.</summary>
    public const float NITRO_OVER_TOP_SPEED = 1.15f;

    /// <summary>
    /// Copies the spec's ranges, where X is the value at the low end and Y at the high end, and
    /// raises the nitro range where the configured one is too weak.
    /// </summary>
    private static void Tune(PlayerMovement movement, CarSpec spec, CarID id)
    {
        movement.forwardAccMin = spec.Acceleration.X;
        movement.forwardAccMax = spec.Acceleration.Y;
        movement.maxSpeedMin = spec.MaxSpeed.X;
        movement.maxSpeedMax = spec.MaxSpeed.Y;
        // The nitro's limit is its speed × 1.35: even un-upgraded it must beat the car's fully upgraded top speed by
        // 15 %, so a burst is a clear boost whatever the levels.
        movement.nitroSpeedMin = Math.Max(spec.NitroSpeed.X, spec.MaxSpeed.Y / PlayerMovement.NITRO_LIMIT_FACTOR * NITRO_OVER_TOP_SPEED);
        // Keeps the range at least 60 wide even when the minimum was raised above the configured
        // maximum. With a top speed of 270 the minimum is at least 270 / 1.35 × 1.15 = 230, so a
        // configured maximum of 250 becomes 290.
        movement.nitroSpeedMax = Math.Max(spec.NitroSpeed.Y, movement.nitroSpeedMin + 60f);
        movement.resistanceMin = spec.Resistance.X;
        movement.resistanceMax = spec.Resistance.Y;
        // Follows the configured top speed with 60 to spare, so raising that speed in the file
        // raises this limit too.
        movement.limitMaxSpeed = spec.MaxSpeed.Y + 60f;
        // One cap from the configuration serves all five upgrades, grip included.
        var m = spec.MaxLevel;
        // The levels a car is sold with are the ones it races with: the race never drives the first four below 1,
        // so a car sold at 0 would have its first paid step given away.
        movement.customizationData = new PlayerCustomizeData
        {
            carId = id,
            acceleration = SOLD_LEVEL,
            speed = SOLD_LEVEL,
            resistance = SOLD_LEVEL,
            nitroSpeed = SOLD_LEVEL,
            maxAcceleration = m,
            maxSpeed = m,
            maxResistance = m,
            maxNitroSpeed = m,
            maxGrip = m,
        };
    }

    /// <summary>
    /// Builds the whole shell in car space as one mesh, roof included. The main faces are white or
    /// grey so that the material's colour decides the paint; the grey ones come out as darker tones
    /// of it.
    /// </summary>
    private static Mesh BodyMesh(CarSpec spec, float bottom, float top)
    {
        var b = new MeshBuilder();
        var s = spec.BodySize;
        var h = top - bottom;
        var mid = bottom + h * 0.5f;
        var halfL = s.Z * 0.5f;
        var paint = Color.White;
        var shade = new Color(0.8f, 0.8f, 0.8f);
        // Half a unit shorter than the body, leaving the ends to the nose and tail boxes. At a
        // length of 3.9 it ends at ±1.7, and the boxes overlap it and reach ±1.95.
        b.AddBox(new Vector3(0f, mid, 0f), new Vector3(s.X, h, s.Z - 0.5f), paint);
        // Nose and tail step down so the silhouette is not a brick.
        var noseH = spec.Shape is CarShape.Wedge or CarShape.Racer ? h * 0.45f : h * 0.75f;
        // Slightly narrower than the main box, so the overlapping side faces do not lie in one
        // plane and flicker.
        b.AddBox(new Vector3(0f, bottom + noseH * 0.5f, halfL - 0.3f), new Vector3(s.X * 0.98f, noseH, 0.6f), shade);
        b.AddBox(new Vector3(0f, bottom + h * 0.4f, -halfL + 0.25f), new Vector3(s.X * 0.98f, h * 0.8f, 0.5f), shade);
        b.AddBox(new Vector3(0f, bottom + 0.12f, halfL - 0.05f), new Vector3(s.X * 0.9f, 0.22f, 0.14f), spec.Trim);
        b.AddBox(new Vector3(0f, bottom + 0.12f, -halfL + 0.05f), new Vector3(s.X * 0.9f, 0.22f, 0.14f), spec.Trim);
        b.AddBox(new Vector3(0f, bottom + noseH * 0.55f, halfL + 0.01f), new Vector3(s.X * 0.45f, noseH * 0.35f, 0.05f), Grille);
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * s.X * 0.5f, bottom + 0.08f, 0f), new Vector3(0.08f, 0.16f, s.Z * 0.55f), spec.Trim);
            // Dark sockets behind the head lamps. Their front is 0.045 ahead of the body and the
            // lamps' front 0.055, so the lamps stay visible; keep that order when moving either.
            b.AddBox(new Vector3(side * s.X * 0.32f, bottom + noseH * 0.62f, halfL + 0.02f), new Vector3(0.38f, 0.14f, 0.05f), Grille);
        }
        // Adds the trim that sets a silhouette apart. Hatch and Sedan have no case and keep the
        // plain shell, as would a new shape until it is given one.
        switch (spec.Shape)
        {
            case CarShape.Muscle:
                b.AddBox(new Vector3(0f, top + 0.07f, halfL * 0.45f), new Vector3(0.6f, 0.14f, 1.0f), spec.Trim);
                b.AddBox(new Vector3(-0.3f, top + 0.005f, 0f), new Vector3(0.22f, 0.01f, s.Z * 0.95f), spec.Trim);
                b.AddBox(new Vector3(0.3f, top + 0.005f, 0f), new Vector3(0.22f, 0.01f, s.Z * 0.95f), spec.Trim);
                break;
            case CarShape.Wedge:
                // The wing's blade sits 0.28 above the body, the same as the height of the two
                // posts below, so they reach from the body to the blade.
                b.AddBox(new Vector3(0f, top + 0.28f, -halfL + 0.3f), new Vector3(s.X * 0.9f, 0.06f, 0.35f), spec.Trim);
                b.AddBox(new Vector3(-s.X * 0.35f, top + 0.14f, -halfL + 0.3f), new Vector3(0.06f, 0.28f, 0.2f), spec.Trim);
                b.AddBox(new Vector3(s.X * 0.35f, top + 0.14f, -halfL + 0.3f), new Vector3(0.06f, 0.28f, 0.2f), spec.Trim);
                break;
            case CarShape.Racer:
                b.AddBox(new Vector3(0f, top + 0.45f, -halfL + 0.25f), new Vector3(s.X * 1.02f, 0.07f, 0.5f), spec.Trim);
                b.AddBox(new Vector3(-s.X * 0.3f, top + 0.22f, -halfL + 0.3f), new Vector3(0.07f, 0.45f, 0.25f), spec.Trim);
                b.AddBox(new Vector3(s.X * 0.3f, top + 0.22f, -halfL + 0.3f), new Vector3(0.07f, 0.45f, 0.25f), spec.Trim);
                // This lip reaches 0.3 past the nose, beyond the box collider, which ends at the
                // body's length.
                b.AddBox(new Vector3(0f, bottom + 0.04f, halfL + 0.15f), new Vector3(s.X * 1.02f, 0.05f, 0.3f), spec.Trim);
                break;
            case CarShape.Coupe:
                b.AddBox(new Vector3(0f, top + 0.05f, -halfL + 0.35f), new Vector3(s.X * 0.8f, 0.1f, 0.3f), spec.Trim);
                break;
        }
        AddRoof(b, spec, top);
        return b.Build(spec.Name + " body");
    }

    // The roof and its pillars, a shade darker than the body under the same paint.
    private static void AddRoof(MeshBuilder b, CarSpec spec, float top)
    {
        var c = spec.CabinSize;
        var roof = new Color(0.9f, 0.9f, 0.9f);
        // The roof covers 70 % of the cabin's length and is 0.08 thick. GlassMesh relies on both
        // numbers to meet its edges and underside, so change them together.
        b.AddBox(new Vector3(0f, top + c.Y - 0.04f, spec.CabinOffset), new Vector3(c.X, 0.08f, c.Z * 0.7f), roof);
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * c.X * 0.48f, top + c.Y * 0.5f, spec.CabinOffset - c.Z * 0.33f), new Vector3(0.07f, c.Y, 0.12f), roof);
        }
    }

    /// <summary>
    /// Four leaning panes run from the body's top up to the underside of the roof that AddRoof
    /// builds; the cabin is longer at its foot than at the roof, which gives the slope.
    /// </summary>
    private static Mesh GlassMesh(CarSpec spec, float top)
    {
        var b = new MeshBuilder();
        var c = spec.CabinSize;
        var z0 = spec.CabinOffset;
        var halfRoof = c.Z * 0.35f;
        var front = z0 + c.Z * 0.5f;
        var back = z0 - c.Z * 0.5f;
        var roofY = top + c.Y - 0.08f;
        var hx = c.X * 0.47f;
        // Windscreen and rear window lean from the body's top to the roof.
        b.AddQuad(new Vector3(-hx, top, front), new Vector3(-hx, roofY, z0 + halfRoof), new Vector3(hx, roofY, z0 + halfRoof), new Vector3(hx, top, front), GlassTint);
        b.AddQuad(new Vector3(hx, top, back), new Vector3(hx, roofY, z0 - halfRoof), new Vector3(-hx, roofY, z0 - halfRoof), new Vector3(-hx, top, back), GlassTint);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * c.X * 0.5f;
            var a = new Vector3(x, top, back);
            var bb = new Vector3(x, roofY, z0 - halfRoof);
            var cc = new Vector3(x, roofY, z0 + halfRoof);
            var d = new Vector3(x, top, front);
            // Mirroring a pane across the car reverses its winding, so the left one lists the same
            // corners backwards and both sides face the same way relative to the cabin.
            if (side < 0)
            {
                b.AddQuad(d, cc, bb, a, GlassTint);
            }
            else
            {
                b.AddQuad(a, bb, cc, d, GlassTint);
            }
        }
        return b.Build(spec.Name + " glass");
    }

    private static Mesh TailLightMesh(CarSpec spec, float bottom, float top)
    {
        var b = new MeshBuilder();
        var s = spec.BodySize;
        // At 62 % of the body's height the lamps lie on the tail step, which ends at 80 %. For a
        // height of 0.75 that is 0.465 against 0.6 above the underside.
        var y = bottom + (top - bottom) * 0.62f;
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * s.X * 0.36f, y, -s.Z * 0.5f - 0.02f), new Vector3(s.X * 0.22f, 0.12f, 0.05f), TailLamp);
        }
        return b.Build(spec.Name + " tail lights");
    }

    private static Mesh TyreMesh(float radius)
    {
        var tyre = new MeshBuilder();
        // The cylinder is centred on its own origin with its axis across the car, so turning the
        // wheel object about x rolls the tyre in place.
        tyre.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, TyreWidth, Tyre, 14);
        return tyre.Build("tyre");
    }

    private static void AddWheels(GameObject car, CarSpec spec)
    {
        var r = spec.WheelRadius;
        var tyreMesh = TyreMesh(r);
        var rim = new MeshBuilder();
        // Being 0.02 wider than the tyre, the rim stands out by 0.01 on either side instead of
        // sharing the tyre's flat faces.
        rim.AddCylinder(new Vector3(0f, 0f, 0f), Vector3.UnitX, r * 0.62f, TyreWidth + 0.02f, spec.RimColor, 10);
        for (var k = 0; k < 3; k++)
        {
            // Each bar runs through the hub to both sides, so three bars at 0, 60 and 120 degrees
            // look like six spokes.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * MathF.PI / 3f);
            rim.AddBox(Vector3.Zero, new Vector3(TyreWidth + 0.06f, r * 1.5f, 0.07f), turn, spec.Trim);
        }
        var rimMesh = rim.Build(spec.Name + " rim");
        // A body 1.8 wide and 3.9 long gives x = 0.9 - 0.09 = 0.81 and z = 1.95 - 0.741 = 1.209.
        // The tyre's outer face is then at 0.96, 0.06 outside the body. Beyond a length of about
        // 4.2 the axles stay 0.8 from the ends.
        var (x, z) = WheelPlace(spec);
        // The order has to match the index arithmetic in the loop: even is left, and the first two
        // are front.
        string[] names = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
        for (var i = 0; i < 4; i++)
        {
            var wheel = Part(names[i], car, tyreMesh, CarMaterials.Paint);
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -x : x, r, i < 2 ? z : -z);
            // Takes the same radius the tyre mesh was built with. The rim is a child of the wheel,
            // so it turns with it.
            wheel.AddComponent<PlayerWheelsRotation>().wheelRadius = r;
            Part("Rim", wheel, rimMesh, CarMaterials.Paint);
        }
    }

    // Across and along from the car's centre; the tyres stand a little proud of the body so they show from behind.
    private static (float X, float Z) WheelPlace(CarSpec spec) =>
        (spec.BodySize.X * 0.5f - TyreWidth * 0.3f, spec.BodySize.Z * 0.5f - Math.Min(0.8f, spec.BodySize.Z * 0.19f));

    private static void AddHeadLights(GameObject car, CarSpec spec, float bottom, float top)
    {
        var s = spec.BodySize;
        var lamp = new MeshBuilder();
        lamp.AddBox(Vector3.Zero, new Vector3(s.X * 0.2f, 0.11f, 0.05f), HeadLamp);
        var lampMesh = lamp.Build("head lamp");
        var beam = new MeshBuilder();
        var glow = new Color(1f, 0.95f, 0.75f, 0.18f);
        // A flat strip of light ahead of the car, widening from 0.7 at half a unit from the lamp
        // to 3.2 at 14 units.
        beam.AddQuad(new Vector3(-0.35f, 0.02f, 0.5f), new Vector3(-1.6f, 0.02f, 14f), new Vector3(1.6f, 0.02f, 14f), new Vector3(0.35f, 0.02f, 0.5f), glow);
        var beamMesh = beam.Build("head lamp beam");
        // Repeats the nose height from BodyMesh; if the two differ, the lamps no longer sit on the
        // nose.
        var noseH = spec.Shape is CarShape.Wedge or CarShape.Racer ? (top - bottom) * 0.45f : (top - bottom) * 0.75f;
        for (var side = -1; side <= 1; side += 2)
        {
            var light = Part(side < 0 ? "HeadLight_L" : "HeadLight_R", car, lampMesh, CarMaterials.Lamp);
            light.Tag = PlayerEffects.HEAD_LIGHTS_TAG;
            light.Transform.LocalPosition = new Vector3(side * s.X * 0.33f, bottom + noseH * 0.75f, s.Z * 0.5f + 0.03f);
            var cone = Part("Beam", light, beamMesh, CarMaterials.Glow);
            // Cancels the lamp's height, so the beam lies 0.02 above the road however high the
            // nose is.
            cone.Transform.LocalPosition = new Vector3(0f, -(bottom + noseH * 0.75f), 0f);
        }
    }

    /// <summary>
    /// Returns the left system first, then the right; Build passes the array on to PlayerEffects.
    /// </summary>
    private static ParticleSystem[] AddNitro(GameObject car, CarSpec spec, float bottom)
    {
        var s = spec.BodySize;
        // Built along +z: the nozzle is turned to face backwards, and its particles leave along its +z too.
        var flame = new MeshBuilder();
        // A short bright core inside a longer, wider flame; both start at the nozzle's origin.
        AddCone(flame, 0.15f, 1.1f, FlameOuter);
        AddCone(flame, 0.08f, 0.75f, FlameCore);
        var flameMesh = flame.Build("nitro flame");
        var systems = new ParticleSystem[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1 : 1;
            var nozzle = Part(side < 0 ? "Nitro_L" : "Nitro_R", car, flameMesh, CarMaterials.Glow);
            nozzle.Transform.LocalPosition = new Vector3(side * s.X * 0.22f, bottom + 0.18f, -s.Z * 0.5f - 0.05f);
            nozzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            var particles = nozzle.AddComponent<ParticleSystem>();
            particles.Duration = 1f;
            particles.Loop = true;
            particles.PlayOnAwake = true;
            particles.StartLifetime = 0.16f;
            particles.StartSpeed = 9f;
            particles.StartSize = 0.34f;
            particles.EndSize = 0.06f;
            particles.StartColor = new Color(1f, 0.85f, 0.35f, 0.95f);
            particles.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
            // At 140 particles a second living 0.16 seconds, about 22 are alive at once, well
            // under the maximum of 64. Raise that maximum if the rate or lifetime grows much.
            particles.EmissionRate = 140f;
            particles.ShapeAngle = 8f;
            particles.ShapeRadius = 0.07f;
            // Particles are simulated relative to the nozzle, so the flame stays attached to a
            // fast car instead of trailing behind it.
            particles.WorldSpace = false;
            particles.MaxParticles = 64;
            particles.Material = CarMaterials.Glow;
            systems[i] = particles;
        }
        return systems;
    }

    // A tapering flame along +z from a ring of <paramref name="radius"/> at the nozzle to a point.
    private static void AddCone(MeshBuilder b, float radius, float length, Color color)
    {
        const int Sides = 8;
        var tip = new Vector3(0f, 0f, length);
        for (var i = 0; i < Sides; i++)
        {
            var a0 = MathF.Tau * i / Sides;
            // On the last side this reaches a full turn, which closes the ring; the base at the
            // nozzle stays open.
            var a1 = MathF.Tau * (i + 1) / Sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0f);
            b.AddTriangle(p0, tip, p1, color);
        }
    }

    /// <summary>
    /// Each group holds a streak for both rear tyres, so left and right are not the two wheels: the
    /// right group is the same pair shifted 0.15 sideways and 0.2 further back.
    /// </summary>
    private static (GameObject Left, GameObject Right) AddDriftMarks(GameObject car, CarSpec spec)
    {
        var s = spec.BodySize;
        var mark = new MeshBuilder();
        mark.AddQuad(new Vector3(-0.14f, 0.015f, -3f), new Vector3(-0.14f, 0.015f, 0f), new Vector3(0.14f, 0.015f, 0f), new Vector3(0.14f, 0.015f, -3f), Skid);
        var markMesh = mark.Build("drift mark");
        // The same rear axle distance as in WheelPlace, written out again; change both or the
        // marks leave the tyres.
        var z = -(s.Z * 0.5f - Math.Min(0.8f, s.Z * 0.19f));
        var x = s.X * 0.5f - TyreWidth * 0.45f;
        var left = GameObject.CreateTemplate("DriftLeft");
        left.Transform.SetParent(car.Transform, false);
        left.Layer = car.Layer;
        left.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var right = GameObject.CreateTemplate("DriftRight");
        right.Transform.SetParent(car.Transform, false);
        right.Layer = car.Layer;
        right.Transform.LocalPosition = new Vector3(0f, 0f, z);
        for (var side = -1; side <= 1; side += 2)
        {
            Part("Streak", left, markMesh, CarMaterials.Shadow).Transform.LocalPosition = new Vector3(side * x, 0f, 0.2f);
            Part("Streak", right, markMesh, CarMaterials.Shadow).Transform.LocalPosition = new Vector3(side * x + 0.15f, 0f, 0f);
        }
        // Both groups start hidden and stay so until something activates them through the
        // references returned here.
        left.SetActive(false);
        right.SetActive(false);
        return (left, right);
    }

    private static GameObject AddShadow(GameObject car, CarSpec spec)
    {
        var s = spec.BodySize;
        var blob = new MeshBuilder();
        // The blob reaches 0.25 past the body at the sides and 0.3 at the ends, so its edge shows
        // around the car.
        var hx = s.X * 0.5f + 0.25f;
        var hz = s.Z * 0.5f + 0.3f;
        blob.AddQuad(new Vector3(-hx, 0f, -hz), new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz), new Vector3(hx, 0f, -hz), ShadowColor);
        var shadow = Part(GameInitializer.VEH_SHADOW, car, blob.Build("car shadow"), CarMaterials.Shadow);
        var component = shadow.AddComponent<PlayerShadow>();
        component.playerRef = car;
        component.terrainHeight = SHADOW_TERRAIN_HEIGHT;
        // The height comes from the component's own offset, so the component has to be added
        // before the shadow is placed.
        shadow.Transform.LocalPosition = new Vector3(0f, component.shadowVerticalOffset, 0f);
        return shadow;
    }

    /// <summary>
    /// Creates a child whose position is relative to its parent and stays zero unless the caller
    /// moves it. Mesh and material are shared, not copied, so changing a shared material recolours
    /// each part using it; that is why Build gives the body a material of its own.
    /// </summary>
    private static GameObject Part(string name, GameObject parent, Mesh mesh, Material material)
    {
        var part = GameObject.CreateTemplate(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Layer = parent.Layer;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }
}
