using System.Runtime.InteropServices;

namespace Velorun.Engine;

/// <summary>
/// Turns the system's stop requests (SIGTERM, SIGINT from Ctrl-C, SIGHUP at logout) into the game's own quit, so
/// progress is saved and the log closed as on a window close. A second request of the same kind while the first is
/// still pending ends the process the system's way, for a game that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static volatile bool received;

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
        if (received)
        {
            return;
        }
        context.Cancel = true;
        received = true;
        Application.Quit();
    }
}
