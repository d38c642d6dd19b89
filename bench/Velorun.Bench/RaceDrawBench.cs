using System.Diagnostics;
using System.Numerics;
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using EngineColor = Velorun.Engine.Color;

namespace Velorun.Bench;

/// <summary>
/// Drawing speed of the real race at 1280 × 720 with the frame cap off: a quick race on the autopilot (road,
/// scenery, traffic, particles, HUD) in FreeRide, where a crash does not end the run and leave the car standing for
/// the rest of the measurement, 600 frames after 600 of warm-up; then, as the ceiling, a minimal raylib loop
/// drawing the meshes, particles and interface (panels, pictures, text) the race has just drawn. The two run in
/// alternating blocks, the ceiling's scene taken again before each of its blocks. Then the judder: the player car's
/// step across the drawn road from one frame to the next at 60 and at 144 frames a second, as the mean change of that
/// step in percent of the step (0 when every frame moves the same distance). Needs a display: run it under xvfb-run.
/// Usage: race-draw [--shots DIR] (DIR gets the first six frames of the 60 fps judder run as PNG files)
/// </summary>
public static class RaceDrawBench
{
    private const int Frames = 600;
    private const int Warmup = 600;
    private const int Block = 50;
    private const double JudderSeconds = 5.0;

    public static int Run(string[] args)
    {
        var options = LaunchOptions.Parse(new[] { "--quick-race", "--autopilot", "--mode", "FreeRide" }, out var error)
            ?? throw new InvalidOperationException(error);
        var profile = Directory.CreateTempSubdirectory("velorun-race-draw").FullName;
        ProfileFolders.Current = ProfileFolders.InFolder(profile);
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var window = DesktopWindow.Open(host, new DesktopWindowOptions { VSync = false, FrameCap = 0, Title = "Velorun race draw bench" }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine("race-draw: " + problem + "; run it as: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Velorun.Bench -- race-draw");
            return DesktopWindow.NoDisplayExitCode;
        }
        using (window)
        {
            var session = new RunSession(options);
            session.Start(host);
            void EngineFrame()
            {
                clock.Advance(1.0 / 60.0);
                host.RunFrame();
            }
            for (var i = 0; i < Warmup; i++)
            {
                EngineFrame();
            }
            var world = RenderWorld.Current!;
            var camera = Camera.Main;
            if (camera is null)
            {
                Console.Error.WriteLine("race-draw: the quick race has no main camera");
                return 1;
            }
            using var raw = new RawRaylibLoop(world.Sun?.Transform.Forward ?? -Vector3.UnitY);
            var pieces = new Dictionary<Mesh, int[]>(ReferenceEqualityComparer.Instance);
            var background = RenderSettings.HorizonColor;
            HudRecording hud = null!;
            RawRaylibLoop.Item[] items = null!;
            Vector3[] particles = null!;
            var traffic = 0;
            var runsBefore = window.UI.Painter.TextRunRenders;
            var engineTimes = new double[Frames];
            var ceilingTimes = new double[Frames];
            for (var done = 0; done < Frames; done += Block)
            {
                for (var i = done; i < done + Block; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    EngineFrame();
                    engineTimes[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
                // What the engine has just drawn, so the two draw the same scene as the race goes on.
                hud = HudRecording.Of(host, window.UI.Painter);
                raw.SetInterface(hud);
                items = Snapshot(raw, world, pieces, out particles, out traffic);
                var view = camera.WorldToCameraMatrix;
                var projection = camera.ProjectionMatrix;
                for (var i = done; i < done + Block; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    raw.Frame(view, projection, items, particles, background);
                    ceilingTimes[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }
            }
            var drawCalls = window.Renderer.DrawCalls;
            var textRuns = window.UI.Painter.TextRunRenders - runsBefore;
            // The same frames without drawing: what of the engine's frame is the game itself.
            var logicTimes = new double[Block * 4];
            host.Renderer = null;
            for (var i = 0; i < logicTimes.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                EngineFrame();
                logicTimes[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            host.Renderer = window.Renderer;
            Array.Sort(logicTimes);
            // And with the 3D view only, without the user interface on top.
            var sceneTimes = new double[Block * 4];
            window.Renderer.Overlays.Remove(window.UI);
            for (var i = 0; i < sceneTimes.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                EngineFrame();
                sceneTimes[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            window.Renderer.Overlays.Add(window.UI);
            Array.Sort(sceneTimes);
            var shots = args.Length >= 2 && args[0] == "--shots" ? args[1] : null;
            var judder60 = Judder(host, clock, window.Renderer, 60, shots);
            var judder144 = Judder(host, clock, window.Renderer, 144, null);
            session.Finish(host);
            Array.Sort(engineTimes);
            Array.Sort(ceilingTimes);
            var ours = 1.0 / engineTimes[Frames / 2];
            var ceiling = 1.0 / ceilingTimes[Frames / 2];
            Console.WriteLine("race-draw: FreeRide quick race on the autopilot at 1280x720, " + world.Renderers.Count + " renderers (" + items.Length + " meshes for the ceiling), "
                + traffic + " cars, " + particles.Length + " particles, " + Frames + " frames after " + Warmup);
            Console.WriteLine("  interface (drawn by both): " + hud.Count(HudRecording.Kind.Rect) + " panels, " + hud.Count(HudRecording.Kind.Texture) + " pictures, "
                + hud.Count(HudRecording.Kind.Text) + " text runs");
            Console.WriteLine("  engine:  " + ours.ToString("0.0") + " fps median (" + (1000.0 / ours).ToString("0.00") + " ms), " + drawCalls + " mesh draws in the last frame");
            Console.WriteLine("  text runs drawn into their textures: " + textRuns + " in " + Frames + " frames (the others shown from their textures)");
            Console.WriteLine("  of which game logic without drawing: " + (logicTimes[logicTimes.Length / 2] * 1000).ToString("0.00") + " ms median");
            Console.WriteLine("  without the user interface: " + (sceneTimes[sceneTimes.Length / 2] * 1000).ToString("0.00") + " ms median");
            Console.WriteLine("  ceiling: " + ceiling.ToString("0.0") + " fps median (" + (1000.0 / ceiling).ToString("0.00") + " ms), minimal raylib loop");
            Console.WriteLine("  frame time ratio engine/ceiling: " + (ceiling / ours).ToString("0.00") + " (target 1.15 or less; target 120 fps or more)");
            Console.WriteLine("  judder at 60 fps: " + judder60 + " (target under 1%)");
            Console.WriteLine("  judder at 144 fps: " + judder144 + " (target under 1%)");
        }
        Directory.Delete(profile, true);
        return 0;
    }

    /// <summary>
    /// Runs frames of 1 / <paramref name="framesPerSecond"/> s and writes down where the player car is drawn in each:
    /// the mean change of its step from frame to frame, in percent of the mean step, and the frames it did not move.
    /// </summary>
    private static string Judder(GameHost host, ManualClock clock, RaylibRenderer renderer, int framesPerSecond, string? shots)
    {
        const int Shots = 6;
        var car = Velorun.Race.GamePlay.Instance?.player?.Transform;
        if (car is null)
        {
            return "no player car";
        }
        var frames = (int)(JudderSeconds * framesPerSecond);
        var recorder = new DrawnPlace(car, frames + 1);
        renderer.Overlays.Add(recorder);
        for (var i = 0; i <= frames; i++)
        {
            if (shots is not null && i < Shots)
            {
                Directory.CreateDirectory(shots);
                renderer.ScreenshotPath = Path.Combine(shots, "frame" + i + ".png");
            }
            clock.Advance(1.0 / framesPerSecond);
            host.RunFrame();
        }
        renderer.Overlays.Remove(recorder);
        double steps = 0, changes = 0;
        var still = 0;
        for (var i = 1; i <= frames; i++)
        {
            var step = recorder.Z[i] - recorder.Z[i - 1];
            steps += step;
            still += Math.Abs(step) < 1e-4 ? 1 : 0;
            if (i >= 2)
            {
                changes += Math.Abs(step - (recorder.Z[i - 1] - recorder.Z[i - 2]));
            }
        }
        var meanStep = steps / frames;
        var judder = 100.0 * (changes / (frames - 1)) / meanStep;
        return judder.ToString("0.00") + "% (mean step " + meanStep.ToString("0.000") + " m, " + still + " of " + frames + " frames without a step)";
    }

    /// <summary>Where the car stands while the frame is drawn.</summary>
    private sealed class DrawnPlace(Transform car, int capacity) : IScreenOverlay
    {
        public readonly double[] Z = new double[capacity];
        private int count;

        public void DrawOverlay()
        {
            if (count < Z.Length)
            {
                Z[count++] = car.Position.Z;
            }
        }
    }

    /// <summary>Every mesh the race draws now, as plain items, and where its particles are; each mesh is split and uploaded once.</summary>
    private static RawRaylibLoop.Item[] Snapshot(RawRaylibLoop raw, RenderWorld world, Dictionary<Mesh, int[]> pieces, out Vector3[] particles, out int cars)
    {
        var items = new List<RawRaylibLoop.Item>();
        var carRoots = new HashSet<Transform>();
        foreach (var r in world.Renderers)
        {
            if (r is not MeshRenderer mr || mr.Filter?.SharedMesh is not { } mesh || mr.SharedMaterial is not { } material)
            {
                continue;
            }
            if (r.GameObject.Layer is LayerMask.Traffic or LayerMask.PlayerLayer)
            {
                carRoots.Add(r.Transform.Root);
            }
            var world4 = r.Transform.LocalToWorldMatrix;
            var color = material.Color;
            if (!pieces.TryGetValue(mesh, out var ids))
            {
                ids = MeshBuilder.Split(mesh).Select(raw.Add).ToArray();
                pieces.Add(mesh, ids);
            }
            foreach (var id in ids)
            {
                items.Add(new RawRaylibLoop.Item { Mesh = id, World = world4, Color = color });
            }
        }
        var points = new List<Vector3>();
        foreach (var ps in world.ParticleSystems)
        {
            var toWorld = ps.Transform.LocalToWorldMatrix;
            foreach (var p in ps.Particles)
            {
                points.Add(ps.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld));
            }
        }
        particles = points.ToArray();
        cars = carRoots.Count;
        return items.ToArray();
    }
}
