using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Raises the device's thread above the game's own and everything else at normal priority (nice -11, as sound
/// servers run), so that on a busy machine the device is fed before its few milliseconds of buffer run dry. Only
/// where the system allows it (Linux, with the right to raise a priority); elsewhere the thread stays as it is.
/// </summary>
internal static partial class AudioThreadPriority
{
    private const int Nice = -11;

    [ThreadStatic]
    private static bool tried;

    /// <summary>Raises the calling thread, once per thread.</summary>
    public static void RaiseCurrent()
    {
        if (tried)
        {
            return;
        }
        tried = true;
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = SetPriority(0, GetTid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [SupportedOSPlatform("linux")]
    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    // PRIO_PROCESS (0) with a thread's id sets that thread alone.
    [SupportedOSPlatform("linux")]
    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);
}
