namespace Velorun.Race;

/// <summary>Where a run's ghost comes from: the player's best recorded run of a mode and world (in Multi, of a bet's distance).</summary>
public interface IGhostRuns
{
    /// <summary>The best run kept for these, with a path to follow, or null when there is none.</summary>
    GhostRun? Best(GameMode mode, int world, int bet);
}
