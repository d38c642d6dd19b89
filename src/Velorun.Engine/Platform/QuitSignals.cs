using System.Runtime.InteropServices;

namespace Velorun.Engine;

/// <summary>
/// Turns the system's stop requests (SIGTERM, SIGINT from Ctrl-C, SIGHUP at logout) into the game's own quit, so
/// progress is saved and the log closed as on a window close. Requests that come close together (a logout sends
/// SIGHUP and SIGTERM at once) are one quit; a request more than <see cref="PatienceSeconds"/> after the first, while
/// the game still has not ended, ends the process the system's way, for a game that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first stop request the others are taken as part of it.</summary>
    public const double PatienceSeconds = 5.0;

    private static volatile bool received;
    private static long firstAt;

    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on some systems; the others still count.
            }
        }
    }

    /// <summary>True once a stop request arrived; the run loop ends at its next frame.</summary>
    public static bool Received => received;

    /// <summary>Listens until disposed.</summary>
    public static QuitSignals Listen()
    {
        received = false;
        return new QuitSignals();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
        registrations.Clear();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (received && System.Diagnostics.Stopwatch.GetElapsedTime(firstAt).TotalSeconds > PatienceSeconds)
        {
            return;
        }
        context.Cancel = true;
        if (!received)
        {
            firstAt = System.Diagnostics.Stopwatch.GetTimestamp();
            received = true;
        }
        Application.Quit();
    }
}
