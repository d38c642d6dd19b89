/*
 * Picks a benchmark by the first argument, hands it the remaining ones and returns its result as
 * the process's exit code. The table in Benchmarks drives both the lookup and the printed list, so
 * a new entry there is enough to make a benchmark runnable and listed. Names must match exactly,
 * case included.
 */
namespace Velorun.Bench;

/// <summary>Runs one benchmark by name: dotnet run -c Release --project bench/Velorun.Bench -- NAME.</summary>
public static class Program
{
    /// <summary>
    /// Each Run must take the arguments and return an int exit code to fit the delegate.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Benchmarks = new()
    {
        ["race"] = ("headless Single race with the autopilot: frame cost, allocations, throughput, memory, growth", RaceBench.Run),
        ["startup"] = ("seconds from process start to the first frame and to the landing screen, headless and in the window", StartupBench.Run),
        ["messages"] = ("200 behaviours sending a message per frame; bytes allocated per frame", MessageBench.Run),
        ["audio"] = ("clip build time (background, or --sequential) and audio bytes allocated per frame", AudioBench.Run),
        ["mix"] = ("a real race per world through the game's mixer: loudness, true peak, gaps, stereo, music and engine levels, cue loudness, repetition; each clip's figures (--analyse FILE meters a capture)", MixBench.Run),
        ["ui"] = ("a HUD and a menu routed and drawn every frame; bytes allocated and time per frame", UiBench.Run),
        ["draw"] = ("300 scenery meshes, 30 cars of 8 parts and 12 labels at 1280x720 under Xvfb; median fps against a minimal raylib loop", DrawBench.Run),
        ["race-draw"] = ("the quick race on the autopilot drawn at 1280x720 under Xvfb; median fps against a minimal raylib loop; judder at 60 and 144 fps", RaceDrawBench.Run),
        ["window-memory"] = ("resident memory of a long FreeRide race in the window under Xvfb at minutes 1, 5, 10, 20, 30", WindowMemoryBench.Run),
        ["economy"] = ("seeded autopilot runs of every car and mode: coins paid per minute, bets, and minutes of play to each purchase milestone", EconomyBench.Run),
        ["physics"] = ("30 cars, 20 coin triggers, 300 boxes, a ray per car per step; bytes and time per step", PhysicsBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length test comes first so that args[0] is not read from an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("Benchmarks:");
            foreach (var (name, (help, _)) in Benchmarks)
            {
                // A name of 14 characters or more would run straight into its help text.
                Console.Error.WriteLine("  " + name.PadRight(14) + help);
            }
            // Asking for the list by giving no name succeeds with 0; an unknown name prints the
            // same list but exits with 2, so a script notices the mistake.
            return args.Length == 0 ? 0 : 2;
        }
        // The name is cut off: "mix --seed 5" reaches MixBench.Run as "--seed", "5".
        return bench.Run(args[1..]);
    }
}
