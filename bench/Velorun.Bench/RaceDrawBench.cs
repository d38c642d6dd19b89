using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velorun.Cameras;
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.UI;

namespace Velorun.Bench;

/// <summary>
/// Drawing speed of the real race with the frame cap off: a quick race on the autopilot (road, scenery, traffic,
/// particles, HUD) in FreeRide, where a crash does not end the run and leave the car standing for the rest of the
/// measurement, 600 frames after 600 of warm-up for each quality preset asked for; then, as the ceiling, a minimal
/// raylib loop at the same size drawing the meshes, particles and interface (panels, pictures, text) the race has
/// just drawn. The two run in alternating blocks, the ceiling's scene taken again before each of its blocks. The
/// engine's frames also give the spread of frame times and the worst frames, named by their spans. With the top
/// preset, what each effect costs (bloom, shadows, reflections), each switched off in turn. Then the judder at each
/// frame rate the graphics panel offers: the player car's step across the drawn road from one frame to the next, as
/// the mean change of that step in percent of the step (0 when every frame moves the same distance).
/// With --minutes, instead: a Single race of that many game minutes on the autopilot, the results' restart pressed
/// each time, over world changes, runs' ends and restarts: the spread of frame times and the worst frames.
/// Needs a display as large as the window: run it under xvfb-run -s "-screen 0 2560x1440x24" for the largest size.
/// Usage: race-draw [--size WxH] [--quality low|medium|high|all] [--minutes M] [--shots DIR]
/// (DIR gets the first six frames of the 60 fps judder run and a frame with every effect of the top preset on as PNG
/// files). The race is seeded, so two builds' frames
/// can be compared pixel for pixel.
/// </summary>
public static class RaceDrawBench
{
    private const int Frames = 600;
    private const int Warmup = 600;
    private const int PresetWarmup = 120;
    private const int Block = 50;
    private const int EffectBlocks = 6;
    private const double JudderSeconds = 5.0;
    private const double TargetFps = 120.0;
    private const double TargetRatio = 1.15;

