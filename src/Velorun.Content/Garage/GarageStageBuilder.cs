/*
 * Builds the garage showroom as one object tree under a root at Origin and hands the main objects
 * back in a GarageStage. Build makes the room first, then the car previews, then a focus point
 * above the turntable from which Pose derives the landing and garage poses, and last the two
 * cameras. Child hangs a new object on its parent, so most placements are small numbers relative
 * to the room's centre. BuildRoom merges the fixed shapes into three meshes: the mirrored floor,
 * the walls and the lights.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The showroom far behind the road's start: a dark floor with a lit turntable, a ring of wall panels with neon
/// bars, the eleven car previews on the turntable, the orbit camera with its landing and garage poses, and the
/// camera of the multiplayer canvas with the opponent's place beside the player's car.
/// </summary>
public static class GarageStageBuilder
{
    /// <summary>
    /// Only the root is placed with this; the rest hangs below it, so a change here moves the whole
    /// showroom.
    /// </summary>
    public static readonly Vector3 Origin = new(0f, 0f, -3000f);
    public const float CAMERA_DEPTH = 5f;
    public const float MULTI_CAMERA_DEPTH = 10f;

    private static readonly Color Floor = Color.FromHex(0x1A1F2B);
    // Light enough that a black body stands out against it by brightness (the near-black car 1.94:1, it was 1.48:1), dark
    // enough that a white one still does.
    private static readonly Color Turntable = Color.FromHex(0x8E97AD);
    private static readonly Color Wall = Color.FromHex(0x242B3B);
    private static readonly Color WallAlt = Color.FromHex(0x2E3648);
    private static readonly Color NeonCyan = Color.FromHex(0x36E2F5);
    private static readonly Color NeonPink = Color.FromHex(0xFF4FA3);
    private static readonly Color Strip = Color.FromHex(0xFFF4D6);

    public static GarageStage Build(IReadOnlyList<CarData> cars)
    {
        var root = new GameObject("GarageStage");
        root.Transform.Position = Origin;
        var floor = BuildRoom(root.Transform);

        var previewParent = Child("CarPreviews", root.Transform);
        var previews = new CarPreview[cars.Count];
        for (var i = 0; i < cars.Count; i++)
        {
            // previews[i] belongs to cars[i]. The spec index is clamped, so a car beyond the
            // catalogue borrows the last spec instead of throwing: with 11 specs, i = 11 reads
            // spec 10.
            previews[i] = CarPreviewBuilder.Build(cars[i], CarCatalog.Specs[Math.Min(i, CarCatalog.Specs.Length - 1)], previewParent.Transform);
        }

        var focus = Child("CarFocus", root.Transform).Transform;
        focus.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var garagePose = Pose("GaragePose", root.Transform, focus.Position, new Vector3(-5.2f, 2.4f, 5.8f));
        // Aims at a point 1.9 beside the car, so the car stands off the middle of the landing
        // picture.
        var landPose = Pose("LandPose", root.Transform, focus.Position + new Vector3(-1.9f, 0f, 0f), new Vector3(-7.5f, 1.6f, 6.5f));

        var cameraObject = Child("GarageCamera", root.Transform);
        // Local values can be copied straight across because the pose and the camera have the same
        // parent.
        cameraObject.Transform.LocalPosition = landPose.LocalPosition;
        cameraObject.Transform.LocalRotation = landPose.LocalRotation;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = CAMERA_DEPTH;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex(0x0E1320);
        camera.FieldOfView = 50f;
        cameraObject.AddComponent<GarageView>().view = camera;
        var orbit = cameraObject.AddComponent<CameraOrbit>();
        orbit.target = focus;
        // Measured from the garage pose, though the camera starts at the landing one. The offset
        // (-5.2, 2.4, 5.8) is about 8.15 long; a new offset has to stay within the 5.5 to 12
        // limits below.
        orbit.distance = Vector3.Distance(garagePose.Position, focus.Position);
        orbit.targetDistance = orbit.distance;
        orbit.minDistance = 5.5f;
        orbit.maxDistance = 12f;
        orbit.yMinLimit = -12f;
        orbit.yMaxLimit = 40f;
        // Starts disabled, with the camera resting at the landing pose; the framing component and
        // the returned stage both hold the orbit.
        orbit.Enabled = false;
        var framing = cameraObject.AddComponent<GarageFraming>();
        framing.view = camera;
        framing.orbit = orbit;
        framing.landPose = landPose;
        framing.garagePose = garagePose;

        var multi = Child("MultiCamera", root.Transform);
        // Far enough back that both cars stand between the two player cards rather than behind them.
        multi.Transform.LocalPosition = new Vector3(-1.9f, 2.2f, 13f);
        // The target's x of -1.9 lies halfway between the player's car at 0 and the opponent at
        // -3.8. It equals the camera's own x, so the view runs straight down -z, tilted about 7
        // degrees downwards.
        multi.Transform.LocalRotation = Rotations.LookRotation(new Vector3(-1.9f, 0.6f, 0f) - multi.Transform.LocalPosition);
        var multiCam = multi.AddComponent<Camera>();
        multiCam.Depth = MULTI_CAMERA_DEPTH;
        multiCam.ClearFlags = CameraClearFlags.SolidColor;
        multiCam.BackgroundColor = Color.FromHex(0x0E1320);
        multiCam.FieldOfView = 42f;
        var opponent = Child("OpponentPose", multi.Transform).Transform;
        // The place is a child of the camera but is set in the room's space, through world values,
        // so the camera's offset and tilt do not leak into it. This must follow the camera's
        // placement above, since moving the camera later would carry the place along.
        opponent.Position = root.Transform.TransformPoint(new Vector3(-3.8f, 0f, 0f));
        opponent.Rotation = root.Transform.Rotation * Rotations.Euler(0f, -20f, 0f);
        multi.SetActive(false);

        return new GarageStage
        {
            Root = root,
            Floor = floor,
            PreviewParent = previewParent,
            Previews = previews,
            Orbit = orbit,
            LandPose = landPose,
            GaragePose = garagePose,
            MultiCamera = multi,
            OpponentPose = opponent,
        };
    }

    private static MirrorReflection BuildRoom(Transform root)
    {
        // The floor and the turntable's top mirror the car, so they are one object of their own on the water
        // layer, which keeps them out of their own reflection; the plane runs through the turntable's top.
        var floorMesh = new MeshBuilder();
        // Heights in this mesh are relative to the floor object, which is raised by 0.05 below:
        // the thin top disc at -0.01 ends up at 0.04 in the room.
        floorMesh.AddCylinder(new Vector3(0f, -0.11f, 0f), Vector3.UnitY, 16f, 0.1f, Floor, 48);
        floorMesh.AddCylinder(new Vector3(0f, -0.05f, 0f), Vector3.UnitY, 3.4f, 0.06f, Turntable, 40);
        floorMesh.AddCylinder(new Vector3(0f, -0.01f, 0f), Vector3.UnitY, 3.35f, 0.02f, Turntable, 40);
        var floor = Child("Floor", root);
        floor.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        floor.Layer = LayerMask.Water;
        floor.AddComponent<MeshFilter>().SharedMesh = floorMesh.Build("garage floor");
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("GarageFloor") { Color = Color.White, Fog = false };

        var b = new MeshBuilder();
        const int panels = 20;
        // Panels stand 18 degrees apart. At radius 15 a closed ring needs a width of about 4.75,
        // so 4.9 lets neighbours overlap without gaps. The count must be even for the two wall
        // colours to keep alternating where the last panel meets the first.
        for (var i = 0; i < panels; i++)
        {
            var angle = i * MathF.Tau / panels;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            var at = Vector3.Transform(new Vector3(0f, 4f, 15f), turn);
            b.AddBox(at, new Vector3(4.9f, 8f, 0.3f), turn, i % 2 == 0 ? Wall : WallAlt);
        }
        var room = Child("Room", root);
        room.AddComponent<MeshFilter>().SharedMesh = b.Build("garage room");
        room.AddComponent<MeshRenderer>().SharedMaterial = new Material("GarageRoom") { Color = Color.White, Fog = false };

        var glow = new MeshBuilder();
        // Slightly wider than the turntable's 3.4 radius, so a 0.15 rim of light shows around it.
        glow.AddCylinder(new Vector3(0f, 0.035f, 0f), Vector3.UnitY, 3.55f, 0.02f, NeonCyan, 40);
        for (var i = 0; i < panels; i++)
        {
            // The half step puts the bars at 9, 27, 45 degrees and so on, over the joints between
            // panels; radius 14.7 keeps them in front of the wall's inner face at 14.85.
            var angle = (i + 0.5f) * MathF.Tau / panels;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            glow.AddBox(Vector3.Transform(new Vector3(0f, 3.5f, 14.7f), turn), new Vector3(0.12f, 6f, 0.1f), turn, i % 2 == 0 ? NeonCyan : NeonPink);
        }
        for (var k = -2; k <= 2; k++)
        {
            glow.AddBox(new Vector3(k * 2.2f, 7.6f, 0f), new Vector3(0.3f, 0.08f, 12f), Strip);
        }
        var lights = Child("NeonLights", root);
        lights.AddComponent<MeshFilter>().SharedMesh = glow.Build("garage lights");
        // Unlit belongs to the material, which is why the glowing shapes have a mesh and object
        // apart from the walls.
        lights.AddComponent<MeshRenderer>().SharedMaterial = new Material("GarageGlow") { Color = Color.White, Unlit = true, Fog = false };
        return MirrorReflection.AddTo(floor, 512, 0.35f);
    }

    /// <summary>
    /// Takes focus and offset in world space. The root is never turned or scaled here, so the
    /// offset reads the same in the room's axes: the garage pose lands at (-5.2, 3.1, 5.8) from the
    /// root, looking back at the focus.
    /// </summary>
    private static Transform Pose(string name, Transform root, Vector3 focus, Vector3 offset)
    {
        var pose = Child(name, root).Transform;
        pose.Position = focus + offset;
        pose.Rotation = Rotations.LookRotation(focus - pose.Position);
        return pose;
    }

    /// <summary>
    /// Passing false keeps the child's local pose, so it starts at the parent's origin. The room,
    /// the lights and the preview parent rely on this, as they are not positioned afterwards.
    /// </summary>
    private static GameObject Child(string name, Transform parent)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        return child;
    }
}
