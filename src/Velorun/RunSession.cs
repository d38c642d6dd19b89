using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun;

/// <summary>One run of the program: what to load, when to stop and what to report.</summary>
public sealed class RunSession
{
    /// <summary>Game seconds a quick race runs on after the car stops, so the results are tallied and shown.</summary>
    public const double AfterRaceSeconds = 2.0;

    private readonly LaunchOptions options;
    private readonly ProfileFolders? folders;
    private readonly ReplayCheck? replay;
    private double endedAt = -1;
    private long frames;
    private double gameSeconds;
    private RunReport? report;
    private double firstFrameAt = -1;
    private double landingAt = -1;
    private bool resultsShown;
    private long leftReplayAt = -1;

    /// <summary>
    /// A session on these switches. Given the profile's folders, each run's replay is kept in them when it ends;
    /// given a replay, the race is fed from it and its report checked against the recorded one.
    /// </summary>
    public RunSession(LaunchOptions options, ProfileFolders? folders = null, ReplayCheck? replay = null)
    {
        this.options = options;
        this.folders = folders;
        this.replay = replay;
    }

    /// <summary>0, or <see cref="GameLauncher.ReplayDiffersExitCode"/> when a replay raced again to another report.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The replay kept of this session's run, once it has ended.</summary>
    public string? ReplayWritten { get; private set; }

    /// <summary>Scripted input for headless runs.</summary>
    public ScriptedInput Input { get; } = new();

    public void Start(GameHost host)
    {
        GameSounds.Register();
        RunStatistics.Reset();
        RunTaping.Reset();
        // A replay is raced again, not kept again.
        RunTaping.Folder = replay is null ? folders?.ReplaysFolder : null;
        RunTaping.NextReplay = replay;
        RunTaping.NextSeed = options.Seed;
        if (replay is not null && !options.Headless)
        {
            WatchInWindow(replay);
        }
        // A replay shows its own run; a race of the player's rides with the best kept run.
        GhostCar.Runs = folders is null || replay is not null ? null : new ShelfGhosts(folders.ReplaysFolder);
        if (options.QuickRace)
        {
            QuickRace.Create(options);
        }
        else
        {
            GameScenes.Register(host.Scenes);
            host.Scenes.LoadScene(FrontEndContent.LOADING_INDEX);
        }
    }

    /// <summary>Checked once a frame: a quit, a frame or time limit, or a quick race that has ended.</summary>
    public bool ShouldStop(GameHost host)
    {
        frames = host.TimeState.FrameCount;
        gameSeconds = host.TimeState.UnscaledTime;
        WatchStartUp();
        if (host.QuitRequested || QuitSignals.Received)
        {
            return true;
        }
        WatchResults();
        if (options.Progress)
        {
            Console.Out.WriteLine(ProgressLine());
        }
        if (options.QuickRace && endedAt < 0 && RunTaping.Last is not null)
        {
            endedAt = gameSeconds;
        }
        if (endedAt >= 0 && gameSeconds - endedAt >= AfterRaceSeconds)
        {
            return true;
        }
        // A recording that ended with its run still on is raced to the same step; one that has come apart from its
        // recording may wait on an offer the tape answers at no step this run reaches (the steps stand still while
        // it waits), and ends there.
        if (replay is not null && RunTaping.IsTaping && (RaceTape.StepsTaken >= replay.Replay.Header.runSteps
            || (RaceTape.Playback is { } playback && !playback.HasDecisionDue(RaceTape.StepsTaken)
                && GameScenes.Main?.Screens.Results.saveMePanel is { ActiveInHierarchy: true })))
        {
            return true;
        }
        if (options.Frames is { } limit && frames >= limit)
        {
            return true;
        }
        return options.Seconds is { } seconds && gameSeconds >= seconds;
    }

