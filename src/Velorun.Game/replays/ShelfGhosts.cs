using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Replays;

/// <summary>The ghosts of a profile: the best run the replays folder keeps of a run's kind, when it carries a path.</summary>
public sealed class ShelfGhosts(string folder) : IGhostRuns
{
    public GhostRun? Best(GameMode mode, int world, int bet)
    {
        var kind = (mode.ToString(), mode == GameMode.Multi ? bet : world);
        ReplayFile? best = null;
        try
        {
            foreach (var (_, replay) in ReplayShelf.Read(folder))
            {
                if (BestRuns.Kind(replay.Header) == kind && (best is null || BestRuns.Beats(replay.Header, best.Header)))
                {
                    best = replay;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replays could not be read for a ghost: " + e.Message);
            return null;
        }
        // A best run recorded before runs kept their path has no ghost.
        return best is not null && best.Path.Length > 0 && RunPath.TryRead(best.Path) is { } path ? new GhostRun(path, best.Header.car) : null;
    }
}
