using System.Globalization;

namespace Velorun.Cli;

/// <summary>
/// Checks parsed switches against the content and the file system before anything runs, so a bad value is refused
/// at once instead of being found (or quietly replaced) after a run.
/// </summary>
public static class LaunchChecks
{
    private static readonly int MultiMode = Array.IndexOf(LaunchOptions.Modes, "Multi");

    /// <summary>What is wrong with these switches, or null when they can run.</summary>
    public static string? Problem(LaunchOptions options, ContentLimits content)
    {
        return Index("--world", options.World, content.Worlds)
            ?? Index("--car", options.Car, content.Cars)
            // A bet matters only to a Multi race; data with no bets must not refuse every other start.
            ?? (options.Mode == MultiMode || options.Bet != 0 ? Index("--bet", options.Bet, content.Bets) : null)
            ?? ProfileCheck.Problem(options)
            ?? ScreenshotProblem(options)
            ?? WritableFile.Problem("--report", options.ReportPath);
    }

    private static string? Index(string name, int value, int count)
    {
        if (value < count)
        {
            return null;
        }
        var text = value.ToString(CultureInfo.InvariantCulture);
        return count == 0 ? name + " has nothing to choose from: the content configures none." : LaunchOptions.OutOfRange(name, text, 0, count - 1);
    }

    private static string? ScreenshotProblem(LaunchOptions options)
    {
        if (options.ScreenshotPath is not { } path)
        {
            return null;
        }
        if (options.Headless)
        {
            return "--screenshot needs the window; a --headless run draws nothing to save.";
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return "--screenshot saves a PNG picture: the path must end in .png, not '" + Path.GetFileName(path) + "'.";
        }
        return WritableFile.Problem("--screenshot", path);
    }
}
