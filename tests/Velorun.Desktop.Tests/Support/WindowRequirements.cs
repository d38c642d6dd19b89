namespace Velorun.Desktop.Tests.Support;

/// <summary>Why a window test cannot run on this machine, or null when it can.</summary>
public static class WindowRequirements
{
    /// <summary>
    /// On CI a window test that cannot run fails instead of skipping: a missing install step must not turn the
    /// desktop suite green by running none of it.
    /// </summary>
    public static bool MustRun => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? Missing(WindowNeeds needs)
    {
        if (XDisplay.SkipReason is { } display)
        {
            return display;
        }
        if (needs.HasFlag(WindowNeeds.XDoTool) && !XDoTool.Installed)
        {
            return "xdotool is not installed";
        }
        if (needs.HasFlag(WindowNeeds.XProp) && !File.Exists("/usr/bin/xprop"))
        {
            return "xprop is not installed";
        }
        if (needs.HasFlag(WindowNeeds.OwnScreen) && XDisplay.OwnScreenMissing() is { } screen)
        {
            return screen;
        }
        return needs.HasFlag(WindowNeeds.Wine) ? WineBuilds.Missing() : null;
    }
}
