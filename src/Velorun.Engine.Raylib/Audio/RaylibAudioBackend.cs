using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velorun.Engine.Raylib;

/// <summary>
/// The sound device, through raylib: one stereo stream whose samples the game's own mixer
/// (<see cref="SoftwareMixer"/>) renders when the device's thread asks for them. Every voice is mixed, panned and
/// limited there, so what the device plays does not wait on the game's frames: a slow frame cannot starve it.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs without sound.";

    /// <summary>The mix's rate; the device converts it if it runs at another.</summary>
    public const int Rate = 48000;

    /// <summary>Frames the stream asks for at a time.</summary>
    private const int StreamFrames = 1024;

    /// <summary>
    /// raylib weighs a stream panned to the centre by 0.6875 a side; the stream's volume gives that back, so the
    /// device plays the mix exactly as the mixer made it.
    /// </summary>
    private const float CentreCompensation = 1f / 0.6875f;

    private static bool warned;

    // Read on the device's thread by the stream's callback; set before the stream plays.
    private static SoftwareMixer? output;

    private readonly AudioSystem system;
    private readonly SoftwareMixer mixer;
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend(AudioSystem system, SoftwareMixer mixer)
    {
        this.system = system;
        this.mixer = mixer;
    }

    /// <summary>
    /// Opens the audio device and makes it play the host's audio. Without a device it logs one warning and
    /// returns null: the game runs on, silent, with the same playing states.
    /// </summary>
    public static RaylibAudioBackend? Attach(GameHost host)
    {
        AlsaMessages.Hide();
        SoundServerBuffer.Request();
        // raylib's own line about a missing device would repeat the warning below.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(RaylibLog.Level);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            if (!warned)
            {
                warned = true;
                Log.Warning(NoDeviceWarning);
            }
            return null;
        }
        var system = AudioSystem.For(host);
        var backend = new RaylibAudioBackend(system, new SoftwareMixer(Rate));
        output = backend.mixer;
        system.Backend = backend.mixer;
        system.Device = backend;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        backend.stream = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, SoftwareMixer.Channels);
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib_cs.Raylib.SetAudioStreamCallback(backend.stream, &Fill);
        Raylib_cs.Raylib.SetAudioStreamVolume(backend.stream, CentreCompensation);
        Raylib_cs.Raylib.PlayAudioStream(backend.stream);
        return backend;
    }

    /// <summary>Frames of the device's output that have passed the limiter.</summary>
    internal static long LimitedFrames => output?.Limiter.FramesProcessed ?? 0;

    // The device's thread asks for the next frames of the stream, in its 32-bit float stereo.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        AudioThreadPriority.RaiseCurrent();
        var span = new Span<float>(buffer, (int)frames * SoftwareMixer.Channels);
        if (output is { } mixer)
        {
            mixer.Render(span);
        }
        else
        {
            span.Clear();
        }
    }

    /// <summary>Stops every voice and closes the device.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (ReferenceEquals(system.Backend, mixer))
        {
            system.Backend = null;
        }
        if (ReferenceEquals(system.Device, this))
        {
            system.Device = null;
        }
        Raylib_cs.Raylib.StopAudioStream(stream);
        if (ReferenceEquals(output, mixer))
        {
            output = null;
        }
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
