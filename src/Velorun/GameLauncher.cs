using Velorun.Cli;
using Velorun.Engine;

namespace Velorun;

/// <summary>Sets up logging, preferences and the host, then runs frames until the game quits or a limit is reached.</summary>
public static class GameLauncher
{
    /// <summary>Headless frames advance the clock by exactly this much.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    public static int Run(LaunchOptions options, IReadOnlyList<string> args)
    {
        var wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var folders = ProfileFolders.Resolve(options.ProfilePath, options.PrefsPath);
        ProfileFolders.Current = folders;
        // Taken before the log opens, so a second copy leaves the first one's files alone.
        using var profileLock = ProfileLock.TryTake(folders.PrefsFile);
        if (profileLock is null)
        {
            Console.Error.WriteLine("Velorun: another copy of the game is running with " + folders.PrefsFile
                + "; close it first, or give this one another --profile.");
            return ProfileLock.InUseExitCode;
        }
        using var fileLog = OpenFileLog(folders);
        var stderr = new StderrLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info);
        var log = fileLog is null ? new RepeatFilterSink(stderr) : new RepeatFilterSink(fileLog, stderr);
        // Counted from the log's first line, so the report's figures are the log's (the audio device's warning
        // comes before the session starts).
        Log.ResetCounts();
        Log.AddSink(log);
        CrashGuard.WatchOtherThreads();
        using var signals = QuitSignals.Listen();
        WriteSessionHeader(folders, args);
        var code = CrashGuard.Run(() => RunSession(options, folders, wallStart));
        log.WriteCounts();
        Log.Info("Session ended with exit code " + code + ".");
        Log.RemoveSink(log);
        return code;
    }

    private static int RunSession(LaunchOptions options, ProfileFolders folders, long wallStart)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }
        Application.IsHeadless = options.Headless;
        PlayerPrefs.UseFile(folders.PrefsFile);
        GameServices.Client = new LocalGameServices(folders.ScoresFile);
        var session = new RunSession(options);
        var code = options.Headless ? RunHeadless(session) : DesktopLauncher.Run(options, session);
        session.WriteReport(System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalSeconds);
        return code;
    }

    private static int RunHeadless(RunSession session)
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, session.Input);
        session.Start(host);
        while (!session.ShouldStop(host))
        {
            clock.Advance(HeadlessFrameSeconds);
            host.RunFrame();
        }
        session.Finish(host);
        return 0;
    }

    private static void WriteSessionHeader(ProfileFolders folders, IReadOnlyList<string> args)
    {
        Log.Info("Velorun " + Application.Version + " started, process " + Environment.ProcessId + ", switches: "
            + (args.Count == 0 ? "(none)" : string.Join(' ', args)));
        Log.Info("Files: preferences " + folders.PrefsFile + ", scores and achievements " + folders.ScoresFile + ", log "
            + folders.LogFile + " (previous session " + folders.PreviousLogFile + "), screenshots " + folders.ScreenshotsFolder);
    }

    private static FileLogSink? OpenFileLog(ProfileFolders folders)
    {
        try
        {
            return new FileLogSink(folders.LogFile, folders.PreviousLogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velorun: cannot write the log file (" + e.Message + "); logging to stderr only.");
            return null;
        }
    }
}
