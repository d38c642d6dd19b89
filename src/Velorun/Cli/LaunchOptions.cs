using System.Globalization;
using Velorun.Replays;

namespace Velorun.Cli;

/// <summary>The executable's switches, parsed and checked for form; <see cref="LaunchChecks"/> checks them against the content. Bad values are reported with exit code 2.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Mode stores a position in this array, so reordering the names changes the number each one
    /// yields.
    /// </summary>
    public static readonly string[] Modes = { "Single", "Double", "TimeTrial", "FreeRide", "Multi" };

    public bool Headless { get; private set; }
    public bool QuickRace { get; private set; }
    public int Mode { get; private set; }
    public int World { get; private set; }
    public int Car { get; private set; }
    public int Bet { get; private set; }
    public bool Autopilot { get; private set; }

    /// <summary>The autopilot drives without ever firing nitro: a plainer driver to race the rival with.</summary>
    public bool AutopilotNoNitro { get; private set; }
    public double? Seconds { get; private set; }
    public int? Frames { get; private set; }

    /// <summary>Each frame, its number and the run's phase on standard output: for scripts that act at a given moment.</summary>
    public bool Progress { get; private set; }
    public int? Seed { get; private set; }
    public string? PrefsPath { get; private set; }
    public string? ProfilePath { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }

    /// <summary>The window's frame cap; null follows the graphics settings.</summary>
    public int? FrameCap { get; private set; }

    /// <summary>A replay to race again instead of a race of its own.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>A replay's car levels (acceleration, speed, resistance, nitro, grip) and paint, which its race takes on.</summary>
    public int[]? CarLevels { get; private set; }
    public int CarPaint { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    public const string Usage = """
        Usage: Velorun [options]
          --headless            run without a window or audio device; the clock advances 1/60 s a frame
          --quick-race          go straight into a race through the pre-run screen's play action
          --mode MODE           Single, Double, TimeTrial, FreeRide or Multi (default Single)
          --world N             world index, from 0 (default 0)
          --car N               catalogue car index, 0 to 10 (default 0)
          --bet N               Multi bet index (default 0)
          --autopilot           let the autopilot drive
          --autopilot-no-nitro  the autopilot never fires nitro (implies --autopilot)
          --seconds S           stop after S seconds of game time
          --frames N            stop after N frames
          --progress            print "frame N PHASE" each frame (PHASE: start, race, ended, results)
          --seed N              seed the game's random stream
          --prefs PATH          preference file to use (also VELORUN_PREFS)
          --profile DIR         keep preferences, scores, achievements, log and screenshots in DIR
                                (also VELORUN_PROFILE)
          --report PATH         write a JSON report of the run when the process ends
          --screenshot PATH     save the last frame as PNG (window only)
          --replay FILE         play a recorded replay in the window (Space pause, 1-4 speed, C view,
                                N next moment, Esc leave); with --headless race it again unseen;
                                --report gets the report it came to
          --fps N               cap the window at N frames a second
          --version             show the game's version
          --help                show this text
        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException(a + " needs a value.");
                }
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o.Headless = true; break;
                    case "--quick-race": o.QuickRace = true; break;
                    case "--autopilot": o.Autopilot = true; break;
                    case "--autopilot-no-nitro": o.Autopilot = o.AutopilotNoNitro = true; break;
                    case "--help" or "-h": o.ShowHelp = true; break;
                    case "--version": o.ShowVersion = true; break;
                    case "--progress": o.Progress = true; break;
                    case "--mode":
                        {
                            var v = Value();
                            var m = Array.FindIndex(Modes, x => string.Equals(x, v, StringComparison.OrdinalIgnoreCase));
                            if (m < 0)
                            {
                                throw new FormatException("--mode must be one of " + string.Join(", ", Modes) + ", not '" + v + "'.");
                            }
                            o.Mode = m;
                            break;
                        }
                    // How many worlds, cars and bets there are is the content's to say (LaunchChecks).
                    case "--world": o.World = Int(a, Value(), 0, int.MaxValue); break;
                    case "--car": o.Car = Int(a, Value(), 0, int.MaxValue); break;
                    case "--bet": o.Bet = Int(a, Value(), 0, int.MaxValue); break;
                    case "--seed": o.Seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                    case "--frames": o.Frames = Int(a, Value(), 1, int.MaxValue); break;
                    case "--seconds":
                        {
                            var v = Value();
                            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                            {
                                throw new FormatException("--seconds needs a positive number, not '" + v + "'.");
                            }
                            o.Seconds = s;
                            break;
                        }
                    case "--prefs": o.PrefsPath = PathValue(a, Value()); break;
                    case "--profile": o.ProfilePath = PathValue(a, Value()); break;
                    case "--report": o.ReportPath = PathValue(a, Value()); break;
                    case "--screenshot": o.ScreenshotPath = PathValue(a, Value()); break;
                    case "--replay": o.ReplayPath = PathValue(a, Value()); break;
                    case "--fps": o.FrameCap = Int(a, Value(), 1, 1000); break;
                    default: throw new FormatException("Unknown option '" + a + "'.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return o;
    }

    /// <summary>Races what the replay raced, as it raced it: its car, world, mode, bet and seed (for as many steps: the session watches them).</summary>
    public void RaceAsRecorded(ReplayHeader header)
    {
        QuickRace = true;
        Autopilot = AutopilotNoNitro = false;
        Mode = Array.IndexOf(Modes, header.mode);
        World = header.world;
        Car = header.car;
        Bet = header.bet;
        Seed = header.seed;
        CarLevels = header.levels;
        CarPaint = header.paint;
        Seconds = null;
        Frames = null;
    }

    /// <summary>A run that is recorded is seeded, so its replay can be raced again.</summary>
    public void SeedIfUnseeded(int seed) => Seed ??= seed;

    private static int Int(string name, string v, int min, int max)
    {
        // Text that is no integer, such as "2.5", and numbers too large for an int fail the parse
        // and get the same message as a value out of range. "--frames 0" gives "--frames needs a
        // whole number from 1, not '0'."
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new FormatException(OutOfRange(name, v, min, max));
        }
        return n;
    }

    /// <summary>The message for a value outside a switch's range.</summary>
    public static string OutOfRange(string name, string value, int min, int max) =>
        name + " needs a whole number from " + min + (max == int.MaxValue ? "" : " to " + max) + ", not '" + value + "'.";

    private static string PathValue(string name, string v)
    {
        if (v.Length == 0 || v.IndexOf('\0') >= 0)
        {
            throw new FormatException(name + " needs a file path.");
        }
        return Path.GetFullPath(Engine.ProfileFolders.ExpandHome(v, Engine.ProfileFolders.HomeFolder)!);
    }
}
