using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Keeps ALSA's own error lines off the terminal. Without a sound card, opening the audio device makes the ALSA
/// library print some forty lines about cards it cannot find before the game says, once, that it runs without sound.
/// The audio library opens the same libasound, so a handler installed here catches those lines; they are counted,
/// not printed.
/// </summary>
public static unsafe partial class AlsaMessages
{
    private static bool installed;
    private static int hidden;

    /// <summary>ALSA lines kept off the terminal since <see cref="Hide"/>.</summary>
    public static int Hidden => Volatile.Read(ref hidden);

    /// <summary>Installs the handler once; false where there is no ALSA (other systems, or no libasound).</summary>
    public static bool Hide()
    {
        if (installed)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            installed = SetErrorHandler(&Count) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            installed = false;
        }
        return installed;
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same places, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Count(sbyte* file, int line, sbyte* function, int error, sbyte* format) => Interlocked.Increment(ref hidden);

    [SupportedOSPlatform("linux")]
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
