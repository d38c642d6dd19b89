/*
 * Compares the engine's frame time with that of a bare raylib loop on the same content. Run builds
 * the meshes once and gives them to both sides: EngineScene turns them into game objects,
 * CeilingItems into a flat array for the raw loop. Both sides take their motion from CarPosition
 * and CameraView, and each has its own time counter, so frame n shows the same picture in both.
 * MeasureInterleaved then runs the two in turns and returns the medians. Lights, angles, clip
 * planes and colours are set separately for each side, so a change to one has to be made to the
 * other.
 */
using System.Diagnostics;
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using EngineColor = Velorun.Engine.Color;
using EngineMaterial = Velorun.Engine.Material;
using EngineMesh = Velorun.Engine.Mesh;
using Transform = Velorun.Engine.Transform;

namespace Velorun.Bench;

/// <summary>
/// Drawing speed at 1280 × 720 with the frame cap off: 300 static scenery meshes, 30 moving cars of 8 parts each and a
/// HUD of a dozen labels, drawn by our engine and then, in the same window, by a minimal raylib loop drawing the same
/// meshes with the same kind of shader and the same interface (the ceiling). Reports the median frames per second of
/// each over 600 frames and their ratio. With --static the scenery is merged by static batching first.
/// Needs a display: run it under xvfb-run.
/// </summary>
public static class DrawBench
{
    /// <summary>
    /// Has to be a multiple of the block size in MeasureInterleaved: with 620 the last block would
    /// write past the end of the times array.
    /// </summary>
    private const int Frames = 600;
    private const int Warmup = 60;
    private const int Cars = 30;
    private const int SceneryCount = 300;
    /// <summary>
    /// Distance in z after which the camera starts again at 0; the road is built 500 longer, so it
    /// goes on ahead of the camera at the wrap.
    /// </summary>
    private const float Loop = 1200f;

    private static readonly EngineColor[] Paints =
    {
        EngineColor.FromHex(0xD63A2F), EngineColor.FromHex(0x2F6FD6), EngineColor.FromHex(0xF2C12E),
        EngineColor.FromHex(0x3FAE5A), EngineColor.FromHex(0xE8E8E8), EngineColor.FromHex(0x2B2B2B),
    };

    /// <summary>
    /// A mesh with its place and colour, read by both loops. World has to stay a pure translation:
    /// EngineScene takes only its Translation, while the raw loop uses the whole matrix.
    /// </summary>
    private sealed class SceneryPiece
    {
        public EngineMesh Mesh = null!;
        public Matrix4x4 World;
        public EngineColor Color;
    }

