using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velorun.Desktop.Tests.Audio;

/// <summary>
/// A sound device that plays into nothing: a private PulseAudio server with a null sink when pulseaudio is
/// installed (it runs in real time), else ALSA's null device. Either is chosen through the environment the
/// native audio library reads, so it must be opened before the audio device is.
/// </summary>
internal sealed class NullAudioDevice : IDisposable
{
    private readonly string folder;
    private Process? server;

    private NullAudioDevice(string folder) => this.folder = folder;

    public string Kind { get; private set; } = "";

    /// <summary>The device's output can be recorded (the PulseAudio null sink, with parec installed).</summary>
    public bool CanRecord => server is not null && FindOnPath("parec") is not null;

    /// <summary>What the PulseAudio server has logged so far; null for the ALSA null device.</summary>
    public string? ServerLog
    {
        get
        {
            var path = Path.Combine(folder, "server.log");
            if (server is null || !File.Exists(path))
            {
                return null;
            }
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd();
        }
    }

    /// <summary>Starts recording what the device plays, as 48 kHz float stereo.</summary>
    public OutputRecording Record()
    {
        if (!CanRecord)
        {
            throw new InvalidOperationException("Only the PulseAudio null sink can be recorded.");
        }
        return OutputRecording.Start(FindOnPath("parec")!, folder, Environment.GetEnvironmentVariable("PULSE_SERVER")!);
    }

    public static NullAudioDevice Open()
    {
        var device = new NullAudioDevice(Directory.CreateTempSubdirectory("velorun-audio-").FullName);
        if (!device.TryPulse())
        {
            device.UseAlsaNull();
        }
        return device;
    }

    private bool TryPulse()
    {
        var pulse = FindOnPath("pulseaudio");
        if (pulse is null)
        {
            return false;
        }
        var config = Path.Combine(folder, "null.pa");
        File.WriteAllText(config, "load-module module-null-sink sink_name=nullsink rate=48000 format=float32le channels=2\nset-default-sink nullsink\nload-module module-native-protocol-unix\n");
        // Its log at the info level tells the buffer each stream was given.
        var start = new ProcessStartInfo(pulse, "--daemonize=no --exit-idle-time=-1 -n -v --log-target=file:" + Path.Combine(folder, "server.log") + " -F " + config)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        server = Process.Start(start);
        var socket = Path.Combine(folder, "pulse", "native");
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10) && server is { HasExited: false })
        {
            Thread.Sleep(50);
        }
        if (!File.Exists(socket))
        {
            StopServer();
            return false;
        }
        SetNativeEnvironment("XDG_RUNTIME_DIR", folder);
        SetNativeEnvironment("PULSE_SERVER", "unix:" + socket);
        Kind = "PulseAudio null sink";
        return true;
    }

    private void UseAlsaNull()
    {
        var config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        SetNativeEnvironment("ALSA_CONFIG_PATH", config);
        SetNativeEnvironment("PULSE_SERVER", "unix:" + Path.Combine(folder, "none"));
        Kind = "ALSA null device";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    // .NET keeps its own copy of the environment; the native audio library reads the process's real one.
    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    private void StopServer()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server?.Dispose();
        server = null;
    }

    public void Dispose()
    {
        StopServer();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
