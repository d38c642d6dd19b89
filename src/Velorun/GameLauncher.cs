using Velorun.Cli;
using Velorun.Engine;
using Velorun.Replays;

namespace Velorun;

/// <summary>Sets up logging, preferences and the host, then runs frames until the game quits or a limit is reached.</summary>
public static class GameLauncher
{
    /// <summary>Headless frames advance the clock by exactly this much.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    /// <summary>The exit code of a session that ended normally but could not save the progress.</summary>
    public const int NotSavedExitCode = 6;

    /// <summary>The exit code of a replay raced again to another report than the one it recorded.</summary>
    public const int ReplayDiffersExitCode = 4;

    public static int Run(LaunchOptions options, IReadOnlyList<string> args, ReplayCheck? replay = null)
    {
        if (replay is null)
        {
            return Run(options, args, ProfileFolders.Resolve(options.ProfilePath, options.PrefsPath), null);
        }
        // A replay races on a profile of its own, thrown away after: watching a run pays nothing and changes nothing.
        var scratch = Directory.CreateTempSubdirectory("velorun-replay-");
        try
        {
            return Run(options, args, ProfileFolders.InFolder(scratch.FullName), replay);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static int Run(LaunchOptions options, IReadOnlyList<string> args, ProfileFolders folders, ReplayCheck? replay)
    {
        var wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
        ProfileFolders.Current = folders;
        // Taken before the log opens, so a second copy leaves the first one's files alone.
        using var profileLock = ProfileLock.TryTake(folders.PrefsFile, out var lockProblem);
        if (profileLock is null)
        {
            return Refuse(folders, lockProblem);
        }
        // A log that cannot be written is given up (and says so); the game runs on without it.
        using var fileLog = new FileLogSink(folders.LogFile, folders.PreviousLogFile);
        var stderr = new StderrLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info);
        var log = new RepeatFilterSink(fileLog, stderr);
        // Counted from the log's first line, so the report's figures are the log's (the audio device's warning
        // comes before the session starts).
        Log.ResetCounts();
        Log.AddSink(log);
        CrashGuard.WatchOtherThreads();
        using var signals = QuitSignals.Listen();
        WriteSessionHeader(folders, args);
        var code = CrashGuard.Run(() => RunSession(options, folders, replay, wallStart));
        log.WriteCounts();
        Log.Info("Session ended with exit code " + code + ".");
        Log.RemoveSink(log);
        return code;
    }

    private static int RunSession(LaunchOptions options, ProfileFolders folders, ReplayCheck? replay, long wallStart)
    {
        if (options.QuickRace)
        {
            options.SeedIfUnseeded(Random.Shared.Next());
        }
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }
        Application.IsHeadless = options.Headless;
        PlayerPrefs.UseFile(folders.PrefsFile);
        GameServices.Client = new LocalGameServices(folders.ScoresFile);
        var session = new RunSession(options, folders, replay);
        var code = options.Headless ? RunHeadless(session) : DesktopLauncher.Run(options, session);
        code = code == 0 ? session.ExitCode : code;
        session.WriteReport(System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalSeconds);
        if (PlayerPrefs.SaveProblem is { } problem)
        {
            Log.Error("Progress could not be saved at the end of the session (" + problem + ").");
            return code == 0 ? NotSavedExitCode : code;
        }
        return code;
    }

    private static int RunHeadless(RunSession session)
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, session.Input);
        session.Start(host);
        // The test comes before each frame, so a limit that is already met runs none. The clock
        // moves only by the fixed step: 60 passes make one game second, however long they really
        // take.
        while (!session.ShouldStop(host))
        {
            clock.Advance(HeadlessFrameSeconds);
            host.RunFrame();
        }
        session.Finish(host);
        return 0;
    }

    // Never run unguarded: a second copy would overwrite this one's progress when it quits.
    private static int Refuse(ProfileFolders folders, string? lockProblem)
    {
        if (lockProblem is null)
        {
            Console.Error.WriteLine("Velorun: another copy of the game is running with " + folders.PrefsFile
                + "; close it first, or give this one another --profile.");
            return ProfileLock.InUseExitCode;
        }
        var message = "cannot lock the preference file " + folders.PrefsFile + " against a second copy of the game ("
            + lockProblem + "); the game does not start. Give another --profile.";
        Console.Error.WriteLine("Velorun: " + message);
        // A player who started the game from a menu sees no stderr: the log says why it stopped.
        using var fileLog = new FileLogSink(folders.LogFile, folders.PreviousLogFile);
        fileLog.Write(LogLevel.Error, message);
        return ProfileLock.InUseExitCode;
    }

    private static void WriteSessionHeader(ProfileFolders folders, IReadOnlyList<string> args)
    {
        Log.Info("Velorun " + Application.Version + " started, process " + Environment.ProcessId + ", switches: "
            + (args.Count == 0 ? "(none)" : string.Join(' ', args)));
        Log.Info("Files: preferences " + folders.PrefsFile + ", scores and achievements " + folders.ScoresFile + ", log "
            + folders.LogFile + " (previous session " + folders.PreviousLogFile + "), screenshots " + folders.ScreenshotsFolder);
    }
}
