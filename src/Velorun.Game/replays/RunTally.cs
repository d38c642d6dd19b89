using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Replays;

/// <summary>
/// What a run came to, taken on its steps so that any frame rate tallies the same: how far it went and the signs'
/// seconds while it was on, how it ended, and the report built from them and the results.
/// </summary>
public sealed class RunTally
{
    private bool wasLive;
    private float distance;
    private float highSpeed;
    private float wrongLane;

    /// <summary>"health", "time" or "finish" once the run has ended, else null.</summary>
    public string? Ended { get; private set; }

    public void Reset()
    {
        wasLive = false;
        distance = highSpeed = wrongLane = 0f;
        Ended = null;
    }

    /// <summary>As a step begins: the run's figures while it is on, and once it was, whether it has ended.</summary>
    public void Step(GamePlay run)
    {
        if (Ended is not null)
        {
            return;
        }
        var car = run.player;
        if (run.GamePlayStarted)
        {
            wasLive = true;
            if (car.IsAlive())
            {
                distance = car.Distance;
            }
            // The results clear the display's tallies when they count them, so they are read while racing.
            if (RaceHooks.Hud is InGameUIPage hud)
            {
                distance = hud.interfaceDistance;
                highSpeed = hud.timeHighSpeed;
                wrongLane = hud.timeWrongLane;
            }
            return;
        }
        if (!wasLive || !car.IsAlive() || !(car.PlayerIsStopping || car.PlayerIsDead))
        {
            return;
        }
        Ended = run.CarHealth <= 0 ? "health" : GameCore.Instance?.gameMode == GameMode.Multi ? "finish" : "time";
    }

    /// <summary>The run's report as it stands, for the run the header describes.</summary>
    public RunReport Report(ReplayHeader header, long steps)
    {
        var run = GamePlay.Instance;
        var record = Persistence.PlayerDataPersistant.Instance;
        var mode = Array.IndexOf(Enum.GetNames<GameMode>(), header.mode);
        var report = new RunReport
        {
            mode = header.mode,
            world = header.world,
            car = header.car,
            seed = header.seed,
            frames = Time.FrameCount,
            gameSeconds = Math.Round(Time.UnscaledTime, 3),
            steps = steps,
            ended = Ended ?? "limit",
            distance = (int)distance,
            coins = run?.CoinsCollected ?? 0,
            nearMisses = run?.nearMissCount ?? 0,
            highSpeedSeconds = Math.Round(highSpeed, 2),
            wrongLaneSeconds = Math.Round(wrongLane, 2),
            score = (RaceHooks.Hud as InGameUIPage)?.gameOverPage?.totalScore ?? 0,
            trafficHits = RunStatistics.TrafficHits,
            checkpoints = RunStatistics.Checkpoints,
            resurrections = RunStatistics.Resurrections,
            bestScore = mode >= 0 && mode < record.GameModeScores.Length ? record.GameModeScores[mode] : 0,
            coinsBalance = record.Coins,
            blocksPlaced = RunStatistics.BlocksPlaced,
            ambientChanges = RunStatistics.AmbientChanges,
            trafficPlaced = RunStatistics.TrafficPlaced,
            poolGrowths = RunStatistics.PoolGrowths,
            errors = Log.ErrorCount,
            warnings = Log.WarningCount,
        };
        if (header.mode == nameof(GameMode.Multi) && EngineObject.FindObjectOfType<MultiModeUI>(true) is { } match)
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
