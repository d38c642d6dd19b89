using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// raylib saves a screenshot of its own on every F12 (screenshot000.png, 001, …) into the working folder it last
/// looked up, which is where the game was started from, beside the game's own picture in the screenshots folder.
/// It cannot be switched off, so its folder is pointed at one that no longer exists: the write fails, and raylib's
/// lines about the failure are muted.
/// </summary>
public static class NativeScreenshotKey
{
    /// <summary>Call once the window is open.</summary>
    public static void Disarm()
    {
        string here;
        DirectoryInfo away;
        try
        {
            here = Environment.CurrentDirectory;
            away = Directory.CreateTempSubdirectory("velorun-no-native-screenshots");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("F12 may also leave raylib's own screenshot in the working folder: " + e.Message);
            return;
        }
        RaylibLog.Mute(away.FullName);
        try
        {
            // raylib keeps the folder in the text its working-folder lookup returns, refreshed by every lookup.
            Environment.CurrentDirectory = away.FullName;
            unsafe
            {
                RL.GetWorkingDirectory();
            }
        }
        finally
        {
            Environment.CurrentDirectory = here;
            away.Delete();
        }
    }
}
