/*
 * Plays a headless race on a hand-driven clock and prints what a frame costs in time and memory.
 * Run sets up the session and then steps it through a warm-up, a settling phase, the timed loop,
 * one forced run end and a cost profile, before it prints the summary. The phases it steps itself
 * follow one pattern: advance the clock by a sixtieth of a second, tick the shared restarter, run
 * the frame, mix its sound. GapCounter is told of each frame from the timed loop on and sorts the
 * bytes allocated between runs by phase. CountingSink listens to the log throughout, and its error
 * count decides the exit code.
 */
using System.Diagnostics;
using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Bench;

/// <summary>
/// A headless Single race with the autopilot: frame cost (update, fixed steps, late update; no drawing) after a
/// warm-up, bytes allocated per frame, gen-2 collections, game seconds simulated per wall second, resident memory and
/// how the heap and pools grow over a long race (every frame's sound is mixed through the game's mixer, as a device
/// would pull it, and timed apart from the frame); then what is allocated between runs (one run is ended after the timed
/// part, so there is always one gap to show).
/// Usage: race [--minutes M] [--warmup S] [--seed N] [--mode Single] [--ghost]
/// </summary>
public static class RaceBench
{
    // A best run of an hour down the lane right of the start's, a little quicker than the autopilot cruises.
    private sealed class SteadyGhost : IGhostRuns
    {
        /// <summary>
        /// Built once and handed out for every request, whatever the mode, world or bet.
        /// </summary>
        private readonly RunPath path;

        public SteadyGhost()
        {
            var recorder = new PathRecorder();
            // Samples lie 0.1 s and 5.5 m apart, so the ghost rides at a steady 55 m/s; the last
            // one, i = 36,000, is at 3,600 s and z = 198,020.
            for (var i = 0; i <= 36_000; i++)
            {
                recorder.Sample(i * 0.1, new System.Numerics.Vector3(3f, 0f, 20f + 5.5f * i), 0f);
            }
            path = RunPath.TryRead(recorder.Bytes())!;
        }

        public GhostRun? Best(GameMode mode, int world, int bet) => new(path, 0);
    }

    /// <summary>
    /// Shared by the warm-up, settling, timed and closing phases, so the restart count printed at
    /// the end spans them all and not just the timed part.
    /// </summary>
    private static readonly ResultsRestarter Restarter = new();

