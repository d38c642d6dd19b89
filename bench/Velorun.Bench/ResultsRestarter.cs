using Velorun.Content;

namespace Velorun.Bench;

/// <summary>Keeps an autopilot race going: two seconds after the results count up, their restart starts a new run.</summary>
internal sealed class ResultsRestarter
{
    private double resultsSince = -1;

    public int Restarts { get; private set; }

    public static bool ResultsShown() => GameScenes.Main?.Screens.Results.gameOverPanel is { ActiveInHierarchy: true };

    public static bool Racing() => GameScenes.Main?.Race.Run is { GamePlayStarted: true };

    public static bool Loading() => GameScenes.Main?.Race.Run is { IsLoading: true };

    /// <summary>Presses the results' restart when it is due; true on the frame it did.</summary>
    public bool Tick(double now)
    {
        if (!ResultsShown())
        {
            resultsSince = -1;
            return false;
        }
        if (resultsSince < 0)
        {
            resultsSince = now;
            return false;
        }
        if (now - resultsSince <= 2.0)
        {
            return false;
        }
        resultsSince = -1;
        Restarts++;
        GameScenes.Main!.Screens.Results.OnClickQuitRestart(false);
        return true;
    }
}