    public static int Run(string[] args)
    {
        var width = Screen.DefaultWidth;
        var height = Screen.DefaultHeight;
        var presets = new[] { QualityChoice.Current };
        var minutes = 0.0;
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[i + 1].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--quality":
                    presets = args[i + 1] == "all" ? new[] { 0, 1, 2 } : new[] { Array.FindIndex(QualityChoice.Names, n => n.Equals(args[i + 1], StringComparison.OrdinalIgnoreCase)) };
                    if (presets[0] < 0)
                    {
                        Console.Error.WriteLine("race-draw: --quality is low, medium, high or all");
                        return 2;
                    }
                    break;
                case "--minutes": minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--shots": shots = args[i + 1]; break;
            }
        }
        var options = LaunchOptions.Parse(new[] { "--quick-race", "--autopilot", "--mode", minutes > 0 ? "Single" : "FreeRide" }, out var error)
            ?? throw new InvalidOperationException(error);
        var profile = Directory.CreateTempSubdirectory("velorun-race-draw").FullName;
        ProfileFolders.Current = ProfileFolders.InFolder(profile);
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var window = DesktopWindow.Open(host, new DesktopWindowOptions { Width = width, Height = height, VSync = false, FrameCap = 0, Title = "Velorun race draw bench" }, out var problem);
        if (window is null)
        {
            Console.Error.WriteLine("race-draw: " + problem + "; run it as: xvfb-run -a -s \"-screen 0 2560x1440x24\" dotnet run -c Release --project bench/Velorun.Bench -- race-draw");
            return DesktopWindow.NoDisplayExitCode;
        }
        var status = 0;
        using (window)
        {
            // Both streams seeded: the same build draws the same frames, so two builds can be compared by their pixels.
            GameRandom.Seed(1);
            GameRandom.Cosmetic.InitState(1);
            var session = new RunSession(options);
            session.Start(host);
            var size = Screen.Width + "x" + Screen.Height;
            if (Screen.Width != width || Screen.Height != height)
            {
                Console.Error.WriteLine("race-draw: the display holds a " + size + " window, not " + width + "x" + height + "; give xvfb-run a larger screen");
                status = 2;
            }
            else if (minutes > 0)
            {
                LongRace(host, clock, minutes, size);
            }
            else
            {
                Measure(host, clock, window, presets, size, shots);
            }
            session.Finish(host);
        }
        Directory.Delete(profile, true);
        return status;
    }

    private static void EngineFrame(GameHost host, ManualClock clock)
    {
        clock.Advance(1.0 / 60.0);
        host.RunFrame();
    }

    private static void Measure(GameHost host, ManualClock clock, DesktopWindow window, int[] presets, string size, string? shots)
    {
        for (var i = 0; i < Warmup; i++)
        {
            EngineFrame(host, clock);
        }
        var world = RenderWorld.Current!;
        var camera = Camera.Main ?? throw new InvalidOperationException("the quick race has no main camera");
        using var raw = new RawRaylibLoop(world.Sun?.Transform.Forward ?? -Vector3.UnitY);
        var ceiling = new Ceiling(raw, world, camera);
        Console.WriteLine("race-draw: FreeRide quick race on the autopilot at " + size + ", " + world.Renderers.Count + " renderers, " + Frames + " frames a preset after " + Warmup);
        foreach (var preset in presets)
        {
            QualityChoice.Choose(preset);
            for (var i = 0; i < PresetWarmup; i++)
            {
                EngineFrame(host, clock);
            }
            ComparePreset(host, clock, window, ceiling, preset);
        }
        if (presets.Contains(QualityChoice.Names.Length - 1))
        {
            EffectCosts(host, clock, camera, window.Renderer, shots);
        }
        Console.WriteLine("  judder, the drawn car's step from frame to frame (target under 1% at each):");
        foreach (var choice in Enumerable.Range(0, FrameRateChoice.Names.Length))
        {
            PlayerPrefs.SetInt(FrameRateChoice.FRAME_RATE, choice);
            FrameRateChoice.Apply();
            var rate = Application.TargetFrameRate;
            var name = FrameRateChoice.Names[choice] + (choice == FrameRateChoice.MONITOR ? " (" + rate + " Hz)" : "");
            Console.WriteLine("    " + name.PadRight(16) + Judder(host, clock, window.Renderer, rate, choice == 0 ? shots : null));
        }
        PlayerPrefs.DeleteKey(FrameRateChoice.FRAME_RATE);
    }

    // The engine against the ceiling at one preset, in alternating blocks; the engine's frames also give the spread.
    private static void ComparePreset(GameHost host, ManualClock clock, DesktopWindow window, Ceiling ceiling, int preset)
    {
        var engineTimes = new double[Frames];
        var ceilingTimes = new double[Frames];
        var log = new FrameLog(Frames);
        var runsBefore = window.UI.Painter.TextRunRenders;
        for (var done = 0; done < Frames; done += Block)
        {
            for (var i = done; i < done + Block; i++)
            {
                clock.Advance(1.0 / 60.0);
                log.Run(host, FrameLog.Kind.Racing);
            }
            ceiling.Take(host, window);
            for (var i = done; i < done + Block; i++)
            {
                var start = Stopwatch.GetTimestamp();
                ceiling.Frame();
                ceilingTimes[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
        }
        var textRuns = window.UI.Painter.TextRunRenders - runsBefore;
        Array.Sort(ceilingTimes);
        var engineMs = log.MedianMs();
        var ceilingMs = ceilingTimes[Frames / 2] * 1000.0;
        Console.WriteLine("  " + QualityChoice.Names[preset] + " preset" + (QualityChoice.LevelOf(preset) == QualitySettings.DefaultLevel ? " (the default)" : "") + ": engine " + (1000.0 / engineMs).ToString("0.0") + " fps median ("
            + engineMs.ToString("0.00") + " ms), ceiling " + (1000.0 / ceilingMs).ToString("0.0") + " fps (" + ceilingMs.ToString("0.00") + " ms), frame time ratio "
            + (engineMs / ceilingMs).ToString("0.00") + " (targets " + TargetFps + " fps or more and " + TargetRatio + " or less at the default preset); "
            + window.Renderer.DrawCalls + " mesh draws, " + ceiling.Meshes + " meshes for the ceiling, " + ceiling.Cars + " cars, " + ceiling.Particles + " particles, "
            + ceiling.Interface + "; " + textRuns + " text runs drawn into their textures");
        log.Print("    ");
        // The same frames without drawing: what of the engine's frame is the game itself.
        var logic = new double[Block * 4];
        var renderer = host.Renderer;
        host.Renderer = null;
        for (var i = 0; i < logic.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            EngineFrame(host, clock);
            logic[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        host.Renderer = renderer;
        Array.Sort(logic);
        Console.WriteLine("    of which game logic without drawing: " + logic[logic.Length / 2].ToString("0.00") + " ms median");
    }

    /// <summary>Each effect of the top preset switched off in turn, against all of them on, in rotating blocks.</summary>
    private static void EffectCosts(GameHost host, ManualClock clock, Camera camera, RaylibRenderer renderer, string? shots)
    {
        var top = QualityChoice.Names.Length - 1;
        QualityChoice.Choose(top);
        Settings.EnableEffect<Bloom>(camera, true);
        var mirrors = EngineObject.FindObjectsOfType<MirrorReflection>(true);
        var configs = new (string Name, Action<bool> Switch)[]
        {
            ("all on", _ => { }),
            ("bloom", on => Settings.EnableEffect<Bloom>(camera, on)),
            ("shadows", on => QualityChoice.Choose(on ? top : top - 1)),
            ("reflections", on =>
            {
                foreach (var m in mirrors)
                {
                    m.Enabled = on;
                }
            }),
        };
        var times = configs.Select(_ => new List<double>()).ToArray();
        var allOn = new FrameLog(EffectBlocks * Block);
        var reflected = 0;
        for (var round = 0; round < EffectBlocks; round++)
        {
            for (var c = 0; c < configs.Length; c++)
            {
                configs[c].Switch(false);
                for (var i = 0; i < PresetWarmup / 4; i++)
                {
                    EngineFrame(host, clock);
                }
                for (var i = 0; i < Block; i++)
                {
                    var start = Stopwatch.GetTimestamp();
                    if (c == 0)
                    {
                        if (shots is not null && round == 0 && i == 0)
                        {
                            Directory.CreateDirectory(shots);
                            renderer.ScreenshotPath = Path.Combine(shots, "all-effects.png");
                        }
                        clock.Advance(1.0 / 60.0);
                        allOn.Run(host, FrameLog.Kind.Racing);
                    }
                    else
                    {
                        EngineFrame(host, clock);
                    }
                    times[c].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                configs[c].Switch(true);
                reflected += c == 0 ? mirrors.Count(m => m.ReflectionCameraCount > 0 && m.IsActiveAndEnabled) : 0;
            }
        }
        double Median(List<double> t)
        {
            t.Sort();
            return t[t.Count / 2];
        }
        var all = Median(times[0]);
        var costs = new List<string>();
        for (var c = 1; c < configs.Length; c++)
        {
            costs.Add(configs[c].Name + " " + (all - Median(times[c])).ToString("0.00") + " ms");
        }
        Console.WriteLine("  " + QualityChoice.Names[top] + " preset with bloom, every effect on: " + (1000.0 / all).ToString("0.0") + " fps median (" + all.ToString("0.00")
            + " ms); each effect's cost, the frame without it taken from the frame with all: " + string.Join(", ", costs)
            + (reflected == 0 ? " (no reflecting water in view in this stretch)" : ""));
        Console.WriteLine("    spans with every effect on, mean ms a frame: " + allOn.MeanSpans());
        Settings.EnableEffect<Bloom>(camera, false);
        QualityChoice.Choose(QualityChoice.Current);
    }

    /// <summary>
    /// A Single race of <paramref name="minutes"/> game minutes on the autopilot, the results' restart pressed each
    /// time: the frame time spread and the worst frames over world changes, runs' ends and restarts.
    /// </summary>
    private static void LongRace(GameHost host, ManualClock clock, double minutes, string size)
    {
        var restarter = new ResultsRestarter();
        var frames = (int)(minutes * 3600);
        var log = new FrameLog(frames);
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1.0 / 60.0);
            var restarting = restarter.Tick(clock.Now);
            log.Run(host, FrameLog.Now(restarting));
        }
        Console.WriteLine("race-draw: a Single race on the autopilot at " + size + " for " + minutes + " game minutes from the start, "
            + restarter.Restarts + " restarts from the results, " + log.Marks(FrameSpan.WorldChange) + " frames changing the world, "
            + log.Marks(FrameSpan.BlockPlacement) + " blocks placed");
        log.Print();
    }

    /// <summary>
    /// Runs frames of 1 / <paramref name="framesPerSecond"/> s (or, at -1, of the time the last frame really took)
    /// and writes down where the player car is drawn in each: the mean change of its step from frame to frame, in
    /// percent of the mean step, and the frames it did not move.
    /// </summary>
    private static string Judder(GameHost host, ManualClock clock, RaylibRenderer renderer, int framesPerSecond, string? shots)
    {
        const int Shots = 6;
        var car = Velorun.Race.GamePlay.Instance?.player?.Transform;
        if (car is null)
        {
            return "no player car";
        }
        var unlimited = framesPerSecond <= 0;
        var frames = (int)(JudderSeconds * (unlimited ? 200 : framesPerSecond));
        var recorder = new DrawnPlace(car, frames + 1);
        renderer.Overlays.Add(recorder);
        var last = 1.0 / 60.0;
        for (var i = 0; i <= frames; i++)
        {
            if (shots is not null && i < Shots)
            {
                Directory.CreateDirectory(shots);
                renderer.ScreenshotPath = Path.Combine(shots, "frame" + i + ".png");
            }
            clock.Advance(unlimited ? last : 1.0 / framesPerSecond);
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            last = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        renderer.Overlays.Remove(recorder);
        double steps = 0, changes = 0, relative = 0;
        var still = 0;
        for (var i = 1; i <= frames; i++)
        {
            var step = recorder.Z[i] - recorder.Z[i - 1];
            steps += step;
            still += Math.Abs(step) < 1e-4 ? 1 : 0;
            if (i >= 2)
            {
                var before = recorder.Z[i - 1] - recorder.Z[i - 2];
                changes += Math.Abs(step - before);
                // Uneven frames step unevenly by right; per unit of time the step must still be even.
                relative += Math.Abs(step / recorder.Dt[i] - before / recorder.Dt[i - 1]) * recorder.Dt[i];
            }
        }
        var meanStep = steps / frames;
        var judder = 100.0 * ((unlimited ? relative : changes) / (frames - 1)) / meanStep;
        return judder.ToString("0.00") + "% (" + frames + " frames, mean step " + meanStep.ToString("0.000") + " m, " + still + " without a step"
            + (unlimited ? ", each frame as long as the one before really took; the change is of the speed drawn" : "") + ")";
    }

    /// <summary>Where the car stands while the frame is drawn, and the game time the frame advanced.</summary>
    private sealed class DrawnPlace(Transform car, int capacity) : IScreenOverlay
    {
        public readonly double[] Z = new double[capacity];
        public readonly double[] Dt = new double[capacity];
        private int count;

        public void DrawOverlay()
        {
            if (count < Z.Length)
            {
                Dt[count] = Time.UnscaledDeltaTime;
                Z[count++] = car.Position.Z;
            }
        }
    }

    /// <summary>The minimal raylib loop with the scene the race drew last: its meshes, particles, camera and interface.</summary>
    private sealed class Ceiling(RawRaylibLoop raw, RenderWorld world, Camera camera)
    {
        private readonly Dictionary<Mesh, int[]> pieces = new(ReferenceEqualityComparer.Instance);
        private RawRaylibLoop.Item[] items = Array.Empty<RawRaylibLoop.Item>();
        private Vector3[] particles = Array.Empty<Vector3>();
        private Matrix4x4 view;
        private Matrix4x4 projection;

        public int Meshes => items.Length;
        public int Particles => particles.Length;
        public int Cars { get; private set; }
        public string Interface { get; private set; } = "";

        public void Take(GameHost host, DesktopWindow window)
        {
            var hud = HudRecording.Of(host, window.UI.Painter);
            raw.SetInterface(hud);
            Interface = hud.Count(HudRecording.Kind.Rect) + " panels, " + hud.Count(HudRecording.Kind.Texture) + " pictures, " + hud.Count(HudRecording.Kind.Text) + " text runs";
            items = Snapshot(out particles, out var cars);
            Cars = cars;
            view = camera.WorldToCameraMatrix;
            projection = camera.ProjectionMatrix;
        }

        public void Frame() => raw.Frame(view, projection, items, particles, RenderSettings.HorizonColor);

        // Every mesh the race draws now, as plain items, and where its particles are; each mesh is split and uploaded once.
        private RawRaylibLoop.Item[] Snapshot(out Vector3[] points, out int cars)
        {
            var list = new List<RawRaylibLoop.Item>();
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
                    list.Add(new RawRaylibLoop.Item { Mesh = id, World = world4, Color = color });
                }
            }
            var found = new List<Vector3>();
            foreach (var ps in world.ParticleSystems)
            {
                var toWorld = ps.Transform.LocalToWorldMatrix;
                foreach (var p in ps.Particles)
                {
                    found.Add(ps.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld));
                }
            }
            points = found.ToArray();
            cars = carRoots.Count;
            return list.ToArray();
        }
    }
}
