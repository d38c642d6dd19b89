using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine;

/// <summary>
/// Keeps a second copy of the game off a preference file that one copy already uses. The lock is taken on the
/// folder that really holds the file (through any links), so two profiles linked to one file share it, and it needs
/// no lock file whose mode, name length or kind could stand in the way: on Linux and macOS an advisory lock on the
/// folder itself, on Windows a lock file beside the real file opened for this process alone. The system drops the
/// lock when the process ends, however it ends. When the lock cannot be taken at all the game must not start.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    /// <summary>The exit code of a copy that found its preference file in use or could not lock it.</summary>
    public const int InUseExitCode = 5;

    private readonly IDisposable held;

    private ProfileLock(IDisposable held) => this.held = held;

    /// <summary>
    /// Takes the lock for <paramref name="prefsFile"/>. Returns null when it cannot be had: with
    /// <paramref name="problem"/> null when another process holds it, otherwise saying why it could not be taken.
    /// </summary>
    public static ProfileLock? TryTake(string prefsFile, out string? problem)
    {
        var folder = Path.GetDirectoryName(GuardedFile.RealPath(Path.GetFullPath(prefsFile)))!;
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the folder " + folder + " cannot be made: " + e.Message;
            return null;
        }
        return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? TakeFolder(folder, out problem)
            : TakeLockFile(Path.Combine(folder, Path.GetFileName(prefsFile) + ".lock"), out problem);
    }

    public void Dispose() => held.Dispose();

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("macos")]
    private static ProfileLock? TakeFolder(string folder, out string? problem)
    {
        problem = null;
        FolderHandle? handle;
        int error;
        try
        {
            handle = FolderHandle.Open(folder, out error);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            problem = "this system offers no way to lock it (" + e.Message + ")";
            return null;
        }
        if (handle is null)
        {
            problem = "the folder " + folder + " cannot be opened: " + Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        if (handle.TryLock(out error))
        {
            return new ProfileLock(handle);
        }
        handle.Dispose();
        // EWOULDBLOCK on Linux (11) and macOS (35): another copy has it.
        if (error is not (11 or 35))
        {
            problem = "the folder " + folder + " cannot be locked: " + Marshal.GetPInvokeErrorMessage(error);
        }
        return null;
    }

    private static ProfileLock? TakeLockFile(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = path + " cannot be used as a lock: " + e.Message;
            return null;
        }
    }
}
