using Velorun.Cli;
using Velorun.Engine;

namespace Velorun;

/// <summary>Runs the game in the desktop window.</summary>
public static class DesktopLauncher
{
    public static int Run(LaunchOptions options, RunSession session)
    {
        Log.Error("The desktop window is not available in this build; use --headless.");
        return 1;
    }
}
