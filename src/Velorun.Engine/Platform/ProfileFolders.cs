namespace Velorun.Engine;

/// <summary>
/// Where one player's files live: preferences, local scores and achievements, the log and screenshots. By default
/// they follow the system's conventions; a profile folder (the --profile switch or VELORUN_PROFILE) holds them all,
/// and a preference file given on its own (--prefs or VELORUN_PREFS) takes the rest beside it, so a test run never
/// writes to the player's real boards or log.
/// </summary>
public sealed class ProfileFolders
{
    public const string AppFolder = "velorun";
    public const string PrefsFileName = "prefs.json";
    public const string ScoresFileName = "services.json";
    public const string LogFileName = "velorun.log";
    public const string PreviousLogFileName = "velorun.previous.log";
    public const string ScreenshotsFolderName = "screenshots";

    /// <summary>Environment variable naming the profile folder when no switch gives one.</summary>
    public const string ProfileVariable = "VELORUN_PROFILE";

    /// <summary>Environment variable naming the preference file when no switch gives one.</summary>
    public const string PrefsVariable = "VELORUN_PREFS";

    private static ProfileFolders? current;

    private ProfileFolders(string prefsFile, string scoresFile, string logFolder, string screenshotsFolder, string? profileFolder)
    {
        PrefsFile = prefsFile;
        ScoresFile = scoresFile;
        LogFile = Path.Combine(logFolder, LogFileName);
        PreviousLogFile = Path.Combine(logFolder, PreviousLogFileName);
        ScreenshotsFolder = screenshotsFolder;
        ProfileFolder = profileFolder;
    }

    /// <summary>The folders of this run; the launcher sets them, otherwise this machine's user folders.</summary>
    public static ProfileFolders Current
    {
        get => current ??= ForUser(ThisPlatform, Environment.GetEnvironmentVariable, Home);
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The preference file (progress and settings).</summary>
    public string PrefsFile { get; }

    /// <summary>The local scores and achievements.</summary>
    public string ScoresFile { get; }

    /// <summary>This session's log.</summary>
    public string LogFile { get; }

    /// <summary>The log of the session before, kept beside this one.</summary>
    public string PreviousLogFile { get; }

    /// <summary>Where F12 saves its pictures.</summary>
    public string ScreenshotsFolder { get; }

    /// <summary>Where finished runs' replays are kept: beside the scores.</summary>
    public string ReplaysFolder => Path.Combine(Path.GetDirectoryName(ScoresFile)!, "replays");

    /// <summary>The profile folder holding everything, or null when the files follow the system's conventions.</summary>
    public string? ProfileFolder { get; }

    public static UserPlatform ThisPlatform =>
        OperatingSystem.IsWindows() ? UserPlatform.Windows : OperatingSystem.IsMacOS() ? UserPlatform.MacOS : UserPlatform.Linux;

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The folders for a run: the profile folder (switch, then environment) if any; else, with a preference file
    /// (switch, then environment), everything beside it; else the user's folders on this platform.
    /// </summary>
    public static ProfileFolders Resolve(string? profileSwitch, string? prefsSwitch) =>
        Resolve(profileSwitch, prefsSwitch, ThisPlatform, Environment.GetEnvironmentVariable, Home);

    public static ProfileFolders Resolve(string? profileSwitch, string? prefsSwitch, UserPlatform platform,
        Func<string, string?> environment, string home)
    {
        var profile = ExpandHome(FirstSet(profileSwitch, environment(ProfileVariable)), home);
        var prefs = ExpandHome(FirstSet(prefsSwitch, environment(PrefsVariable)), home);
        if (profile is not null)
        {
            var folder = Path.GetFullPath(profile);
            return InFolder(folder, prefs is null ? Path.Combine(folder, PrefsFileName) : Path.GetFullPath(prefs));
        }
        if (prefs is not null)
        {
            var file = Path.GetFullPath(prefs);
            return InFolder(Path.GetDirectoryName(file)!, file);
        }
        return ForUser(platform, environment, home);
    }

    /// <summary>The path with a leading "~" or "~/" standing for <paramref name="home"/>, as a shell would read it.</summary>
    public static string? ExpandHome(string? path, string home)
    {
        if (path is null || path.Length == 0 || path[0] != '~')
        {
            return path;
        }
        if (path.Length == 1)
        {
            return home;
        }
        return path[1] is '/' || (path[1] == '\\' && OperatingSystem.IsWindows()) ? Path.Combine(home, path[2..]) : path;
    }

    /// <summary>The user's home folder.</summary>
    public static string HomeFolder => Home;

    /// <summary>Everything under one folder, the preference file included.</summary>
    public static ProfileFolders InFolder(string folder) => InFolder(Path.GetFullPath(folder), Path.Combine(Path.GetFullPath(folder), PrefsFileName));

    /// <summary>
    /// The user's own folders: XDG base directories on Linux, the roaming and local application data on Windows,
    /// Application Support and Logs in the user's Library on macOS.
    /// </summary>
    public static ProfileFolders ForUser(UserPlatform platform, Func<string, string?> environment, string home)
    {
        var pictures = Path.Combine(home, "Pictures", "Velorun");
        switch (platform)
        {
            case UserPlatform.Windows:
                {
                    var roaming = Path.Combine(Set(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), "Velorun");
                    var local = Path.Combine(Set(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), "Velorun");
                    return new ProfileFolders(Path.Combine(roaming, PrefsFileName), Path.Combine(roaming, ScoresFileName),
                        Path.Combine(local, "Logs"), pictures, null);
                }
            case UserPlatform.MacOS:
                {
                    var support = Path.Combine(home, "Library", "Application Support", "Velorun");
                    return new ProfileFolders(Path.Combine(support, PrefsFileName), Path.Combine(support, ScoresFileName),
                        Path.Combine(home, "Library", "Logs", "Velorun"), pictures, null);
                }
            default:
                {
                    // XDG: a relative value is to be ignored.
                    string Xdg(string variable, string fallback) =>
                        Path.Combine(Rooted(environment(variable)) ?? Path.Combine(home, fallback), AppFolder);
                    var xdgPictures = Rooted(environment("XDG_PICTURES_DIR"));
                    return new ProfileFolders(Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), PrefsFileName),
                        Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), ScoresFileName),
                        Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")),
                        xdgPictures is null ? pictures : Path.Combine(xdgPictures, "Velorun"), null);
                }
        }
    }

    private static ProfileFolders InFolder(string folder, string prefsFile) =>
        new(prefsFile, Path.Combine(folder, ScoresFileName), folder, Path.Combine(folder, ScreenshotsFolderName), folder);

    private static string? FirstSet(string? first, string? second) =>
        !string.IsNullOrWhiteSpace(first) ? first : !string.IsNullOrWhiteSpace(second) ? second : null;

    private static string? Set(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string? Rooted(string? path) => string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) ? null : path;
}