    /// <summary>
    /// Returns the no-display code when no window opens and 0 after a measurement; missing the
    /// printed targets does not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        var scenery = BuildScenery();
        var carParts = BuildCarParts();
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var window = DesktopWindow.Open(host, new DesktopWindowOptions { VSync = false, FrameCap = 0, Title = "Velorun draw bench" }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine("draw: " + problem + "; run it as: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Velorun.Bench -- draw");
            return DesktopWindow.NoDisplayExitCode;
        }
        double ours;
        double ceiling;
        int drawCalls;
        var engineBytes = 0L;
        var bytesPerFrame = 0.0;
        using (window)
        {
            var merge = Array.IndexOf(args, "--static") >= 0;
            var scene = new EngineScene(scenery, carParts, merge);
            // One engine frame runs before the HUD is recorded for the raw loop, so the labels
            // made by EngineScene have been through a frame by then.
            clock.Advance(1.0 / 60.0);
            host.RunFrame();
            // The light direction is forward turned by the same angles as the sun in EngineScene.
            // Being declared inside the window's block, the loop is disposed before the window.
            using var raw = new RawRaylibLoop(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(50f, -30f, 0f)));
            raw.SetInterface(HudRecording.Of(host, window.UI.Painter));
            var items = CeilingItems(raw, scenery, carParts);
            // Has to match the engine's camera, which sets its far plane to 700 and keeps the
            // defaults for the rest.
            var projection = Camera.PerspectiveProjection(60f, 1280f / 720f, 0.3f, 700f);
            var engineTime = 0.0;
            var ceilingTime = 0.0;
            var engineFrames = 0L;
            (ours, ceiling) = MeasureInterleaved(
                () =>
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    engineTime += 1.0 / 60.0;
                    clock.Advance(1.0 / 60.0);
                    scene.Move(engineTime);
                    host.RunFrame();
                    // Skips the warm-up: the first 60 calls only count up, and bytes are summed
                    // from call 61 to 660, which gives the 600 frames divided by below.
                    if (++engineFrames > Warmup)
                    {
                        engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                },
                () =>
                {
                    ceilingTime += 1.0 / 60.0;
                    MoveCeilingCars(items, carParts.Count, ceilingTime, carParts);
                    raw.Frame(CameraView(ceilingTime, out _), projection, items, ReadOnlySpan<Vector3>.Empty, new EngineColor(0.75f, 0.85f, 0.95f));
                });
            // Read before the optional screenshot frame, so the count belongs to the measured run.
            drawCalls = window.Renderer.DrawCalls;
            bytesPerFrame = engineBytes / (double)Math.Max(1, engineFrames - Warmup);
            var shot = Array.IndexOf(args, "--screenshot");
            // The option needs a path after it and is ignored as the last argument. The extra
            // frame is drawn without moving the scene, after the timing is over.
            if (shot >= 0 && shot + 1 < args.Length)
            {
                window.Renderer.ScreenshotPath = args[shot + 1];
                clock.Advance(1.0 / 60.0);
                host.RunFrame();
            }
            scene.Destroy();
        }
        Console.WriteLine("draw: 1280x720, " + SceneryCount + (Array.IndexOf(args, "--static") >= 0 ? " scenery meshes merged by static batching, " : " scenery meshes, ") + Cars + " cars x 8 parts, 12 labels, " + Frames + " frames");
        Console.WriteLine("  engine:  " + ours.ToString("0.0") + " fps median (" + (1000.0 / ours).ToString("0.00") + " ms), " + drawCalls + " mesh draws in the last frame, " + bytesPerFrame.ToString("0.#") + " bytes allocated per frame");
        Console.WriteLine("  ceiling: " + ceiling.ToString("0.0") + " fps median (" + (1000.0 / ceiling).ToString("0.00") + " ms), minimal raylib loop");
        // Frame time is 1 / fps, so the ratio of times is the inverse ratio of rates: 100 fps
        // against a ceiling of 120 gives 1.20.
        Console.WriteLine("  frame time ratio engine/ceiling: " + (ceiling / ours).ToString("0.00") + " (target 1.25 or less; target 120 fps or more)");
        return 0;
    }

    /// <summary>
    /// Median frames per second of each loop, run in alternating blocks so that other load on the machine weighs on
    /// both alike.
    /// </summary>
    private static (double A, double B) MeasureInterleaved(Action a, Action b)
    {
        // 600 frames in blocks of 50 make 12 turns for each loop.
        const int block = 50;
        for (var i = 0; i < Warmup; i++)
        {
            a();
            b();
        }
        var timesA = new double[Frames];
        var timesB = new double[Frames];
        for (var done = 0; done < Frames; done += block)
        {
            Time(a, timesA, done, block);
            Time(b, timesB, done, block);
        }
        Array.Sort(timesA);
        Array.Sort(timesB);
        // With 600 sorted times this takes index 300, the upper of the two middle ones, so a few
        // very slow frames do not shift the result. A median of 0.005 s becomes 200 fps.
        return (1.0 / timesA[Frames / 2], 1.0 / timesB[Frames / 2]);
    }

    /// <summary>
    /// Fills times[from] to times[from + count - 1]. The whole delegate is timed, including the
    /// moving of the cars.
    /// </summary>
    private static void Time(Action frame, double[] times, int from, int count)
    {
        for (var i = from; i < from + count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
    }

    /// <summary>Where car <paramref name="i"/> is at time <paramref name="t"/>: five lanes, each car at its own speed.</summary>
    private static Vector3 CarPosition(int i, double t)
    {
        // Lanes 0 to 4 lie at x = -6, -3, 0, 3 and 6.
        var lane = i % 5;
        var speed = 18.0 + i % 7 * 2.5;
        // Wraps each car within a 400 long window that travels with the camera, from 20 behind
        // CameraZ to 380 ahead, so the number of cars near the view stays steady. Car 8 at t = 10:
        // speed 20.5, 296 + 205 = 501, wrapped to 101, plus 200 - 20 gives z = 281 in lane 3.
        var z = (i * 37.0 + t * speed) % 400.0 + CameraZ(t) - 20.0;
        return new Vector3(-6f + lane * 3f, 0f, (float)z);
    }

    /// <summary>
    /// Moves 20 units a second and wraps after 60 s; the 660 frames of a run last 11 s and end near
    /// 220.
    /// </summary>
    private static double CameraZ(double t) => t * 20.0 % Loop;

    private static Matrix4x4 CameraView(double t, out Vector3 eye)
    {
        eye = new Vector3(0f, 5f, (float)CameraZ(t) - 12f);
        var rot = Rotations.Euler(12f, 0f, 0f);
        // The view is the inverse of the camera's placement: first move by -eye, then turn back by
        // the conjugate, which inverts a unit quaternion. System.Numerics applies the left matrix
        // first, so the factors cannot be swapped.
        return Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));
    }

    private static List<SceneryPiece> BuildScenery()
    {
        // The fixed seed gives the same buildings on repeated runs. The draws are taken in the
        // order height, width, x, colour; an added draw changes all that follow.
        var random = new Random(3);
        var list = new List<SceneryPiece>();
        var road = new MeshBuilder();
        road.AddQuad(new Vector3(-9, 0, 0), new Vector3(-9, 0, Loop + 500), new Vector3(9, 0, Loop + 500), new Vector3(9, 0, 0), EngineColor.FromHex(0x3A3A40));
        for (var z = 0f; z < Loop + 500; z += 12f)
        {
            // Dashes run along x = -4.5, -1.5, 1.5 and 4.5, halfway between the lanes, and go into
            // the road's own mesh, so road and marks are a single piece.
            for (var lane = 1; lane < 5; lane++)
            {
                road.AddBox(new Vector3(-7.5f + lane * 3f, 0.01f, z), new Vector3(0.15f, 0.02f, 4f), EngineColor.White);
            }
        }
        list.Add(new SceneryPiece { Mesh = road.Build("road"), World = Matrix4x4.Identity, Color = EngineColor.White });
        for (var i = 1; i < SceneryCount; i++)
        {
            var b = new MeshBuilder();
            var height = 6f + (float)random.NextDouble() * 30f;
            var width = 6f + (float)random.NextDouble() * 8f;
            b.AddBox(new Vector3(0, height / 2, 0), new Vector3(width, height, width), EngineColor.White);
            b.AddBox(new Vector3(0, height + 1f, 0), new Vector3(width * 0.6f, 2f, width * 0.6f), EngineColor.Gray);
            for (var w = 0; w < 4; w++)
            {
                // Four strips on the side facing the oncoming camera, a fifth of the height apart:
                // a building 20 high has them at 3, 7, 11 and 15. The extra 0.05 is half a strip's
                // depth, which sets it on the wall instead of inside it.
                b.AddBox(new Vector3(0, 3f + w * height / 5f, -width / 2 - 0.05f), new Vector3(width * 0.8f, 1f, 0.1f), EngineColor.FromHex(0x9FC7E8));
            }
            var side = i % 2 == 0 ? -1f : 1f;
            // A building is less than 14 wide, so even at the smallest distance of 16 its wall
            // stays beyond the road's edge at 9.
            var x = side * (16f + (float)random.NextDouble() * 30f);
            // The integer division puts an even and the following odd building at the same z, one
            // on each side. Pairs are 1600 / 150 = 10.67 apart, so buildings 6 and 7 stand at z =
            // 32.
            var z = i / 2 * ((Loop + 400f) / (SceneryCount / 2f));
            list.Add(new SceneryPiece
            {
                Mesh = b.Build("building" + i),
                World = Matrix4x4.CreateTranslation(x, 0f, z),
                Color = Paints[random.Next(Paints.Length)],
            });
        }
        return list;
    }

    /// <summary>The 8 parts of a car model, each a mesh placed in the car's space.</summary>
    private static List<(EngineMesh Mesh, Vector3 Offset, EngineColor Color)> BuildCarParts()
    {
        var parts = new List<(EngineMesh, Vector3, EngineColor)>();
        EngineMesh Box(Vector3 size)
        {
            var b = new MeshBuilder();
            b.AddBox(Vector3.Zero, size, EngineColor.White);
            return b.Build("part");
        }
        EngineMesh Wheel()
        {
            var b = new MeshBuilder();
            b.AddCylinder(Vector3.Zero, Vector3.UnitX, 0.35f, 0.25f, EngineColor.White, 12);
            return b.Build("wheel");
        }
        // Has to stay first: both loops give part 0 the car's paint in place of the colour listed
        // here.
        parts.Add((Box(new Vector3(1.8f, 0.6f, 4.2f)), new Vector3(0, 0.6f, 0), EngineColor.White));
        parts.Add((Box(new Vector3(1.5f, 0.5f, 2f)), new Vector3(0, 1.15f, -0.3f), EngineColor.FromHex(0x223344)));
        var wheel = Wheel();
        parts.Add((wheel, new Vector3(-0.9f, 0.35f, 1.3f), EngineColor.FromHex(0x111111)));
        parts.Add((wheel, new Vector3(0.9f, 0.35f, 1.3f), EngineColor.FromHex(0x111111)));
        parts.Add((wheel, new Vector3(-0.9f, 0.35f, -1.3f), EngineColor.FromHex(0x111111)));
        parts.Add((wheel, new Vector3(0.9f, 0.35f, -1.3f), EngineColor.FromHex(0x111111)));
        var lamp = Box(new Vector3(0.4f, 0.15f, 0.05f));
        // The body ends at z = -2.1, so a lamp 0.05 deep centred at -2.11 sticks out a little and
        // is not hidden in the body.
        parts.Add((lamp, new Vector3(-0.6f, 0.7f, -2.11f), EngineColor.Red));
        parts.Add((lamp, new Vector3(0.6f, 0.7f, -2.11f), EngineColor.Red));
        return parts;
    }

    private sealed class EngineScene
    {
        /// <summary>
        /// Holds the roots for Destroy. Scenery pieces and car parts are parented below them and
        /// not listed; a new root has to be added here.
        /// </summary>
        private readonly List<GameObject> objects = new();
        private readonly Transform[] cars = new Transform[Cars];
        private readonly Transform camera;

        public EngineScene(List<SceneryPiece> scenery, List<(EngineMesh Mesh, Vector3 Offset, EngineColor Color)> parts, bool merge)
        {
            RenderSettings.Fog = true;
            RenderSettings.FogStartDistance = 80f;
            RenderSettings.FogEndDistance = 600f;
            RenderSettings.FogColor = RenderSettings.HorizonColor;
            var sun = new GameObject("sun");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            objects.Add(sun);
            var cam = new GameObject("camera") { Tag = Tags.MainCamera };
            var c = cam.AddComponent<Camera>();
            c.FarClipPlane = 700f;
            camera = cam.Transform;
            objects.Add(cam);
            var sceneryRoot = new GameObject("scenery");
            var sceneryMaterials = new Dictionary<EngineColor, EngineMaterial>();
            foreach (var piece in scenery)
            {
                // Pieces of one colour share a material, so 300 pieces need at most seven: six
                // paints and the road's white.
                if (!sceneryMaterials.TryGetValue(piece.Color, out var material))
                {
                    material = new EngineMaterial("scenery") { Color = piece.Color };
                    sceneryMaterials.Add(piece.Color, material);
                }
                var go = new GameObject(piece.Mesh.Name);
                go.Transform.SetParent(sceneryRoot.Transform, false);
                go.AddComponent<MeshFilter>().SharedMesh = piece.Mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = material;
                go.Transform.Position = piece.World.Translation;
            }
            if (merge)
            {
                // Comes after the pieces have their mesh, material and position, since those are
                // what gets merged. The cars stay outside this root because they move.
                StaticBatching.Combine(sceneryRoot);
            }
            objects.Add(sceneryRoot);
            var paints = new EngineMaterial[Paints.Length];
            for (var i = 0; i < paints.Length; i++)
            {
                paints[i] = new EngineMaterial("paint" + i) { Color = Paints[i] };
            }
            var partMaterials = new EngineMaterial[parts.Count];
            for (var p = 0; p < parts.Count; p++)
            {
                partMaterials[p] = new EngineMaterial("part" + p) { Color = parts[p].Color };
            }
            for (var i = 0; i < Cars; i++)
            {
                var car = new GameObject("car" + i);
                for (var p = 0; p < parts.Count; p++)
                {
                    var part = new GameObject("part" + p);
                    part.Transform.SetParent(car.Transform, false);
                    part.Transform.LocalPosition = parts[p].Offset;
                    part.AddComponent<MeshFilter>().SharedMesh = parts[p].Mesh;
                    // The body takes one of six paints in turn, so car 8 gets paint 2; the other
                    // parts use one material across all the cars.
                    part.AddComponent<MeshRenderer>().SharedMaterial = p == 0 ? paints[i % paints.Length] : partMaterials[p];
                }
                cars[i] = car.Transform;
                objects.Add(car);
            }
            var hud = DefaultControls.CreateCanvas("HUD");
            for (var i = 0; i < 12; i++)
            {
                // Lays the labels out in three rows of four: label 6 is column 2 of row 1, at x =
                // 140, y = 270.
                var label = DefaultControls.CreateText("label" + i, hud.Transform, Label(i), 28, new Vector2(260f, 40f),
                    new Vector2(-500f + i % 4 * 320f, 320f - i / 4 * 50f));
                label.OutlineWidth = 2f;
            }
            objects.Add(hud.GameObject);
        }

        public void Move(double t)
        {
            for (var i = 0; i < cars.Length; i++)
            {
                cars[i].Position = CarPosition(i, t);
            }
            // Only the eye position is used here; the engine's camera gets its turn from the 12
            // degrees below, which have to equal those in CameraView.
            _ = CameraView(t, out var eye);
            camera.Position = eye;
            camera.Rotation = Rotations.Euler(12f, 0f, 0f);
        }

        public void Destroy()
        {
            foreach (var go in objects)
            {
                EngineObject.DestroyImmediate(go);
            }
        }
    }

    /// <summary>The scenery pieces, then the cars' parts (placed each frame by <see cref="MoveCeilingCars"/>).</summary>
    private static RawRaylibLoop.Item[] CeilingItems(RawRaylibLoop raw, List<SceneryPiece> scenery, List<(EngineMesh Mesh, Vector3 Offset, EngineColor Color)> parts)
    {
        var items = new RawRaylibLoop.Item[scenery.Count + Cars * parts.Count];
        for (var i = 0; i < scenery.Count; i++)
        {
            items[i] = new RawRaylibLoop.Item { Mesh = raw.Add(scenery[i].Mesh), World = scenery[i].World, Color = scenery[i].Color };
        }
        for (var c = 0; c < Cars; c++)
        {
            for (var p = 0; p < parts.Count; p++)
            {
                // World is left unset here, so MoveCeilingCars has to run before the first raw
                // frame.
                items[scenery.Count + c * parts.Count + p] = new RawRaylibLoop.Item
                {
                    Mesh = raw.Add(parts[p].Mesh),
                    Color = p == 0 ? Paints[c % Paints.Length] : parts[p].Color,
                };
            }
        }
        return items;
    }

    private static void MoveCeilingCars(RawRaylibLoop.Item[] items, int partCount, double t, List<(EngineMesh Mesh, Vector3 Offset, EngineColor Color)> parts)
    {
        // Finds the first car part by counting back from the end: 540 items less 30 x 8 leaves
        // 300, the number of scenery pieces.
        var first = items.Length - Cars * partCount;
        for (var c = 0; c < Cars; c++)
        {
            var carWorld = Matrix4x4.CreateTranslation(CarPosition(c, t));
            for (var p = 0; p < partCount; p++)
            {
                // Offset in the car first, then the car's place in the world; the order would
                // matter as soon as a car turned.
                items[first + c * partCount + p].World = Matrix4x4.CreateTranslation(parts[p].Offset) * carWorld;
            }
        }
    }

    /// <summary>
    /// The texts are constant, so the labels do not change during a run; 4 to 11 take the last
    /// form, such as LABEL 7 0000.
    /// </summary>
    private static string Label(int i) => i switch
    {
        0 => "SCORE 0012345",
        1 => "DIST 1.234 km",
        2 => "SPEED 187 km/h",
        3 => "TIME 00:42",
        _ => "LABEL " + i + " 0000",
    };
}
