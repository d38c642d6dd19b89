using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Replays;

/// <summary>A run's tape when it ended: its replay, and the file it was kept in (null when it was not).</summary>
public sealed record TapedRun(ReplayFile Replay, string? Path);

/// <summary>
/// Tapes every run from the moment it is set up to its end: seeds it, starts its tape (recording it, or feeding it
/// from a replay), tallies it on its steps, and when it ends keeps the replay in the profile's replays folder.
/// </summary>
public static class RunTaping
{
    private static readonly RunTally Tally = new();
    private static ReplayHeader? header;
    private static int? seeded;

    /// <summary>The replay the next run is raced from, or null: the next run is recorded.</summary>
    public static ReplayCheck? NextReplay { get; set; }

    /// <summary>The seed the next run races on, or null: a fresh one.</summary>
    public static int? NextSeed { get; set; }

    /// <summary>Where a recorded run's replay is kept, or null: nowhere.</summary>
    public static string? Folder { get; set; }

    /// <summary>The run under way is on a tape (recorded or replayed).</summary>
    public static bool IsTaping => header is not null;

    /// <summary>The last run taped to its end.</summary>
    public static TapedRun? Last { get; private set; }

    /// <summary>Raised as each taped run ends, with its replay and where it was kept.</summary>
    public static event Action<TapedRun>? Taped;

    /// <summary>A run is set up (its world in place, its car chosen): it is seeded and its tape starts here.</summary>
    public static void RunBegins(GameObject car)
    {
        RunEnds();
        // A demonstration is nobody's run: it is neither kept nor tallied.
        if (AttractMode.IsRunning)
        {
            return;
        }
        var seed = seeded ?? SeedNextRun();
        seeded = null;
        var replay = NextReplay;
        NextReplay = null;
        RunStatistics.Reset();
        Tally.Reset();
        var carId = car.GetComponent<PlayerMovement>()?.carId ?? CarID.Car1;
        var levels = PlayerDataPersistant.Instance.GetPlayerData(carId);
        var core = GameCore.Instance!;
        header = new ReplayHeader
        {
            tape = ReplayHeader.StepTape,
            version = Application.Version,
            contentHash = ReplayBuild.Current?.ContentHash ?? "",
            mode = core.gameMode.ToString(),
            world = core.CurrentWorld,
            car = (int)carId,
            levels = levels is null ? Array.Empty<int>() : [levels.acceleration, levels.speed, levels.resistance, levels.nitroSpeed, levels.grip],
            paint = levels?.currClr ?? 0,
            bet = core.gameMode == GameMode.Multi ? MultiModeUI.multGameMode : 0,
            seed = seed,
            codeDriven = replay?.Replay.Header.codeDriven ?? Autopilot.IsDriving,
        };
        RaceTape.Begin(replay is null ? new RunRecorder() : null, replay?.Playback);
    }

    /// <summary>
    /// Seeds the game's stream for the next run (a replay's seed, the one asked for, or a fresh one), before the run
    /// is set up where what comes before it is part of it (the rival a match search finds). The last run's road is
    /// cleared first, so that what it left draws nothing from the new run's stream.
    /// </summary>
    public static int SeedNextRun()
    {
        GamePlay.Instance?.RenewPools();
        var seed = NextReplay?.Replay.Header.seed ?? NextSeed ?? Random.Shared.Next();
        NextSeed = null;
        GameRandom.Seed(seed);
        seeded = seed;
        return seed;
    }

    /// <summary>As each step begins, while a run is taped.</summary>
    public static void Step(GamePlay run)
    {
        if (header is not null)
        {
            Tally.Step(run);
        }
    }

    /// <summary>
    /// Takes the replayed run's recorded decisions due once <paramref name="stepsTaken"/> steps have run, through the
    /// doors the player used: the results' continue offer and the pause's quit.
    /// </summary>
    public static void TakeDecisions(GamePlay run, long stepsTaken)
    {
        if (RaceTape.Playback is not { } playback)
        {
            return;
        }
        while (playback.NextDecision(stepsTaken, out var decision))
        {
            var results = (RaceHooks.Hud as InGameUIPage)?.gameOverPage;
            switch (decision)
            {
                case TapeEvent.Continue when results is not null: RaceTape.TakeRecorded(results.OnClickAgainstCoins); break;
                case TapeEvent.DontContinue when results is not null: RaceTape.TakeRecorded(results.DontContinue); break;
                case TapeEvent.Quit: RaceTape.TakeRecorded(run.QuitRun); break;
            }
        }
    }

    /// <summary>How the taped run has ended so far ("health", "time", "finish"), or null while it is on.</summary>
    public static string? Ended => Tally.Ended;

    /// <summary>
    /// The taped run is over (its results final, left, or the session ending under it): its report is taken, and a
    /// recorded run's replay kept. Nothing happens when no run is taped.
    /// </summary>
    public static TapedRun? RunEnds()
    {
        if (header is not { } h)
        {
            return null;
        }
        header = null;
        if (GamePlay.Instance is { } run)
        {
            // The run may have ended since the last step (the results come while the world stands still).
            Tally.Step(run);
        }
        var recorder = RaceTape.Recorder;
        h.runSteps = RaceTape.StepsTaken;
        h.report = Tally.Report(h, h.runSteps);
        h.steps = recorder?.StepCount ?? 0;
        var replay = new ReplayFile(h, recorder?.Steps() ?? Array.Empty<byte>(), recorder?.Presses() ?? Array.Empty<byte>(),
            recorder?.Path.Bytes() ?? Array.Empty<byte>());
        RaceTape.Clear();
        var path = recorder is not null && Folder is { } folder ? ReplayShelf.Put(folder, replay, DateTime.Now) : null;
        var taped = new TapedRun(replay, path);
        Last = taped;
        Taped?.Invoke(taped);
        return taped;
    }

    /// <summary>Forgets everything: a new session (or test) starts clean.</summary>
    public static void Reset()
    {
        header = null;
        seeded = null;
        NextReplay = null;
        NextSeed = null;
        Folder = null;
        Last = null;
        Taped = null;
        Tally.Reset();
        RaceTape.Clear();
    }
}
