using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine;

/// <summary>What a path names, following symbolic links: the game reads and writes only regular files.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    Socket,
    CharacterDevice,
    BlockDevice,
    Other,
}

/// <summary>Finds a path's <see cref="FileKind"/> without opening it (opening a FIFO would wait for a writer).</summary>
public static partial class FileKinds
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    private static bool warnedNoStat;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return OfWindows(path);
        }
        int mode;
        try
        {
            mode = UnixMode(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or PlatformNotSupportedException)
        {
            // A C library too old for the call, or a system none is bound for: only folders are told apart, or the game could never save there.
            if (!warnedNoStat)
            {
                warnedNoStat = true;
                Log.Warning("This system cannot tell pipes and devices from files (" + e.Message + "); every file is taken as a regular one.");
            }
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        return mode < 0 ? FileKind.Missing : (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Other,
        };
    }

    /// <summary>The kind in words, for messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        _ => "not a regular file",
    };

    private static FileKind OfWindows(string path)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            return (attributes & FileAttributes.Directory) != 0 ? FileKind.Directory
                : (attributes & FileAttributes.Device) != 0 ? FileKind.CharacterDevice : FileKind.Regular;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
    }

    // The st_mode of the path, or -1 when there is nothing there. statx's layout is the same on every Linux
    // architecture; macOS's 64-bit-inode stat keeps st_mode right after the device number (on Intel Macs that
    // stat is the one named stat$INODE64).
    private static int UnixMode(string path)
    {
        var buffer = new byte[256];
        if (OperatingSystem.IsMacOS())
        {
            var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatIntel(path, buffer) : MacStat(path, buffer);
            return result == 0 ? BitConverter.ToUInt16(buffer, 4) : -1;
        }
        if (OperatingSystem.IsLinux())
        {
            return Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0 ? BitConverter.ToUInt16(buffer, 28) : -1;
        }
        throw new PlatformNotSupportedException("no stat call is bound for " + RuntimeInformation.OSDescription);
    }

    [SupportedOSPlatform("linux")]
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, byte[] buffer);

    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, byte[] buffer);

    [SupportedOSPlatform("macos")]
    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatIntel(string path, byte[] buffer);
}
