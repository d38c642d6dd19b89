namespace Velorun.Engine;

/// <summary>Where the game keeps its files, following the XDG base directories.</summary>
public static class UserFolders
{
    public const string AppFolder = "velorun";

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return Path.Combine(string.IsNullOrWhiteSpace(v) || !Path.IsPathRooted(v) ? Path.Combine(Home, fallback) : v, AppFolder);
    }

    /// <summary>$XDG_CONFIG_HOME/velorun, else ~/.config/velorun: preferences.</summary>
    public static string Config => Xdg("XDG_CONFIG_HOME", ".config");

    /// <summary>$XDG_STATE_HOME/velorun, else ~/.local/state/velorun: logs.</summary>
    public static string State => Xdg("XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>$XDG_DATA_HOME/velorun, else ~/.local/share/velorun: scores and achievements.</summary>
    public static string Data => Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_PICTURES_DIR, else ~/Pictures: screenshots.</summary>
    public static string Pictures
    {
        get
        {
            var v = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            return Path.Combine(string.IsNullOrWhiteSpace(v) ? Path.Combine(Home, "Pictures") : v, "Velorun");
        }
    }
}
