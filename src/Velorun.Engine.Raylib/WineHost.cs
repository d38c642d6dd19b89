using System.Runtime.InteropServices;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Tells whether the Windows build runs under Wine, whose ntdll exports its own version call. Wine keeps no fonts
/// in the Windows font folder; the host's fonts are reached through its drive for the Unix file system.
/// </summary>
public static class WineHost
{
    private static readonly Lazy<bool> Present = new(Probe);

    /// <summary>True on Windows when the system is Wine.</summary>
    public static bool Detected => Present.Value;

    private static bool Probe()
    {
        if (!OperatingSystem.IsWindows() || !NativeLibrary.TryLoad("ntdll.dll", out var ntdll))
        {
            return false;
        }
        return NativeLibrary.TryGetExport(ntdll, "wine_get_version", out _);
    }
}
