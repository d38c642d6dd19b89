using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Asks the sound server for a deeper playback buffer than the audio library's own. Through PulseAudio (and
/// PipeWire's stand-in for it) the library asks for 25 ms and refills 18.75 ms at a time, which leaves 6.25 ms to
/// spare: on a busy machine its thread now and then wakes later than that and the server plays a block of silence.
/// The sound server's client library reads its latency from the environment when a stream opens, so setting it
/// first, unless the player has set it, gives the device's thread a quarter of this much to spare.
/// </summary>
internal static partial class SoundServerBuffer
{
    /// <summary>Milliseconds the server holds for the game: 15 ms to spare, for 35 ms more delay than the default.</summary>
    public const int Milliseconds = 60;

    public const string Variable = "PULSE_LATENCY_MSEC";

    /// <summary>Sets the request for streams opened after this in the process; a value already there is kept.</summary>
    public static void Request()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            // The native environment, which the client library reads; the runtime's own copy is not it.
            _ = SetEnv(Variable, Milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [SupportedOSPlatform("linux")]
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