    /// <summary>Takes the report while the race still exists, then quits (which saves the progress).</summary>
    public void Finish(GameHost host)
    {
        // A run still on when the session ends is taped as far as it went.
        RunTaping.RunEnds();
        report = RunTaping.Last?.Replay.Header.report ?? NoRunReport();
        report.firstFrameSeconds = Math.Round(firstFrameAt, 3);
        report.landingSeconds = landingAt < 0 ? null : Math.Round(landingAt, 3);
        ReplayWritten = RunTaping.Last?.Path;
        host.NotifyApplicationQuit();
        report.coinsBalance = PlayerDataPersistant.Instance.Coins;
        report.saveProblem = PlayerPrefs.SaveProblem;
        report.progressSaved = report.saveProblem is null;
        FramePacing.Pacer = null;
        if (replay is not null && leftReplayAt >= 0)
        {
            Console.WriteLine("Velorun: left the replay at step " + leftReplayAt + " of " + replay.Replay.Header.runSteps + ".");
        }
        else if (replay is not null)
        {
            CheckAgainst(replay.Replay.Header.report, report);
        }
        RunTaping.Reset();
    }

    // Paced from the first frame, so the window plays the recorded steps from the start; Esc leaves the program.
    private void WatchInWindow(ReplayCheck watched)
    {
        var pace = new ReplayPace();
        FramePacing.Pacer = pace;
        void Built(GameScenes.MainScene main)
        {
            GameScenes.MainBuilt -= Built;
            main.Screens.ReplayViewer.Watch(watched.Playback, watched.Replay.Header.runSteps, pace, () =>
            {
                leftReplayAt = RaceTape.StepsTaken;
                Application.Quit();
            });
        }
        GameScenes.MainBuilt += Built;
    }

    // The run raced again must come to the recorded run's report, field for field (times on the wall clock apart).
    private void CheckAgainst(RunReport recorded, RunReport raced)
    {
        var differences = recorded.OutcomeDifferences(raced);
        if (differences.Count == 0)
        {
            Console.WriteLine("Velorun: the replay raced again to the recorded report.");
            return;
        }
        Console.Error.WriteLine("Velorun: the replay raced again to another report: " + string.Join(", ", differences) + ".");
        ExitCode = GameLauncher.ReplayDiffersExitCode;
    }

    // Seconds from process start to the first frame, and to the first frame of the landing screen.
    private void WatchStartUp()
    {
        if (firstFrameAt < 0)
        {
            firstFrameAt = SinceProcessStart();
        }
        if (landingAt < 0 && GameScenes.Main?.Screens is { } screens && screens.Manager.currPage == UIScreens.FirstLand
            && screens.Landing.GameObject.ActiveInHierarchy)
        {
            landingAt = SinceProcessStart();
        }
    }

    private static double SinceProcessStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;

    // One line when the results come up, with the balance they left: the record is saved by then.
    private void WatchResults()
    {
        if (GameScenes.Main?.Screens.Results.gameOverPanel is not { } panel || panel.ActiveInHierarchy == resultsShown)
        {
            return;
        }
        resultsShown = panel.ActiveInHierarchy;
        if (resultsShown)
        {
            // A balance that could not be saved must not read as one that was.
            Log.Info("Results shown; coin balance " + PlayerDataPersistant.Instance.Coins
                + (PlayerPrefs.SaveProblem is { } problem ? " (not saved: " + problem + ")." : "."));
        }
    }

    // What a script watching the run reads of it: the frame, and start, race, ended or results.
    private string ProgressLine()
    {
        var phase = resultsShown ? "results" : RunTaping.Ended is not null || RunTaping.Last is not null ? "ended" : RunTaping.IsTaping ? "race" : "start";
        return "frame " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + phase;
    }

    public void WriteReport(double wallSeconds)
    {
        if (options.ReportPath is not { } path || report is null)
        {
            return;
        }
        report.wallSeconds = Math.Round(wallSeconds, 3);
        try
        {
            report.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velorun: cannot write the report " + path + ": " + e.Message);
        }
    }

    // A session that raced no run (it stopped in the menus) still reports how it started and what it logged.
    private RunReport NoRunReport()
    {
        var record = PlayerDataPersistant.Instance;
        var mode = options.Mode;
        return new RunReport
        {
            mode = LaunchOptions.Modes[mode],
            world = options.World,
            car = options.Car,
            seed = options.Seed,
            frames = frames,
            gameSeconds = Math.Round(gameSeconds, 3),
            bestScore = mode < record.GameModeScores.Length ? record.GameModeScores[mode] : 0,
            coinsBalance = record.Coins,
            errors = Log.ErrorCount,
            warnings = Log.WarningCount,
        };
    }
}
