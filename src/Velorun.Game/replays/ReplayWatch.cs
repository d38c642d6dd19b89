using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Replays;

/// <summary>
/// WATCH REPLAY on the results: the run just raced plays again from its start in the replay viewer, on its tape, and
/// when it comes to its end (or Esc leaves it) the same results come back. Watching pays nothing and records nothing:
/// the preferences are read through a sandbox, the results are not tallied again and the balance is put back.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    public ReplayViewer? viewer;
    public GameOverPage? results;

    private static ReplayWatch? watching;
    private SandboxPreferenceStore? sandbox;
    private int coins;
    private int bestMeters;

    /// <summary>A run is being watched again: nothing it does may reach the player's record, boards or achievements.</summary>
    public static bool IsWatching => watching.IsAlive();

    /// <summary>Plays <paramref name="run"/> again; false (and logged) when it cannot be.</summary>
    public bool Watch(TapedRun run)
    {
        if (IsWatching || viewer is null || results is null || ReplayBuild.Current is not { } build)
        {
            return false;
        }
        var check = ReplayCheck.Of(run.Replay.ToBytes(), build, out var problem);
        if (check is null)
        {
            Log.Warning("The run cannot be watched: " + problem + ".");
            return false;
        }
        watching = this;
        sandbox = new SandboxPreferenceStore(PlayerPrefs.Store);
        PlayerPrefs.Use(sandbox);
        var record = PlayerDataPersistant.Instance;
        (coins, bestMeters) = (record.Coins, record.BestMeters);
        Log.Info("Watching the run again: " + check.Replay.Header.runSteps + " steps.");
        RunTaping.NextReplay = check;
        results.SetActive(false);
        viewer.Watch(check.Playback, check.Replay.Header.runSteps, new ReplayPace(), Leave);
        UIManager.Current?.RestartFromGame();
        return true;
    }

    // The run watched came to its results, which are the ones shown before it: they come back untallied.
    protected override void Update()
    {
        if (ReferenceEquals(watching, this) && results?.gameOverPanel is { ActiveInHierarchy: true })
        {
            End();
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(watching, this))
        {
            End();
        }
    }

    // Esc: the tape stops where it stands and the run is left through its results.
    private void Leave()
    {
        RunTaping.RunEnds();
        GamePlay.Instance?.QuitRun();
    }

    private void End()
    {
        watching = null;
        viewer?.Stop();
        var record = PlayerDataPersistant.Instance;
        (record.Coins, record.BestMeters) = (coins, bestMeters);
        if (sandbox is not null && ReferenceEquals(PlayerPrefs.Store, sandbox))
        {
            PlayerPrefs.Use(sandbox.Underlying);
        }
        sandbox = null;
        Log.Info("The watched run ended; back to its results.");
    }
}
