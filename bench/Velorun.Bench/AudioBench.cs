/*
 * Prints build times of the game's clips, then the bytes a frame allocates with looping sources.
 * Run takes one of two paths, clip after clip or background building followed by the music, and
 * both go on to FrameAllocation, which sets up its own host and scene. One stopwatch runs through
 * Run, so the default path prints running totals: the menu music's figure includes the wait for
 * the effects.
 */
using System.Diagnostics;
using Velorun.Content;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// How long the game's clips take to build: the sound effects the first screen waits for (built in the background
/// from start-up), the menu music rendered behind them, and every clip one by one with --sequential; and what the
/// audio system allocates per frame with 40 sources playing.
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        if (args.Contains("--sequential"))
        {
            foreach (var name in GameSounds.Names)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                var clip = GameSounds.Get(name);
                // The value is dropped: the read puts any making of samples on demand inside the
                // measured time.
                _ = clip.Data;
                Console.WriteLine(name.PadRight(20) + (clock.Elapsed.TotalMilliseconds - start).ToString("0.0").PadLeft(8) + " ms  " + clip.Length.ToString("0.00") + " s");
            }
            Console.WriteLine("all clips, one thread: " + clock.Elapsed.TotalMilliseconds.ToString("0") + " ms");
        }
        else
        {
            // Comes after the clock's start and before the Get calls, so background building
            // counts towards the first figure.
            GameSounds.Register();
            foreach (var name in GameSounds.Names)
            {
                GameSounds.Get(name);
            }
            Console.WriteLine("sound effects ready after " + clock.Elapsed.TotalMilliseconds.ToString("0") + " ms (" + Environment.ProcessorCount
                + " cores; the first screen waits for these, not for the music)");
            _ = GameSounds.Get(GameSounds.MusicMenu).Data;
            Console.WriteLine("menu music rendered after " + clock.Elapsed.TotalMilliseconds.ToString("0") + " ms");
            foreach (var name in GameSounds.WorldMusic)
            {
                _ = GameSounds.Get(name).Data;
            }
            Console.WriteLine("every world's music rendered after " + clock.Elapsed.TotalMilliseconds.ToString("0") + " ms (each is rendered only when its world is chosen)");
        }
        Console.WriteLine("audio system, 40 sources playing: " + FrameAllocation().ToString("0") + " bytes allocated per frame");
        return 0;
    }

    private static double FrameAllocation()
    {
        using var host = new GameHost(new ManualClock());
        var clip = GameSounds.Get(GameSounds.EngineLoop);
        new GameObject("ears").AddComponent<AudioListener>();
        for (var i = 0; i < 40; i++)
        {
            var source = new GameObject("source " + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.Play();
        }
        // Runs 120 unmeasured frames, so that what the sources allocate on starting stays out of
        // the average.
        host.StepFrames(120);
        const int frames = 600;
        // Counts this thread only; allocations on other threads are not in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
