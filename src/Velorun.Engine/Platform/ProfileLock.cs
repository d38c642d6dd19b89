namespace Velorun.Engine;

/// <summary>
/// Keeps a second copy of the game off a preference file that one copy already uses: the first holds an exclusive
/// lock on a file beside it for as long as it runs. The system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    /// <summary>The exit code of a copy that found its preference file in use.</summary>
    public const int InUseExitCode = 5;

    private readonly FileStream? stream;

    private ProfileLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock for <paramref name="prefsFile"/>. Returns null when another process holds it. When the lock
    /// cannot be made at all (a read-only folder), the game runs without one and says why in the log.
    /// </summary>
    public static ProfileLock? TryTake(string prefsFile)
    {
        var path = prefsFile + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not lock " + path + " (" + e.Message + "); another copy of the game would not be noticed.");
            return new ProfileLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();

    // EWOULDBLOCK on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;
}
