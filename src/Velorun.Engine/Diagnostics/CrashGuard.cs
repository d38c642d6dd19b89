namespace Velorun.Engine;

/// <summary>
/// Makes sure an error nothing else caught reaches the log with its stack before the process ends: on the main
/// thread through <see cref="Run"/>, on any other thread through the runtime's last-chance event.
/// </summary>
public static class CrashGuard
{
    /// <summary>The exit code of a run that ended on an unexpected error.</summary>
    public const int CrashExitCode = 70;

    private static bool watching;

    /// <summary>Logs errors thrown on other threads before the runtime ends the process.</summary>
    public static void WatchOtherThreads()
    {
        if (watching)
        {
            return;
        }
        watching = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject);
    }

    /// <summary>Runs the body; an error it throws is logged with its stack and the run ends with <see cref="CrashExitCode"/>.</summary>
    public static int Run(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            Report(e);
            return CrashExitCode;
        }
    }

    private static void Report(object error) => Log.Error("Velorun stopped on an unexpected error: " + error);
}
