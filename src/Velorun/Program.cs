/*
 * Turns the command line into one run of the game and its exit code. Help and version are answered
 * on the spot; otherwise a named replay is loaded and the switches are checked before GameLauncher
 * takes the profile lock and opens the log. A refusal on the way writes its reason to stderr and
 * returns 2.
 */
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Replays;

namespace Velorun;

public static class Program
{
    public static int Main(string[] args)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsConsole.AttachToParent();
        }
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Velorun: " + error + " See --help.");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Velorun " + Application.Version);
            return 0;
        }
        var content = ContentLimits.FromContent();
        // A content problem is only reported here; the start goes on with the limits that were
        // returned.
        if (content.Problem is { } dataProblem)
        {
            Console.Error.WriteLine("Velorun: " + dataProblem + ".");
        }
        ReplayBuild.Current = new ReplayBuild(Application.Version, ContentHash.Current, content.Worlds, content.Cars, content.Bets);
        ReplayCheck? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = ReplayCheck.Load(replayPath, ReplayBuild.Current, out var replayProblem);
            if (replay is null)
            {
                Console.Error.WriteLine("Velorun: cannot play the replay " + replayPath + ": " + replayProblem + ".");
                return 2;
            }
            // Must come before the launch checks, so that they judge the options as the recording
            // leaves them.
            options.RaceAsRecorded(replay.Replay.Header);
        }
        if (LaunchChecks.Problem(options, content) is { } problem)
        {
            Console.Error.WriteLine("Velorun: " + problem + " See --help.");
            return 2;
        }
        return GameLauncher.Run(options, args, replay);
    }
}
