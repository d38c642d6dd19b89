/*
 * Runs parec as a child process and gathers its raw output in memory while the game plays. The
 * copy starts with the process, and Frames lets a caller poll for the first sound. Stop ends the
 * process, drains the pipe and turns the bytes into samples; call it before Dispose, which does
 * not wait for the copy.
 */
using System.Diagnostics;

namespace Velorun.Desktop.Tests.Audio;

/// <summary>What the null sink played while it ran, recorded from its monitor by parec as 48 kHz float stereo.</summary>
internal sealed class OutputRecording : IDisposable
{
    public const int Rate = 48000;

    private readonly Process recorder;
    private readonly MemoryStream received = new();
    private readonly Task copying;

    private OutputRecording(Process recorder)
    {
        this.recorder = recorder;
        copying = recorder.StandardOutput.BaseStream.CopyToAsync(received);
    }

    public static OutputRecording Start(string parec, string runtimeFolder, string server)
    {
        var start = new ProcessStartInfo(parec, "-d nullsink.monitor --format=float32le --rate=48000 --channels=2 --raw --latency-msec=20")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
        start.Environment["PULSE_SERVER"] = server;
        return new OutputRecording(Process.Start(start)!);
    }

    /// <summary>Frames received so far.</summary>
    public long Frames => received.Length / (sizeof(float) * 2);

    /// <summary>Ends the recording and returns its interleaved stereo samples.</summary>
    public float[] Stop()
    {
        if (!recorder.HasExited)
        {
            recorder.Kill();
        }
        recorder.WaitForExit(5000);
        // Killing parec closes its end of the pipe, so the copy reaches the end of the stream;
        // waiting here brings in the last buffered bytes before they are read.
        copying.Wait(5000);
        var bytes = received.ToArray();
        // Rounds down to whole stereo frames, so left and right stay paired: 20 bytes hold 5
        // floats, which gives 4 samples.
        var samples = new float[bytes.Length / sizeof(float) / 2 * 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * sizeof(float));
        return samples;
    }

    public void Dispose()
    {
        if (!recorder.HasExited)
        {
            recorder.Kill();
            recorder.WaitForExit(5000);
        }
        recorder.Dispose();
    }
}
