/*
 * Turns the command line into an exit code: 2 for switches that do not parse or fail the launch
 * checks, 0 for help, otherwise whatever GameLauncher returns.
 */
using Velorun.Cli;
using Velorun.Engine;

namespace Velorun;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Velorun: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // Checked before the launcher, so a refused run takes no profile lock.
        if (LaunchChecks.Problem(options, ContentLimits.FromContent()) is { } problem)
        {
            Console.Error.WriteLine("Velorun: " + problem);
            return 2;
        }
        return GameLauncher.Run(options, args);
    }
}
