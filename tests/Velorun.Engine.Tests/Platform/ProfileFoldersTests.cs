/*
 * Checks where ProfileFolders.Resolve puts preferences, scores, logs and screenshots. Platform,
 * environment and home folder are passed in as arguments, so the rules of every platform can be
 * tested on one machine without touching its real settings. One theory covers the platform
 * conventions used when no profile is chosen; the other covers the switches and variables that
 * override them.
 */
using Velorun.Engine;
using Xunit;

namespace Velorun.Engine.Tests.Platform;

public class ProfileFoldersTests
{
    /// <summary>
    /// Turns a flat list of name, value, name, value into a lookup that returns null for an unset
    /// variable. The list needs an even length, since an odd one would read past its end; a
    /// repeated name keeps its last value.
    /// </summary>
    private static Func<string, string?> Env(params string[] pairs)
    {
        var map = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2)
        {
            map[pairs[i]] = pairs[i + 1];
        }
        return name => map.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>
    /// Builds the expected paths with the separator of the machine running the tests, so they can
    /// match on every platform.
    /// </summary>
    private static string J(params string[] parts) => Path.Combine(parts);

    /// <summary>
    /// Each row gives the platform, the environment pairs, then the expected preference, score, log
    /// and screenshot paths. The third Linux row sets one folder to a relative path and another to
    /// a blank, and both must count as unset.
    /// </summary>
    public static TheoryData<UserPlatform, string[], string, string, string, string> UserRules() => new()
    {
        // Linux: XDG folders when set and absolute, else their fallbacks under home.
        {
            UserPlatform.Linux, Array.Empty<string>(),
            J("/home/p", ".config", "velorun", "prefs.json"), J("/home/p", ".local", "share", "velorun", "services.json"),
            J("/home/p", ".local", "state", "velorun", "velorun.log"), J("/home/p", "Pictures", "Velorun")
        },
        {
            UserPlatform.Linux,
            new[] { "XDG_CONFIG_HOME", "/x/cfg", "XDG_DATA_HOME", "/x/data", "XDG_STATE_HOME", "/x/state", "XDG_PICTURES_DIR", "/x/pics" },
            J("/x/cfg", "velorun", "prefs.json"), J("/x/data", "velorun", "services.json"),
            J("/x/state", "velorun", "velorun.log"), J("/x/pics", "Velorun")
        },
        {
            UserPlatform.Linux, new[] { "XDG_CONFIG_HOME", "relative/cfg", "XDG_STATE_HOME", " " },
            J("/home/p", ".config", "velorun", "prefs.json"), J("/home/p", ".local", "share", "velorun", "services.json"),
            J("/home/p", ".local", "state", "velorun", "velorun.log"), J("/home/p", "Pictures", "Velorun")
        },
        // Windows: progress and scores roam, the log stays on the machine.
        {
            UserPlatform.Windows, new[] { "APPDATA", @"C:\Users\p\AppData\Roaming", "LOCALAPPDATA", @"C:\Users\p\AppData\Local" },
            J(@"C:\Users\p\AppData\Roaming", "Velorun", "prefs.json"), J(@"C:\Users\p\AppData\Roaming", "Velorun", "services.json"),
            J(@"C:\Users\p\AppData\Local", "Velorun", "Logs", "velorun.log"), J("/home/p", "Pictures", "Velorun")
        },
        {
            UserPlatform.Windows, Array.Empty<string>(),
            J("/home/p", "AppData", "Roaming", "Velorun", "prefs.json"), J("/home/p", "AppData", "Roaming", "Velorun", "services.json"),
            J("/home/p", "AppData", "Local", "Velorun", "Logs", "velorun.log"), J("/home/p", "Pictures", "Velorun")
        },
        // macOS: Application Support and Logs in the user's Library; XDG variables mean nothing there.
        {
            UserPlatform.MacOS, new[] { "XDG_CONFIG_HOME", "/x/cfg" },
            J("/home/p", "Library", "Application Support", "Velorun", "prefs.json"),
            J("/home/p", "Library", "Application Support", "Velorun", "services.json"),
            J("/home/p", "Library", "Logs", "Velorun", "velorun.log"), J("/home/p", "Pictures", "Velorun")
        },
    };

    [Theory]
    [MemberData(nameof(UserRules))]
    public void Each_platform_keeps_the_files_where_its_conventions_say(UserPlatform platform, string[] environment,
        string prefs, string scores, string log, string screenshots)
    {
        // Both switches are null and no row sets a profile or preference variable, so the platform
        // rules decide alone.
        var folders = ProfileFolders.Resolve(null, null, platform, Env(environment), "/home/p");

        // Compared as one tuple, so a failure shows all the paths together. The null at the end
        // states that no profile folder is in use.
        Assert.Equal((prefs, scores, log, screenshots, (string?)null),
            (folders.PrefsFile, folders.ScoresFile, folders.LogFile, folders.ScreenshotsFolder, folders.ProfileFolder));
        // The previous log must share the current log's folder, whatever the platform.
        Assert.Equal(Path.GetDirectoryName(log), Path.GetDirectoryName(folders.PreviousLogFile));
    }

    /// <summary>
    /// The columns are profile switch, preference switch, profile variable, preference variable,
    /// then the expected folder and preference file. In the third row both switches count:
    /// preferences come from /q/mine.json while the rest stays in /p/switch. In the fourth the
    /// preference switch beats its variable, and the folder is the one that holds the file, /q.
    /// </summary>
    [Theory]
    // Switch over environment, profile over a lone preference file; a lone preference file takes the rest beside it.
    [InlineData("/p/switch", null, "/p/env", null, "/p/switch", "/p/switch/prefs.json")]
    [InlineData(null, null, "/p/env", null, "/p/env", "/p/env/prefs.json")]
    [InlineData("/p/switch", "/q/mine.json", null, null, "/p/switch", "/q/mine.json")]
    [InlineData(null, "/q/mine.json", null, "/r/env.json", "/q", "/q/mine.json")]
    [InlineData(null, null, null, "/r/env.json", "/r", "/r/env.json")]
    public void A_profile_or_a_lone_preference_file_holds_every_file(string? profileSwitch, string? prefsSwitch,
        string? profileEnv, string? prefsEnv, string folder, string prefs)
    {
        // Adds a variable only when the row gives a value, so null means unset and not empty.
        var env = Env((profileEnv is null ? Array.Empty<string>() : new[] { ProfileFolders.ProfileVariable, profileEnv })
            .Concat(prefsEnv is null ? Array.Empty<string>() : new[] { ProfileFolders.PrefsVariable, prefsEnv }).ToArray());

        // An explicit choice overrides the platform conventions, so the result must be the same on
        // every platform.
        foreach (var platform in Enum.GetValues<UserPlatform>())
        {
            var folders = ProfileFolders.Resolve(profileSwitch, prefsSwitch, platform, env, "/home/p");

            Assert.Equal(prefs, folders.PrefsFile);
            Assert.Equal(J(folder, "services.json"), folders.ScoresFile);
            Assert.Equal(J(folder, "velorun.log"), folders.LogFile);
            Assert.Equal(J(folder, "velorun.previous.log"), folders.PreviousLogFile);
            Assert.Equal(J(folder, "screenshots"), folders.ScreenshotsFolder);
        }
    }
}
