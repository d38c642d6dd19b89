/*
 * Builds a driving playground in code: fog and light, the lot and its props, the car, a trailer,
 * then cameras, input and pause menu. The overload that takes a Scene picks the starting controls
 * and reads Driven, which must be set before the scene loads; the other overload does the
 * building. Props go through Solid, which adds a box collider just where a size is given. The car
 * must exist before the input is built, because the cameras take it as their target. The driver
 * object stays inactive until its controls and menu are wired, then wakes in one go.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The free-drive scene: a walled car park by a pond, with a garage whose door opens for the car, a stack of
/// crates that throws debris, cones to weave through and a hitched trailer. The car is driven through
/// <see cref="InputSystem"/> (arrows or WASD, space hand brake, R reverse, H horn, C camera), with on-screen
/// pedals and a steering wheel for the touch schemes and the pause menu on escape.
/// </summary>
public static class FreeDriveSceneBuilder
{
    public const string SCENE_NAME = "FreeDrive";
    /// <summary>
    /// Side of the square lot, centred on the origin, so the walls stand at plus and minus 70.
    /// Trees, houses, grass and edge lines are placed from it, while the pond, garage, cones and
    /// trailer have fixed positions that do not follow a change.
    /// </summary>
    public const float LOT_SIZE = 140f;

    private static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Paint = new(0.92f, 0.9f, 0.8f);
    private static readonly Color Wall = new(0.62f, 0.58f, 0.52f);
    private static readonly Color Grass = new(0.25f, 0.45f, 0.2f);

    /// <summary>What the scene is made of, for tests and screenshots.</summary>
    public sealed class FreeDriveScene
    {
        public required VehicleController Car { get; init; }
        public required InputSystem Input { get; init; }
        public required PauseMen Pause { get; init; }
        public required VehicleCameraSwitcher Cameras { get; init; }
        public required MirrorReflection Pond { get; init; }
        public required Door GarageDoor { get; init; }
        public required Trailer Trailer { get; init; }
        /// <summary>
        /// The rear wheels' marks only: index 0 is Wheel_RL and index 1 is Wheel_RR.
        /// </summary>
        public required SkidMarks[] Skids { get; init; }
    }

    /// <summary>
    /// For the scene registry: builds into the scene being loaded, starting with the controls the menus were last
    /// driven with (the on-screen ones after the mouse) and switching whenever the player changes.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Without a current event system the keys count as in charge, so touchControls is false
        // and the car starts on the keyboard.
        var built = Build(touchControls: !(EventSystem.Current?.KeysInCharge ?? true), Driven);
        // Set here and not in the other overload, so a scene built directly stays with the input
        // system's own setting.
        built.Input.followLastInput = true;
    }

    /// <summary>The car the next car park drives; the landing screen sets it to the garage's car before it drives off.</summary>
    public static FreeDriveCar Driven { get; set; } = FreeDriveCar.First;

    /// <param name="touchControls">Drive with the on-screen controls (wheel or arrows by "ControlType") instead of the keyboard.</param>
    /// <param name="driven">The car and its looks; the first car unpainted when not given.</param>
    public static FreeDriveScene Build(bool touchControls = false, FreeDriveCar? driven = null)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.9f);
        // The lot is about 198 units from corner to corner, so nothing on it reaches the full fog
        // at 220, and the cameras' far plane at 600 lies well behind the fog.
        RenderSettings.FogStartDistance = 60f;
        RenderSettings.FogEndDistance = 220f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);

        BuildLot();
        var pond = BuildPond(new Vector3(-38f, 0f, 30f));
        var door = BuildGarage(new Vector3(35f, 0f, 40f));
        BuildDebrisStack(new Vector3(-20f, 0f, -35f));
        BuildCones();
        BuildShieldGate(new Vector3(0f, 0f, 30f));
        BuildGarageSign(new Vector3(28f, 0.05f, 28f));

        // Made before BuildInput, whose cameras snap to the car as they are created. It starts
        // unrotated at z = -10, short of the first cone at z = 5.
        var car = BuildCar(driven ?? FreeDriveCar.First, new Vector3(0f, 0f, -10f), out var skids);
        var trailer = BuildTrailer(new Vector3(30f, 0f, -30f));
        var input = BuildInput(car, touchControls, out var switcher, out var pause);
        return new FreeDriveScene
        {
            Car = car,
            Input = input,
            Pause = pause,
            Cameras = switcher,
            Pond = pond,
            GarageDoor = door,
            Trailer = trailer,
            Skids = skids,
        };
    }

    /// <summary>
    /// Makes a drawn object and, only if boxSize is given, a box collider whose centre is relative
    /// to the object. Without a size the object is scenery that the car passes through, as with the
    /// cones, the pond rim and the gate posts.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3? boxSize = null, Vector3 boxCenter = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (boxSize is { } size)
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = boxCenter;
        }
        return go;
    }

    private static void BuildLot()
    {
        var half = LOT_SIZE * 0.5f;
        var ground = new MeshBuilder();
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0. The other props
        // count on that as ground height.
        ground.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(LOT_SIZE, 1f, LOT_SIZE), Asphalt);
        // Parking bays and a loop of lane lines to drive along.
        for (var i = -5; i <= 5; i++)
        {
            // Eleven lines, 4 apart from x = -20 to 20, mark ten bays in each row. The strips top
            // out 0.02 above the asphalt, so the two surfaces do not flicker against each other.
            ground.AddBox(new Vector3(i * 4f, 0.01f, 22f), new Vector3(0.15f, 0.02f, 5f), Paint);
            ground.AddBox(new Vector3(i * 4f, 0.01f, -28f), new Vector3(0.15f, 0.02f, 5f), Paint);
        }
        // Dashes 3 long at a step of 6 leave gaps of 3. The last one is at z = 38, as 44 is past
        // the limit.
        for (var z = -40; z <= 40; z += 6)
        {
            ground.AddBox(new Vector3(-half + 12f, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), Paint);
            ground.AddBox(new Vector3(half - 12f, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), Paint);
        }
        // The collider repeats the asphalt box alone, so the painted strips give the wheels no
        // bumps.
        var lot = Solid("Car Park", ground.Build("car park"), TrackMaterials.Lit, Vector3.Zero, new Vector3(LOT_SIZE, 1f, LOT_SIZE), new Vector3(0f, -0.5f, 0f));
        lot.Tag = SkidMarks.ROAD_TAG;

        var outside = new MeshBuilder();
        // The grass runs under the whole lot with its top at -0.05, just low enough for the
        // asphalt to cover it.
        outside.AddBox(new Vector3(0f, -0.55f, 0f), new Vector3(LOT_SIZE * 4f, 1f, LOT_SIZE * 4f), Grass);
        // A fixed seed gives the same trees on each build, which keeps screenshots comparable.
        // Each tree draws twice, first its distance and then its size, so an extra draw in the
        // loop would change the trees after it.
        var rng = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            // The float divisor matters: i / 60 in whole numbers would be 0 for each tree and put
            // them all on one line.
            var angle = i / 60f * MathF.Tau;
            var r = half + 8f + (float)rng.NextDouble() * 30f;
            Props.Tree(outside, new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), 3f + (float)rng.NextDouble() * 3f, new Color(0.2f, 0.5f, 0.22f));
        }
        for (var i = 0; i < 6; i++)
        {
            Props.House(outside, new Vector3(-50f + i * 20f, 0f, half + 18f), 10f, 9f, 6f + (i % 3) * 3f, new Color(0.8f, 0.72f, 0.6f), new Color(0.55f, 0.2f, 0.15f));
        }
        // No box size is passed, so the surroundings are only drawn; the walls below are what
        // stops the car.
        Solid("Surroundings", outside.Build("surroundings"), TrackMaterials.Lit, Vector3.Zero);

        for (var side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along X at z = -70 and 70, sides 2 and 3 along Z at x = -70 and
            // 70. Side 2, for example, has offset -70 and size (0.6, 1.2, 140), so it stands at
            // (-70, 0, 0).
            var along = side < 2;
            var offset = side % 2 == 0 ? -half : half;
            var size = along ? new Vector3(LOT_SIZE, 1.2f, 0.6f) : new Vector3(0.6f, 1.2f, LOT_SIZE);
            var mb = new MeshBuilder();
            mb.AddBox(new Vector3(0f, 0.6f, 0f), size, Wall);
            Solid("Wall " + side, mb.Build("wall"), TrackMaterials.Lit, along ? new Vector3(0f, 0f, offset) : new Vector3(offset, 0f, 0f), size, new Vector3(0f, 0.6f, 0f));
        }
    }

    private static MirrorReflection BuildPond(Vector3 centre)
    {
        var rim = new MeshBuilder();
        rim.AddBox(new Vector3(0f, 0.15f, 11f), new Vector3(30f, 0.3f, 1f), Wall);
        rim.AddBox(new Vector3(0f, 0.15f, -11f), new Vector3(30f, 0.3f, 1f), Wall);
        rim.AddBox(new Vector3(15f, 0.15f, 0f), new Vector3(1f, 0.3f, 23f), Wall);
        rim.AddBox(new Vector3(-15f, 0.15f, 0f), new Vector3(1f, 0.3f, 23f), Wall);
        Solid("Pond Rim", rim.Build("pond rim"), TrackMaterials.Lit, centre);
        var surface = new MeshBuilder();
        // At 29 by 21 the water ends exactly at the inner faces of the rim: 15 - 0.5 = 14.5 in x
        // and 11 - 0.5 = 10.5 in z. A change to either has to be matched in the other.
        surface.AddBox(Vector3.Zero, new Vector3(29f, 0.02f, 21f), Color.White);
        var waves = new SpriteBuilder(64, 64).Gradient(new Color(0.16f, 0.36f, 0.5f), new Color(0.22f, 0.46f, 0.6f));
        for (var i = 0; i < 6; i++)
        {
            waves.Line(new Vector2(0f, 5f + i * 10f), new Vector2(64f, 9f + i * 10f), 1.5f, new Color(0.4f, 0.62f, 0.75f));
        }
        var material = new Material("Pond Water") { MainTexture = waves.ToTexture("pond waves") };
        // The 4 by 3 texture scale and the scrolling both take coordinates past the edge of the
        // texture, so it has to repeat.
        material.MainTexture!.WrapMode = TextureWrapMode.Repeat;
        material.MainTextureScale = new Vector2(4f, 3f);
        var water = Solid("Pond Water", surface.Build("pond"), material, centre + new Vector3(0f, 0.08f, 0f));
        water.Layer = LayerMask.Water;
        water.AddComponent<OffsetScroller>().scrollSpeed = 0.05f;
        return MirrorReflection.AddTo(water, 512, 0.55f);
    }

    private static Door BuildGarage(Vector3 at)
    {
        var shell = new MeshBuilder();
        var wallColor = new Color(0.7f, 0.72f, 0.75f);
        // Walls, roof and lintel leave an opening 10 wide and 4 high at local z = 0, which the
        // door leaf is sized to fill.
        shell.AddBox(new Vector3(-5.5f, 2.5f, 6f), new Vector3(1f, 5f, 12f), wallColor);
        shell.AddBox(new Vector3(5.5f, 2.5f, 6f), new Vector3(1f, 5f, 12f), wallColor);
        shell.AddBox(new Vector3(0f, 2.5f, 12f), new Vector3(12f, 5f, 1f), wallColor);
        shell.AddBox(new Vector3(0f, 5.25f, 6f), new Vector3(12f, 0.5f, 12f), new Color(0.35f, 0.36f, 0.4f));
        shell.AddBox(new Vector3(0f, 4.5f, 0f), new Vector3(12f, 1f, 1f), wallColor);
        // No box size here: a single box round the shell would fill the inside and keep the car
        // out. The two side walls and the back wall get their own colliders instead, with the same
        // centres and sizes as their drawn boxes.
        var garage = Solid("Garage", shell.Build("garage"), TrackMaterials.Lit, at);
        AddBox(garage, new Vector3(-5.5f, 2.5f, 6f), new Vector3(1f, 5f, 12f));
        AddBox(garage, new Vector3(5.5f, 2.5f, 6f), new Vector3(1f, 5f, 12f));
        AddBox(garage, new Vector3(0f, 2.5f, 12f), new Vector3(12f, 5f, 1f));

        var doorObject = new GameObject("Garage Door");
        doorObject.Transform.Position = at;
        var trigger = doorObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches 8 units to either side of the door line, so it covers a car coming from the lot
        // as well as one leaving the garage.
        trigger.Size = new Vector3(12f, 4f, 16f);
        trigger.Center = new Vector3(0f, 2f, 0f);
        var leafMesh = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            // Eight slats at a pitch of 0.5 cover the opening's height of 4, and their height of
            // 0.46 leaves thin gaps that make them look separate.
            leafMesh.AddBox(new Vector3(0f, 0.25f + i * 0.5f, 0f), new Vector3(10f, 0.46f, 0.15f), i % 2 == 0 ? new Color(0.85f, 0.45f, 0.15f) : new Color(0.78f, 0.4f, 0.12f));
        }
        // The leaf is a child of its own so that the animation moves it alone; the trigger on the
        // parent stays at the doorway.
        var leaf = new GameObject("Door Leaf");
        leaf.Transform.SetParent(doorObject.Transform, false);
        leaf.AddComponent<MeshFilter>().SharedMesh = leafMesh.Build("door leaf");
        leaf.AddComponent<MeshRenderer>().SharedMaterial = TrackMaterials.Lit;
        var anim = doorObject.AddComponent<Animation>();
        anim.target = leaf.Transform;
        // A roller door: it rises and tips back under the roof.
        anim.clip = new AnimationClip { Name = "GarageDoorOpen", Length = 1.2f, ToPosition = new Vector3(0f, 4.3f, 0.6f), ToEuler = new Vector3(-80f, 0f, 0f) };
        // Added last, when the trigger and the animation are already on the object.
        return doorObject.AddComponent<Door>();
    }

    private static void AddBox(GameObject owner, Vector3 centre, Vector3 size)
    {
        // The child sits at the owner's origin, so centre is in the owner's space. Unlike
        // MeshBuilder.AddBox, this adds a collider and draws nothing.
        var part = new GameObject("Collider");
        part.Transform.SetParent(owner.Transform, false);
        var box = part.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private static void BuildDebrisStack(Vector3 at)
    {
        var crates = new MeshBuilder();
        for (var i = 0; i < 6; i++)
        {
            // Crates 0 to 2 form the bottom row, 3 and 4 the middle one, and 5 the top. The x
            // formula centres each row: -1.1, 0 and 1.1, then -0.55 and 0.55, then 0.
            var row = i < 3 ? 0 : i < 5 ? 1 : 2;
            var x = (i < 3 ? i - 1 : i < 5 ? i - 3.5f : 0f) * 1.1f;
            crates.AddBox(new Vector3(x, 0.5f + row, 0f), new Vector3(1f, 1f, 1f), new Color(0.6f, 0.42f, 0.2f));
        }
        var stack = Solid("Crates", crates.Build("crates"), TrackMaterials.Lit, at);
        // The pile has just this trigger and no solid box, so the car drives into it instead of
        // being stopped. It is as high as the pile but reaches past it on each side, so it fires
        // slightly before the car touches a crate.
        var trigger = stack.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 3f, 3f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        stack.AddComponent<ExplosionActuate>();
    }

    private static void BuildCones()
    {
        var cones = new MeshBuilder();
        for (var i = 0; i < 8; i++)
        {
            // The cones alternate between x = -3 and 3, from z = 5 to z = 47 in steps of 6. They
            // share one mesh and so cannot be moved one by one.
            var p = new Vector3(i % 2 == 0 ? -3f : 3f, 0f, 5f + i * 6f);
            cones.AddCylinder(p + new Vector3(0f, 0.35f, 0f), Vector3.UnitY, 0.25f, 0.7f, new Color(1f, 0.45f, 0.05f), 8);
            cones.AddBox(p + new Vector3(0f, 0.03f, 0f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.1f, 0.1f, 0.1f));
        }
        Solid("Cones", cones.Build("cones"), TrackMaterials.Lit, Vector3.Zero);
    }

    // A gate of shimmering force field over the lane: drive through it.
    private static void BuildShieldGate(Vector3 at)
    {
        var posts = new MeshBuilder();
        posts.AddBox(new Vector3(-4.2f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), new Color(0.3f, 0.32f, 0.36f));
        posts.AddBox(new Vector3(4.2f, 2f, 0f), new Vector3(0.4f, 4f, 0.4f), new Color(0.3f, 0.32f, 0.36f));
        posts.AddBox(new Vector3(0f, 4.1f, 0f), new Vector3(8.8f, 0.3f, 0.4f), new Color(0.3f, 0.32f, 0.36f));
        Solid("Shield Gate", posts.Build("shield gate"), TrackMaterials.Lit, at);
        var field = new MeshBuilder();
        // Fills the frame exactly: 8 wide between the inner faces of the posts at -4 and 4, with
        // its top at 3.95 where the crossbar begins.
        field.AddBox(new Vector3(0f, 2f, 0f), new Vector3(8f, 3.9f, 0.05f), Color.White);
        var stripes = new SpriteBuilder(64, 16).Gradient(new Color(0.2f, 0.7f, 1f, 0.25f), new Color(0.4f, 0.9f, 1f, 0.35f));
        for (var i = 0; i < 4; i++)
        {
            stripes.Line(new Vector2(i * 16f, 0f), new Vector2(i * 16f + 8f, 16f), 3f, new Color(0.7f, 0.95f, 1f, 0.7f));
        }
        var material = new Material("Shield") { MainTexture = stripes.ToTexture("shield stripes"), Unlit = true, Transparent = true, DoubleSided = true, Fog = false };
        // Needed because the stripes are tiled three times across the field.
        material.MainTexture!.WrapMode = TextureWrapMode.Repeat;
        material.MainTextureScale = new Vector2(3f, 1f);
        // No collider size is given, which is what lets the car drive through the field.
        Solid("Shield Field", field.Build("shield field"), material, at).AddComponent<ShieldMovem>();
    }

    // An arrow painted on the lot towards the garage, drawn over the skid marks.
    private static void BuildGarageSign(Vector3 at)
    {
        var arrow = new SpriteBuilder(128, 128);
        // The tip is at y = 124 and the base at y = 70. The shaft drawn next ends at 8 + 66 = 74,
        // overlapping the head by 4 pixels so that no gap shows.
        Span<Vector2> head = stackalloc Vector2[] { new(64f, 124f), new(16f, 70f), new(112f, 70f) };
        arrow.Polygon(head, new Color(1f, 0.85f, 0.2f, 0.9f)).RoundedRect(new Rect(44f, 8f, 40f, 66f), 4f, new Color(1f, 0.85f, 0.2f, 0.9f));
        var sign = new GameObject("Garage Arrow");
        sign.Transform.Position = at;
        sign.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Sprite = arrow.ToSprite("garage arrow");
        // 128 pixels at 32 to the unit make the arrow 4 units long and wide.
        sprite.PixelsPerUnit = 32f;
        sign.AddComponent<ChangeSortingOrder>();
    }

    private static VehicleController BuildCar(FreeDriveCar driven, Vector3 position, out SkidMarks[] skids)
    {
        // An index outside the catalogue falls back to the nearest car instead of throwing. The
        // same number selects the spec and, by the cast, the CarID, so both have to be in the same
        // order.
        var index = Math.Clamp(driven.Car, 0, CarCatalog.Specs.Length - 1);
        var spec = CarCatalog.Specs[index];
        var template = CarModelBuilder.Build(spec, (CarID)index);
        // Must come before the copy is made: what is taken off the template is missing from the
        // copy too, so the race components never run on this car.
        StripRaceParts(template);
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        car.Name = "Free Drive Car";
        car.Tag = Tags.Player;
        var models = new Transform[4];
        var wheels = new VehicleWheel[4];
        // The order matters: indexes 2 and 3 are treated as the rear wheels below, and
        // CarPreviewBuilder names its rims in this same order.
        string[] names = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };
        skids = new SkidMarks[2];
        var skidTemplate = SkidTemplate();
        for (var i = 0; i < 4; i++)
        {
            // The model must have a child by each of these names; a missing one fails at the
            // LocalPosition read just below.
            models[i] = car.Transform.Find(names[i])!;
            // The wheel collider goes on an object of its own at the model's rest position,
            // because the controller takes colliders and models as separate arrays matched by
            // index.
            var probe = new GameObject("Wheel Collider " + names[i]);
            probe.Transform.SetParent(car.Transform, false);
            probe.Transform.LocalPosition = models[i].LocalPosition;
            wheels[i] = probe.AddComponent<VehicleWheel>();
            wheels[i].radius = spec.WheelRadius;
            // All layers but the player's, so that a wheel looking for ground does not find things
            // on the player layer.
            wheels[i].groundMask = ~(1 << LayerMask.PlayerLayer);
            if (i >= 2)
            {
                var contact = new GameObject("Skid " + names[i]);
                contact.Transform.SetParent(probe.Transform, false);
                // One wheel radius below the hub, where the tyre meets the ground and the mark
                // belongs.
                contact.Transform.LocalPosition = new Vector3(0f, -spec.WheelRadius, 0f);
                var s = contact.AddComponent<SkidMarks>();
                s.CorrespondingCollider = wheels[i];
                s.skidMarkPrefab = skidTemplate;
                skids[i - 2] = s;
            }
        }
        // Done while the wheel models are still at rest under the car, since their local positions
        // decide where the rims go.
        FitLooks(car, spec, driven, models);
        var controller = car.AddComponent<VehicleController>();
        controller.wheels = wheels;
        controller.wheelModels = models;
        var debris = EffectBuilder.Sparks();
        debris.Transform.SetParent(car.Transform, false);
        debris.Transform.LocalPosition = new Vector3(0f, 1f, 1.5f);
        debris.AddComponent<ChangeSortingOrderParticles>().NewSortingOrder = 10;
        debris.SetActive(true);
        car.AddComponent<CarDebris>().debris = debris.GetComponent<ParticleSystem>();
        // The car is switched on last, once its wheels, looks, controller and debris are in place,
        // so nothing starts half wired.
        car.SetActive(true);
        return controller;
    }

    // The garage's paint, rims and stickers; the rims go on the wheels so that they turn and steer with them.
    private static void FitLooks(GameObject car, CarSpec spec, FreeDriveCar driven, Transform[] wheels)
    {
        // Inactive children are searched as well, because the car is not switched on yet. If the
        // component, its renderer or its material is missing, the car keeps the colour it was
        // built with.
        if (car.GetComponentInChildren<CarCustomizations>(true)?.paint is { } body && body.Material is { } paint)
        {
            // The palette depends on the car's own paint, so the same paint index can mean another
            // colour on another car. An index past the end takes the last paint.
            var paints = GaragePalette.For(spec.Paint);
            paint.SetColor(Material.ColorProperty, paints[Math.Clamp(driven.Paint, 0, paints.Length - 1)]);
        }
        var positions = Array.ConvertAll(wheels, w => w.LocalPosition);
        var rims = CarPreviewBuilder.BuildRims(Math.Clamp(driven.Rims, 0, RimDesigns.COUNT - 1), spec, positions, car.Transform).Transform;
        // Runs backwards because SetParent takes the rim out of the set. Going forwards, moving
        // rim 0 would shift rim 1 to index 0, and i = 1 would then put rim 2 on the second wheel.
        // Keeping the world position leaves each rim where BuildRims placed it; the emptied set
        // stays under the car.
        for (var i = rims.ChildCount - 1; i >= 0; i--)
        {
            rims.GetChild(i).SetParent(wheels[i], worldPositionStays: true);
        }
        // Stickers stay on the car and not on a wheel, as they belong to the body. Set 0 gives an
        // object without a mesh.
        CarPreviewBuilder.BuildStickers(Math.Clamp(driven.Stickers, 0, StickerDesigns.COUNT - 1), spec, car.Transform);
    }

    // The race car's own movement, effects and sounds answer to the run; the free-drive car has none of that.
    private static void StripRaceParts(GameObject template)
    {
        // Immediate removal is needed: the template is copied right after this method, and a
        // removal put off to the end of the frame would come too late for the copy.
        EngineObject.DestroyImmediate(template.GetComponent<PlayerMovement>());
        EngineObject.DestroyImmediate(template.GetComponent<PlayerEffects>());
        EngineObject.DestroyImmediate(template.GetComponent<PlayerSounds>());
        EngineObject.DestroyImmediate(template.GetComponent<Track.EndlessPlayer>());
        // These sit on the wheels, whose transforms are handed to VehicleController; left in
        // place, they would turn the same models a second time.
        foreach (var spin in template.GetComponentsInChildren<PlayerWheelsRotation>(true))
        {
            EngineObject.DestroyImmediate(spin);
        }
        // The nitro objects are hidden, not removed, and a model without them is simply left
        // alone.
        template.Transform.Find("Nitro_L")?.GameObject.SetActive(false);
        template.Transform.Find("Nitro_R")?.GameObject.SetActive(false);
    }

    private static GameObject SkidTemplate()
    {
        // One template serves both rear wheels.
        var skid = GameObject.CreateTemplate("Skid Mark");
        skid.AddComponent<SkidMarkTrail>().material = new Material("Skid") { Color = new Color(0.04f, 0.04f, 0.04f, 0.75f), Transparent = true, DoubleSided = true };
        return skid;
    }

    /// <summary>The layer of the trailer alone, so hitching can let it pass through the car's.</summary>
    public const int TRAILER_LAYER = 14;

    private static Trailer BuildTrailer(Vector3 start)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(1.9f, 0.5f, 3.4f), new Color(0.3f, 0.45f, 0.7f));
        mb.AddBox(new Vector3(0f, 0.6f, 2.1f), new Vector3(0.15f, 0.15f, 1f), new Color(0.2f, 0.2f, 0.2f));
        mb.AddBox(new Vector3(0f, 1.25f, 0f), new Vector3(1.7f, 0.5f, 3.2f), new Color(0.25f, 0.38f, 0.6f));
        // The collider spans y = 0.4 to 1.6 round the two body boxes. The drawbar in front, which
        // reaches z = 2.6, is drawn but not solid.
        var trailerObject = Solid("Trailer", mb.Build("trailer"), TrackMaterials.Lit, start, new Vector3(1.9f, 1.2f, 3.4f), new Vector3(0f, 1f, 0f));
        trailerObject.Layer = TRAILER_LAYER;
        var body = trailerObject.AddComponent<Rigidbody>();
        body.Mass = 300f;
        body.UseGravity = false;
        // With gravity off and these axes frozen, the trailer can only slide over the ground and
        // turn about the vertical. It keeps the height it was placed at, so start has to be at
        // ground level.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var tow = trailerObject.AddComponent<TowBar>();
        tow.towPoint = new Vector3(0f, 0f, -2.3f);
        tow.length = 2.9f;

        var tyre = new MeshBuilder();
        tyre.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.35f, 0.25f, new Color(0.08f, 0.08f, 0.08f), 12);
        var tyreMesh = tyre.Build("trailer tyre");
        var colliders = new VehicleWheel[2];
        var models = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -1.05f : 1.05f;
            var probe = new GameObject("Trailer Wheel Collider " + i);
            probe.Transform.SetParent(trailerObject.Transform, false);
            // The height equals the tyre's radius of 0.35, so the tyre just touches the ground at
            // y = 0.
            probe.Transform.LocalPosition = new Vector3(x, 0.35f, -0.3f);
            colliders[i] = probe.AddComponent<VehicleWheel>();
            // Has no parent and no position set here: the model is placed through Trailer's
            // Wheel_Transforms, matched by index with Wheel_Colliders.
            var model = new GameObject("Trailer Wheel " + i);
            model.AddComponent<MeshFilter>().SharedMesh = tyreMesh;
            model.AddComponent<MeshRenderer>().SharedMaterial = TrackMaterials.Lit;
            models[i] = model.Transform;
        }
        var lampMesh = new MeshBuilder();
        lampMesh.AddBox(new Vector3(0f, 1.6f, -1.2f), new Vector3(0.3f, 0.2f, 0.3f), Color.White);
        // A separate object gives the lamp its own renderer, so FlashingLight can work on it
        // without touching the trailer's body.
        var lamp = new GameObject("Trailer Lamp");
        lamp.Transform.SetParent(trailerObject.Transform, false);
        lamp.AddComponent<MeshFilter>().SharedMesh = lampMesh.Build("trailer lamp");
        var lampRenderer = lamp.AddComponent<MeshRenderer>();
        lampRenderer.SharedMaterial = TrackMaterials.Glow;
        trailerObject.AddComponent<FlashingLight>().lamp = lampRenderer;

        var trailer = trailerObject.AddComponent<Trailer>();
        trailer.Wheel_Colliders = colliders;
        trailer.Wheel_Transforms = models;
        trailer.centerOfMass = new Vector3(0f, 0.5f, 0.2f);

        var hitch = new GameObject("Trailer Hitch");
        // The zone begins at z = 2.6 from the trailer, just where the drawbar ends, and reaches
        // 4.6. It has no parent, so being towed does not by itself carry it along.
        hitch.Transform.Position = start + new Vector3(0f, 0.8f, 3.6f);
        var zone = hitch.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.5f, 1.6f, 2f);
        hitch.AddComponent<TrailerHitch>().trailer = trailer;
        return trailer;
    }

    private static InputSystem BuildInput(VehicleController car, bool touchControls, out VehicleCameraSwitcher switcher, out PauseMen pause)
    {
        var chase = Camera("Chase Camera", car, 6.5f, 2.6f);
        var far = Camera("High Camera", car, 13f, 7f);
        var near = Camera("Bumper Camera", car, 3.2f, 1.5f);
        chase.AddComponent<AudioListener>();

        // Everything on the driver is wired before it wakes: the pause menu looks at its objects when created.
        var driver = new GameObject("Driving Input");
        driver.SetActive(false);
        var hornSource = driver.AddComponent<AudioSource>();
        hornSource.Clip = Horn();
        driver.AddComponent<Horn>().source = hornSource;
        switcher = driver.AddComponent<VehicleCameraSwitcher>();
        switcher.cameras = new[] { chase, far, near };

        var canvas = DefaultControls.CreateCanvas("Free Drive UI", 5);
        var mobile = DefaultControls.CreateRect("Mobile Controls", canvas.Transform, Vector2.Zero);
        mobile.Stretch();
        // The keys drive the car here: the focus ring must not land on a driving button or the pause button.
        mobile.GameObject.AddComponent<PointerOnly>();
        var input = driver.AddComponent<InputSystem>();
        input.autoSwitch = touchControls;
        // Wheel, arrows and pedals are built even for the keyboard, so a later change to touch
        // finds them ready. The SteeringWheel component looked up below lives on the object
        // returned here, so this has to run first.
        input.sWheel = BuildSteeringWheel(mobile, input);
        input.arrowKeys = BuildArrows(mobile, input);
        BuildPedals(mobile, input);
        input.steeringWheel = input.sWheel.GetComponent<SteeringWheel>();

        // Parented to the canvas and not to the mobile controls, so hiding those leaves it on
        // screen. For the same reason it needs a PointerOnly of its own.
        var pauseButton = DefaultControls.CreateButton("Pause Button", canvas.Transform, "II", new Vector2(64f, 64f));
        pauseButton.RectTransform!.SetAnchor(new Vector2(1f, 1f));
        pauseButton.RectTransform.AnchoredPosition = new Vector2(-50f, -50f);
        pauseButton.GameObject.AddComponent<PointerOnly>();
        // The driver is still inactive, so the PauseMen added to it in this call does not wake
        // before mobileControlls is set on the next line.
        pause = BuildPauseMenu(canvas, driver, touchControls);
        pause.mobileControlls = mobile.GameObject;
        input.pauseMenu = pause;
        pauseButton.OnClick.AddListener(pause.Pause);
        // From here on the components run. Anything set on the input later, such as
        // followLastInput, is set on a live object.
        driver.SetActive(true);
        return input;
    }

    private static GameObject Camera(string name, VehicleController car, float distance, float height)
    {
        // All three cameras carry the main camera tag, so code that looks for it does not depend
        // on which view is in use.
        var go = new GameObject(name) { Tag = Tags.MainCamera };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 600f;
        var follow = go.AddComponent<VehicleCamera>();
        follow.target = car.Transform;
        follow.distance = distance;
        follow.height = height;
        // Comes after the target, distance and height, which it needs to put the camera straight
        // into place instead of letting it travel there in the first frames.
        follow.Snap();
        return go;
    }

    private static AudioClip Horn()
    {
        const int rate = 22050;
        // Half a second of mono sound, 11025 samples. Each tone adds -1 or 1, so after scaling a
        // sample is -0.25, 0 or 0.25, well within the range of -1 to 1.
        var samples = new float[rate / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // Two detuned square-ish tones: the classic two-note car horn.
            samples[i] = 0.25f * (MathF.Sign(MathF.Sin(MathF.Tau * 415f * t)) + MathF.Sign(MathF.Sin(MathF.Tau * 523f * t))) * 0.5f;
        }
        return AudioClip.Create("horn", samples, 1, rate);
    }

    private static GameObject BuildSteeringWheel(RectTransform parent, InputSystem input)
    {
        var sprite = new SpriteBuilder(128, 128)
            .Ring(new Vector2(64f, 64f), 58f, 12f, new Color(0.12f, 0.12f, 0.14f, 0.9f))
            .Line(new Vector2(10f, 64f), new Vector2(118f, 64f), 10f, new Color(0.12f, 0.12f, 0.14f, 0.9f))
            .Line(new Vector2(64f, 64f), new Vector2(64f, 8f), 10f, new Color(0.12f, 0.12f, 0.14f, 0.9f))
            .Circle(new Vector2(64f, 64f), 14f, new Color(0.8f, 0.15f, 0.1f, 0.95f))
            .ToSprite("steering wheel");
        // Takes the same bottom left corner as the arrow buttons, so the two are alternatives and
        // should not be shown together.
        var rt = DefaultControls.CreateRect("Steering Wheel", parent, new Vector2(220f, 220f));
        rt.SetAnchor(new Vector2(0f, 0f));
        rt.AnchoredPosition = new Vector2(170f, 170f);
        rt.GameObject.AddComponent<Image>().Sprite = sprite;
        rt.GameObject.AddComponent<SteeringWheel>();
        return rt.GameObject;
    }

    private static GameObject BuildArrows(RectTransform parent, InputSystem input)
    {
        var arrows = DefaultControls.CreateRect("Arrow Buttons", parent, new Vector2(300f, 120f));
        arrows.SetAnchor(new Vector2(0f, 0f));
        arrows.AnchoredPosition = new Vector2(190f, 100f);
        // False steers left and true steers right. Both buttons end with the same SteerRelease,
        // which is not told which side was let go.
        Hold(DefaultControls.CreateButton("Left", arrows, "<", new Vector2(120f, 110f), new Vector2(-75f, 0f)), () => input.Steer(false), input.SteerRelease);
        Hold(DefaultControls.CreateButton("Right", arrows, ">", new Vector2(120f, 110f), new Vector2(75f, 0f)), () => input.Steer(true), input.SteerRelease);
        return arrows.GameObject;
    }

    private static void BuildPedals(RectTransform parent, InputSystem input)
    {
        var pedals = DefaultControls.CreateRect("Pedals", parent, new Vector2(330f, 140f));
        pedals.SetAnchor(new Vector2(1f, 0f));
        pedals.AnchoredPosition = new Vector2(-200f, 100f);
        Hold(DefaultControls.CreateButton("Throttle", pedals, "GO", new Vector2(110f, 130f), new Vector2(105f, 0f)), input.Throttle, input.ThrottleRelease);
        Hold(DefaultControls.CreateButton("Brake", pedals, "BRAKE", new Vector2(125f, 90f), new Vector2(-25f, -20f)), () => input.Brake(true), () => input.Brake(false));
        var reverse = DefaultControls.CreateButton("Reverse", pedals, "R", new Vector2(70f, 70f), new Vector2(-125f, -30f));
        // Reverse is a switch and not a pedal, so it uses a plain click where the throttle and
        // brake act for as long as they are held.
        reverse.OnClick.AddListener(input.ToggleReversing);
        var image = reverse.GetComponent<Image>()!;
        // A white tint leaves the two pad sprites in their own colours. The button starts with the
        // off sprite, and the input system gets the image and both sprites so that it can swap
        // them.
        image.Color = Color.White;
        input.reverseOffSprite = Pad(DefaultControls.ButtonColor, "reverse off");
        input.reverseOnSprite = Pad(new Color(0.95f, 0.55f, 0.1f), "reverse on");
        image.Sprite = input.reverseOffSprite;
        input.reverseImage = image;
    }

    private static Sprite Pad(Color color, string name) =>
        new SpriteBuilder(64, 64).RoundedRect(new Rect(0f, 0f, 64f, 64f), 10f, color).ToSprite(name);

    private static void Hold(Button button, Action press, Action release)
    {
        // A button's click comes only once the press is over, so holding needs the separate down
        // and up events.
        var trigger = button.GameObject.AddComponent<EventTrigger>();
        trigger.PointerDown.AddListener(press);
        trigger.PointerUp.AddListener(release);
    }

    private static PauseMen BuildPauseMenu(Canvas canvas, GameObject driver, bool touchControls)
    {
        var fade = DefaultControls.CreatePanel("Start Fade", canvas.Transform, Vector2.Zero);
        fade.RectTransform!.Stretch();
        fade.Color = new Color(0f, 0f, 0f, 0.35f);
        // The panel covers the whole screen, and rounded corners would leave undimmed spots.
        fade.CornerRadius = 0f;
        // A child of the fade, so the hint disappears along with it.
        DefaultControls.CreateText("Hint", fade.Transform, "Arrows or WASD drive · Space hand brake · R reverse · H horn · C camera · Esc pause", 22, new Vector2(1100f, 40f), new Vector2(0f, 250f));

        var menu = DefaultControls.CreatePanel("Pause Menu", canvas.Transform, new Vector2(420f, 380f));
        DefaultControls.CreateText("Title", menu.Transform, "PAUSED", 44, new Vector2(380f, 60f), new Vector2(0f, 140f));
        var resume = DefaultControls.CreateButton("Resume", menu.Transform, "Resume", new Vector2(300f, 60f), new Vector2(0f, 55f));
        var retry = DefaultControls.CreateButton("Retry", menu.Transform, "Retry", new Vector2(300f, 60f), new Vector2(0f, -20f));
        var exit = DefaultControls.CreateButton("Exit", menu.Transform, "Garage", new Vector2(300f, 60f), new Vector2(0f, -95f));
        var info = DefaultControls.CreateButton("Info Button", menu.Transform, "?", new Vector2(50f, 50f), new Vector2(170f, 150f));
        // Sits on the canvas beside the menu, so hiding the menu does not hide it; PauseMen gets
        // its own reference. Its top edge at -200 clears the menu's bottom edge at -190.
        var infoPanel = DefaultControls.CreatePanel("Info", canvas.Transform, new Vector2(520f, 120f), new Vector2(0f, -260f));
        DefaultControls.CreateText("Info Text", infoPanel.Transform, "Drive into the garage, skid on the car park, tow the trailer round the pond.", 20, new Vector2(500f, 100f));
        infoPanel.GameObject.SetActive(false);
        var loading = DefaultControls.CreateText("Loading", canvas.Transform, "", 30, new Vector2(400f, 50f), new Vector2(0f, -300f));
        loading.GameObject.SetActive(false);
        // Hidden before the Modal is added below, so the popup does not take the focus until the
        // menu is shown.
        menu.GameObject.SetActive(false);

        var pause = driver.AddComponent<PauseMen>();
        pause.PauseMenu = menu.GameObject;
        pause.startFade = fade.GameObject;
        pause.Info = infoPanel.GameObject;
        pause.LoadingText = loading;
        // Records the scheme the scene starts with, from the same flag that sets up the input, so
        // menu and input agree at the start.
        pause.controllType = touchControls ? PauseMen.MOBILE : PauseMen.KEYBOARD;
        resume.OnClick.AddListener(pause.Resume);
        // A popup like every other: the keys and the gamepad walk its buttons, Esc, P or Start resume.
        var modal = menu.GameObject.AddComponent<Modal>();
        modal.FirstFocus = resume;
        modal.OnBack.AddListener(pause.Resume);
        modal.AlsoBack = PauseMen.PauseKeys;
        retry.OnClick.AddListener(pause.Retry);
        exit.OnClick.AddListener(pause.Exit);
        info.OnClick.AddListener(pause.info);
        return pause;
    }
}
