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
    private bool raceWasLive;
    private string? ended;
    private double endedAt = -1;
    private long frames;
    private double gameSeconds;
    private float distance;
    private float highSpeed;
    private float wrongLane;
    private RunReport? report;
    private double firstFrameAt = -1;
    private double landingAt = -1;
    private bool resultsShown;
    private long leftReplayAt = -1;

    /// <summary>
    /// A session on these switches. Given the profile's folders, a headless quick race's replay is kept in them when it ends;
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
        RaceTape.Clear();
        RaceTape.Playback = replay?.Playback;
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
        WatchRace(gameSeconds);
        WatchResults();
        if (options.Progress)
        {
            Console.Out.WriteLine(ProgressLine());
        }
        if (options.QuickRace && ended is not null && gameSeconds - endedAt >= AfterRaceSeconds)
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
        report = BuildReport();
        var car = GameScenes.Main?.Race.Run is { } run && run.IsAlive() && run.player.IsAlive() ? run.player.CustomizationData.carId : (CarID?)null;
        host.NotifyApplicationQuit();
        report.coinsBalance = PlayerDataPersistant.Instance.Coins;
        report.saveProblem = PlayerPrefs.SaveProblem;
        report.progressSaved = report.saveProblem is null;
        FramePacing.Pacer = null;
        if (replay is not null && leftReplayAt >= 0)
        {
            Console.WriteLine("Velorun: left the replay at frame " + leftReplayAt + " of " + replay.Replay.Header.report.frames + ".");
        }
        else if (replay is not null)
        {
            CheckAgainst(replay.Replay.Header.report, report);
        }
        // A window's frame times reach the nitro and slow-motion charges, which a replay cannot carry yet.
        else if (folders is not null && options.Headless && RaceTape.Recorder is { } recorder)
        {
            ReplayWritten = ReplayShelf.Put(folders.ReplaysFolder, Recorded(recorder, report, car), DateTime.Now);
        }
        RaceTape.Clear();
    }

    // Paced from the first frame, so the window plays the recorded frames from the start; Esc leaves the program.
    private void WatchInWindow(ReplayCheck watched)
    {
        var pace = new ReplayPace();
        FramePacing.Pacer = pace;
        void Built(GameScenes.MainScene main)
        {
            GameScenes.MainBuilt -= Built;
            main.Screens.ReplayViewer.Watch(watched.Playback, watched.Replay.Header.report.frames, pace, () =>
            {
                leftReplayAt = watched.Playback.FramesPlayed;
                Application.Quit();
            });
        }
        GameScenes.MainBuilt += Built;
    }

    private ReplayFile Recorded(RunRecorder recorder, RunReport final, CarID? car)
    {
        var levels = car is { } id ? PlayerDataPersistant.Instance.GetPlayerData(id) : null;
        var header = new ReplayHeader
        {
            version = Application.Version,
            contentHash = ContentHash.Current,
            mode = LaunchOptions.Modes[options.Mode],
            world = options.World,
            car = options.Car,
            levels = levels is null ? Array.Empty<int>() : [levels.acceleration, levels.speed, levels.resistance, levels.nitroSpeed, levels.grip],
            paint = levels?.currClr ?? 0,
            bet = options.Bet,
            seed = options.Seed ?? 0,
            codeDriven = options.Autopilot,
            steps = recorder.StepCount,
            report = final,
        };
        return new ReplayFile(header, recorder.Steps(), recorder.Presses(), recorder.Path.Bytes());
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
        var phase = resultsShown ? "results" : ended is not null ? "ended" : raceWasLive ? "race" : "start";
        return "frame " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + phase;
    }

    // A race has ended once it was live and its clock stopped with the car stopping or stopped.
    private void WatchRace(double now)
    {
        // Through the main scene, never the singleton: asking for it in another scene would create one there.
        if (ended is not null || GameScenes.Main?.Race.Run is not { } run || !run.IsAlive())
        {
            return;
        }
        var car = run.player;
        if (run.GamePlayStarted)
        {
            raceWasLive = true;
            if (car.IsAlive())
            {
                distance = car.Distance;
            }
            // The results reset the display's tallies when they count them, so they are read while racing.
            if (GameScenes.Main?.Screens.InGame is { } hud)
            {
                distance = hud.interfaceDistance;
                highSpeed = hud.timeHighSpeed;
                wrongLane = hud.timeWrongLane;
            }
            return;
        }
        if (!raceWasLive || !car.IsAlive() || !(car.PlayerIsStopping || car.PlayerIsDead))
        {
            return;
        }
        ended = run.CarHealth <= 0 ? "health" : GameScenes.Main!.Race.Core.gameMode == GameMode.Multi ? "finish" : "time";
        endedAt = now;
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

    private RunReport BuildReport()
    {
        var run = GameScenes.Main?.Race.Run is { } live && live.IsAlive() ? live : null;
        var record = PlayerDataPersistant.Instance;
        var mode = options.Mode;
        var report = new RunReport
        {
            mode = LaunchOptions.Modes[mode],
            world = options.World,
            car = options.Car,
            seed = options.Seed,
            frames = frames,
            gameSeconds = Math.Round(gameSeconds, 3),
            ended = ended ?? "limit",
            distance = (int)distance,
            coins = run?.CoinsCollected ?? 0,
            nearMisses = run?.nearMissCount ?? 0,
            highSpeedSeconds = Math.Round(highSpeed, 2),
            wrongLaneSeconds = Math.Round(wrongLane, 2),
            score = GameScenes.Main?.Screens.Results.totalScore ?? 0,
            trafficHits = RunStatistics.TrafficHits,
            checkpoints = RunStatistics.Checkpoints,
            resurrections = RunStatistics.Resurrections,
            bestScore = mode < record.GameModeScores.Length ? record.GameModeScores[mode] : 0,
            coinsBalance = record.Coins,
            blocksPlaced = RunStatistics.BlocksPlaced,
            ambientChanges = RunStatistics.AmbientChanges,
            trafficPlaced = RunStatistics.TrafficPlaced,
            poolGrowths = RunStatistics.PoolGrowths,
            errors = Log.ErrorCount,
            warnings = Log.WarningCount,
            firstFrameSeconds = Math.Round(firstFrameAt, 3),
            landingSeconds = landingAt < 0 ? null : Math.Round(landingAt, 3),
        };
        if ((GameMode)mode == GameMode.Multi && GameScenes.Main?.Garage.Multi is { } match)
        {
            report.bet = MultiModeUI.multGameMode;
            report.playerTime = Math.Round(match.PlayerTime, 3);
            report.rivalTime = Math.Round(match.RivalTime, 3);
            report.playerWon = match.PlayerWon;
            report.leadChanges = EngineObject.FindObjectOfType<RivalCar>(true)?.LeadChanges;
        }
        return report;
    }
}
