using Velorun.Cli;
using Velorun.Engine;

namespace Velorun;

/// <summary>Sets up logging, preferences and the host, then runs frames until the game quits or a limit is reached.</summary>
public static class GameLauncher
{
    /// <summary>Headless frames advance the clock by exactly this much.</summary>
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    public static int Run(LaunchOptions options)
    {
        var wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var folders = ProfileFolders.Resolve(options.ProfilePath, options.PrefsPath);
        ProfileFolders.Current = folders;
        using var fileLog = OpenFileLog(folders);
        Log.AddSink(new StderrLogSink(options.Headless ? LogLevel.Warning : LogLevel.Info));
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }
        Application.IsHeadless = options.Headless;
        PlayerPrefs.UseFile(folders.PrefsFile);
        GameServices.Client = new LocalGameServices(folders.ScoresFile);
        var session = new RunSession(options);
        int code;
        if (options.Headless)
        {
            code = RunHeadless(options, session);
        }
        else
        {
            code = DesktopLauncher.Run(options, session);
        }
        session.WriteReport(System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalSeconds);
        return code;
    }

    private static int RunHeadless(LaunchOptions options, RunSession session)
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

    private static FileLogSink? OpenFileLog(ProfileFolders folders)
    {
        try
        {
            var sink = new FileLogSink(folders.LogFile);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velorun: cannot write the log file (" + e.Message + "); logging to stderr only.");
            return null;
        }
    }
}
