using System.Reflection;

namespace Velorun.Engine;

/// <summary>Process-wide settings and events: frame-rate target, quitting, screen sleep, web links and folders.</summary>
public static class Application
{
    /// <summary>Frames per second the window aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds of no input before the screen may sleep; -1 (never) keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The screen sleeps as the system's own setting says.</summary>
    public const int SystemSetting = -2;

    public const int NeverSleep = -1;

    public static bool IsPlaying => GameHost.Current is not null;

    public static bool IsHeadless { get; set; } = true;

    /// <summary>The game's version, as the build gave it.</summary>
    public static string Version { get; } = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>Raised once when the application quits, after OnApplicationQuit reached the scene.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the running program to end after this frame.</summary>
    public static void Quit()
    {
        if (GameHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Handles links the game opens; the desktop sets one that starts the browser.</summary>
    public static Action<string>? UrlOpener { get; set; } = DefaultOpener;

    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("OpenURL refused a link that is not http(s): " + url);
            return false;
        }
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Handles folders the game shows the player; the desktop's opens the system's file browser.</summary>
    public static Action<string>? FolderOpener { get; set; } = DefaultOpener;

    /// <summary>Shows a folder in the system's file browser, making it first when nothing has been written there yet.</summary>
    public static bool OpenFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot show the folder " + path + ": " + e.Message);
            return false;
        }
        FolderOpener?.Invoke(Path.GetFullPath(path));
        return true;
    }

    private static void DefaultOpener(string target)
    {
        if (IsHeadless)
        {
            Log.Info("Open " + target);
            return;
        }
        SystemOpener.Open(target);
    }
}
