using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun;

/// <summary>
/// The Windows build is a Windows program, so Explorer opens no console beside the game. Started from a terminal,
/// it writes to that terminal instead: the usage, errors and the log's console lines reach the player who typed
/// the command. Output already sent to a file or pipe stays there.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const uint ParentProcess = unchecked((uint)-1);
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    public static void AttachToParent()
    {
        if (GetStdHandle(StandardOutput) != IntPtr.Zero && GetStdHandle(StandardError) != IntPtr.Zero)
        {
            return;
        }
        // No parent console (started from Explorer): nothing to attach to, and nothing is shown.
        _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}
