using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine;

/// <summary>
/// A folder opened for the two things the runtime cannot do with one on Linux and macOS: flush its entries to disk
/// (so a rename survives a power cut) and hold an advisory lock on it. Not used on Windows.
/// </summary>
[SupportedOSPlatform("linux")]
[SupportedOSPlatform("macos")]
public sealed partial class FolderHandle : IDisposable
{
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    private int descriptor;

    private FolderHandle(int descriptor) => this.descriptor = descriptor;

    /// <summary>The folder opened read-only, or null with the system's error number.</summary>
    public static FolderHandle? Open(string folder, out int error)
    {
        // Closed on exec, so a program the game starts (a browser) never inherits the lock.
        var closeOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        var fd = OpenNative(folder, closeOnExec);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new FolderHandle(fd);
    }

    /// <summary>Writes the folder's entries to disk; best effort, as some file systems cannot.</summary>
    public static void Flush(string folder)
    {
        try
        {
            using var handle = Open(folder, out _);
            if (handle is not null)
            {
                _ = FsyncNative(handle.descriptor);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without the call: the rename is still atomic, only not forced to disk.
        }
    }

    /// <summary>Takes an exclusive lock without waiting; false with the error number (EWOULDBLOCK when held elsewhere).</summary>
    public bool TryLock(out int error)
    {
        var ok = FlockNative(descriptor, LockExclusive | LockNoWait) == 0;
        error = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    public void Dispose()
    {
        if (descriptor >= 0)
        {
            _ = CloseNative(descriptor);
            descriptor = -1;
        }
    }

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseNative(int fd);

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FsyncNative(int fd);

    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockNative(int fd, int operation);
}