    /// <summary>
    /// Sets process-wide state (log sinks, random seed, headless flag, prefs file, ghost source),
    /// so it expects a process to itself.
    /// </summary>
    public static int Run(string[] args)
    {
        var minutes = 10.0;
        var warmup = 60.0;
        var seed = 1;
        var mode = "Single";
        var ghost = args.Contains("--ghost");
        // Options are read as name and value pairs from index 0; --ghost has no value and is
        // looked up separately, so it belongs after the pairs, as in the usage line.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--mode": mode = args[i + 1]; break;
            }
        }
        // The process id in the name keeps benchmarks running side by side from sharing a prefs
        // file.
        var prefs = Path.Combine(Path.GetTempPath(), "velorun-bench-" + Environment.ProcessId + ".json");
        var options = LaunchOptions.Parse(new[]
        {
            "--headless", "--quick-race", "--autopilot", "--mode", mode, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--prefs", prefs,
        }, out var error) ?? throw new ArgumentException(error);
        var errors = new CountingSink();
        Log.AddSink(errors);
        // The seed, the headless flag and the prefs file have to be in place before the session is
        // created and started, or its start-up would run on the previous values.
        GameRandom.Seed(seed);
        Application.IsHeadless = true;
        PlayerPrefs.UseFile(prefs);
        var session = new RunSession(options);
        var clock = new ManualClock();
        using var host = new GameHost(clock, session.Input);
        session.Start(host);
        if (ghost)
        {
            GhostCar.Runs = new SteadyGhost();
        }
        const double dt = 1.0 / 60.0;
        var mixer = new SoftwareMixer(48000);
        AudioSystem.For(host).Backend = mixer;
        // Room for exactly one frame of sound: 48000 / 60 = 800 samples for each channel, reused
        // so that mixing needs no new buffer.
        var sound = new float[48000 / 60 * SoftwareMixer.Channels];

        // The first game minute straight after start-up, while the runtime still compiles the code in tiers: what a
        // short test or simulation pays.
        var warmFrames = (int)(warmup / dt);
        var coldTicks = new long[warmFrames];
        for (var i = 0; i < warmFrames; i++)
        {
            clock.Advance(dt);
            Restarter.Tick(clock.Now);
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            coldTicks[i] = Stopwatch.GetTimestamp() - t0;
            mixer.Render(sound);
        }
        var settle = SettleCompilation(host, clock, dt, () => mixer.Render(sound));

        var frames = (int)(minutes * 60.0 / dt);
        // The arrays are allocated before the baselines below are read, so they don't show up as
        // the game's allocations. racingTicks is sized for a race that never pauses, but only its
        // first raceFrames entries are filled.
        var ticks = new long[frames];
        var racingTicks = new long[frames];
        var mixTicks = new long[frames];
        var allocFrames = 0;
        var raceFrames = 0;
        long raceBytes = 0;
        var gen2Before = GC.CollectionCount(2);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        // Frame 18,000. A timed part of five minutes or less ends at index 17,999 at the latest,
        // so no snapshot is taken, heapAt5 stays 0 and the heap and pool lines are left out.
        var fiveMinuteFrame = (int)(5 * 60 / dt);
        long heapAt5 = 0;
        var forcedGen2 = 0;
        string poolsAt5 = "";
        var gaps = new GapCounter();
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(dt);
            // Read before the restarter, while t0 is read after it: what a restart allocates
            // counts towards this frame's bytes, but the time the restarter takes stays out of the
            // frame's cost.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var restarted = Restarter.Tick(clock.Now);
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            var t1 = Stopwatch.GetTimestamp();
            mixer.Render(sound);
            ticks[i] = t1 - t0;
            mixTicks[i] = Stopwatch.GetTimestamp() - t1;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (GameScenes.Main?.Race.Run is { GamePlayStarted: true })
            {
                racingTicks[raceFrames] = ticks[i];
                raceFrames++;
                raceBytes += bytes;
                if (bytes != 0)
                {
                    allocFrames++;
                }
            }
            gaps.Count(bytes, restarted);
            // The frame's ticks and bytes are already read, so the snapshot can't distort either.
            if (i == fiveMinuteFrame)
            {
                // The snapshot's own full collections are not the game's.
                var before = GC.CollectionCount(2);
                heapAt5 = HeapAfterFullCollection();
                forcedGen2 += GC.CollectionCount(2) - before;
                poolsAt5 = PoolSizes();
            }
        }
        wall.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // One more run end after the timed part, so every run of the benchmark shows what a restart costs.
        var forcedGap = FinishAndRestart(host, clock, dt, gaps, () => mixer.Render(sound));
        // Has to be read before the heap measurement on the next line, which forces full
        // collections that forcedGen2 does not cover.
        var gen2 = GC.CollectionCount(2) - gen2Before - forcedGen2;
        var heapEnd = HeapAfterFullCollection();
        var profile = CostProfile.Take(host, clock, dt, Restarter.Tick, ResultsRestarter.Racing, () => mixer.Render(sound));
        Array.Sort(ticks);
        // Sorts the filled part only; the unused zeros behind it would pull the median and p99
        // down. With 36,000 racing frames the median is entry 18,000 and p99 entry 35,640. With
        // none, the indexes fall back to entry 0, which is still zero.
        Array.Sort(racingTicks, 0, raceFrames);
        Array.Sort(coldTicks);
        // Stopwatch ticks to milliseconds: at a frequency of 1,000,000,000 a second, 70,000 ticks
        // are 0.07 ms.
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        var gameSeconds = frames * dt;
        Console.WriteLine("race " + mode + ", seed " + seed + ": " + minutes + " min of game time after " + warmup + " s warm-up and " + settle);
        Console.WriteLine("  frame cost while racing: median " + Ms(racingTicks[raceFrames / 2]).ToString("0.000") + " ms (target 0.070 ms or less), p99 " +
            Ms(racingTicks[(int)(raceFrames * 0.99)]).ToString("0.000") + " ms, max " + Ms(racingTicks[Math.Max(0, raceFrames - 1)]).ToString("0.000") + " ms");
        Array.Sort(mixTicks);
        Console.WriteLine("  the frame's sound mixed through the game's mixer (the device's thread does it in the game, not the frame): median " + Ms(mixTicks[frames / 2]).ToString("0.000")
            + " ms, p99 " + Ms(mixTicks[(int)(frames * 0.99)]).ToString("0.000") + " ms");
        Console.WriteLine("  frame cost of every frame: median " + Ms(ticks[frames / 2]).ToString("0.000") + " ms, p99 " +
            Ms(ticks[(int)(frames * 0.99)]).ToString("0.000") + " ms, max " + Ms(ticks[^1]).ToString("0.000") + " ms");
        // With --warmup 0 coldTicks is empty, and indexing it would throw.
        if (warmFrames > 0)
        {
            Console.WriteLine("  frame cost in the warm-up, code still compiling: median " + Ms(coldTicks[warmFrames / 2]).ToString("0.000") + " ms, p99 " +
                Ms(coldTicks[(int)(warmFrames * 0.99)]).ToString("0.000") + " ms (what a short run pays)");
        }
        // Math.Max and the 1e-9 keep both divisions defined when no frame was racing; they then
        // give 0.
        Console.WriteLine("  allocations while racing: " + (raceBytes / (double)Math.Max(1, raceFrames)).ToString("0.0") + " bytes/frame, " +
            (raceBytes / (raceFrames * dt + 1e-9)).ToString("0.0") + " bytes/s, frames that allocated: " + allocFrames + " of " + raceFrames + " (target 0 bytes/frame)");
        Console.WriteLine("  allocations overall (results and restarts included): " + (allocated / (double)frames).ToString("0.0") + " bytes/frame, " +
            (allocated / gameSeconds).ToString("0.0") + " bytes/s, gen-2 collections: " + gen2);
        // The wall time covers the whole timed loop, mixing and restarter included: 600 game
        // seconds in 3 wall seconds are 200x.
        Console.WriteLine("  throughput: " + (gameSeconds / wall.Elapsed.TotalSeconds).ToString("0") + "x real time (target 200x or more)");
        profile.Print();
        Console.WriteLine("  resident memory: " + (Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024.0)).ToString("0") + " MB");
        if (heapAt5 > 0)
        {
            Console.WriteLine("  managed heap after full GC: " + (heapAt5 / 1048576.0).ToString("0.0") + " MB at 5 min, " +
                (heapEnd / 1048576.0).ToString("0.0") + " MB at the end");
            Console.WriteLine("  pools at 5 min: " + poolsAt5);
            Console.WriteLine("  pools at end:   " + PoolSizes());
        }
        Console.WriteLine("  between runs" + (forcedGap ? "" : " (the last run did not start again within a minute)") + ": " + gaps.Summary());
        if (ghost)
        {
            Console.WriteLine("  ghost: " + (GhostCar.Current is { IsRiding: true } riding ? "riding, " + riding.MetresAhead.ToString("0") + " m from the car" : "not riding"));
        }
        Console.WriteLine("  runs restarted: " + Restarter.Restarts + ", distance of the current run " + RunProbe.Distance().ToString("0") + " m, errors " + errors.Errors + ", warnings " + errors.Warnings);
        File.Delete(prefs);
        // Logged errors make the benchmark fail; warnings are only printed.
        return errors.Errors == 0 ? 0 : 1;
    }

    // Plays on until the runtime has compiled nothing new for half a wall second (at most 10 s), so the timed part
    // measures the game's code as a long session runs it.
    private static string SettleCompilation(GameHost host, ManualClock clock, double dt, Action mix)
    {
        var wall = Stopwatch.StartNew();
        var quietSince = wall.Elapsed.TotalSeconds;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var frames = 0;
        // Each change in the count moves quietSince forward: if the last method is compiled at 2.1
        // s, the loop ends at about 2.6 s. The 10 s limit ends it even if compiling goes on.
        while (wall.Elapsed.TotalSeconds < 10 && wall.Elapsed.TotalSeconds - quietSince < 0.5)
        {
            clock.Advance(dt);
            Restarter.Tick(clock.Now);
            host.RunFrame();
            mix();
            frames++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = wall.Elapsed.TotalSeconds;
            }
        }
        return "until compiling settled (" + (frames * dt).ToString("0") + " s more, " + wall.Elapsed.TotalSeconds.ToString("0.0") + " s wall)";
    }

    // Ends the current run as its time running out would, and plays on until the next run is racing.
    private static bool FinishAndRestart(GameHost host, ManualClock clock, double dt, GapCounter gaps, Action mix)
    {
        // If the timed part stopped between two runs there is nothing to end, and the loop below
        // just waits for that gap to close.
        if (ResultsRestarter.Racing())
        {
            GameScenes.Main!.Race.Run.FinishGame();
        }
        for (var i = 0; i < (int)(60.0 / dt); i++)
        {
            clock.Advance(dt);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var restarted = Restarter.Tick(clock.Now);
            host.RunFrame();
            mix();
            gaps.Count(GC.GetAllocatedBytesForCurrentThread() - a0, restarted);
            // Count has just updated the gap for this frame, so Open is false once racing has
            // resumed; Gaps > 0 makes sure that at least one gap was seen.
            if (ResultsRestarter.Racing() && gaps.Gaps > 0 && !gaps.Open)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Bytes allocated from the end of one run to the start of the next, by phase.</summary>
    private sealed class GapCounter
    {
        /// <summary>
        /// Indexed by phase: 0 until the results show, 1 while they are on screen, 2 the frame of
        /// the restart, 3 from there until the new run races.
        /// </summary>
        private readonly long[] bytes = new long[4];
        private bool sawRestart;

        /// <summary>
        /// Goes up when a gap opens, so a gap that has not closed yet is counted too.
        /// </summary>
        public int Gaps { get; private set; }

        public bool Open { get; private set; }

        /// <summary>
        /// Call it once a frame, after the frame has run, because it judges the bytes by the state
        /// the race is in now. The frame in which racing resumes closes the gap and its bytes are
        /// not counted.
        /// </summary>
        public void Count(long frameBytes, bool restarted)
        {
            if (ResultsRestarter.Racing())
            {
                Open = false;
                return;
            }
            if (!Open)
            {
                Open = true;
                sawRestart = false;
                Gaps++;
            }
            // Comes after the reset above, so a restart in a gap's very first frame is remembered
            // and the frames after it land in phase 3.
            sawRestart |= restarted;
            var phase = restarted ? 2 : sawRestart ? 3 : ResultsRestarter.ResultsShown() ? 1 : 0;
            bytes[phase] += frameBytes;
        }

        public string Summary()
        {
            if (Gaps == 0)
            {
                return "no run ended";
            }
            // An average per gap: 409,600 bytes over 2 gaps give 200 KB. The early return above
            // rules out dividing by zero.
            double Kb(long b) => b / 1024.0 / Gaps;
            return Gaps + " gaps, " + Kb(bytes[0] + bytes[1] + bytes[2] + bytes[3]).ToString("0.0") + " KB each: run end to results " +
                Kb(bytes[0]).ToString("0.0") + " KB, results on screen " + Kb(bytes[1]).ToString("0.0") + " KB, the restart's frame " +
                Kb(bytes[2]).ToString("0.0") + " KB, the new run until it races " + Kb(bytes[3]).ToString("0.0") + " KB";
        }
    }

    private static long HeapAfterFullCollection()
    {
        // Blocking and compacting. Finalizers then run, and GetTotalMemory(true) collects again to
        // drop what they released. The number of collections can therefore vary, which is why the
        // caller measures it instead of assuming one.
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    private static string PoolSizes() => RunProbe.PoolSizes();

    private sealed class CountingSink : ILogSink
    {
        public int Errors;
        public int Warnings;

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors++;
                // Errors beyond the fifth are still counted but not printed, so one that repeats
                // each frame can't flood the output.
                if (Errors <= 5)
                {
                    Console.Error.WriteLine("[error] " + message);
                }
            }
            else if (level == LogLevel.Warning)
            {
                Warnings++;
            }
        }
    }
}

/// <summary>Reads what the race holds, for the benchmark's summary.</summary>
internal static class RunProbe
{
    /// <summary>
    /// Gives 0 when there is no tagged player or it has no PlayerMovement.
    /// </summary>
    public static float Distance()
    {
        var car = GameObject.FindWithTag(GameCore.PLAYER);
        return car?.GetComponent<PlayerMovement>()?.Distance ?? 0f;
    }

    public static string PoolSizes()
    {
        var pools = ObjectsPool.Registered;
        if (pools is null)
        {
            return "none";
        }
        var parts = new List<string>();
        // Walks the enum by value and stops before Count, so a new pool type is listed only if its
        // value lies between BonusCoin and Count, and the values there must have no holes.
        for (var type = ObjectsPool.ObjectType.BonusCoin; type < ObjectsPool.ObjectType.Count; type++)
        {
            parts.Add(type + " " + pools.PoolSize(type));
        }
        return string.Join(", ", parts);
    }
}
