namespace Velorun.Race;

/// <summary>
/// Counters of what happened in the process's races, for the run report and the benchmarks. Plain increments on the
/// paths that already do the work, so they cost nothing to keep.
/// </summary>
public static class RunStatistics
{
    public static int TrafficHits;
    public static int Checkpoints;
    public static int Resurrections;
    public static int BlocksPlaced;
    public static int AmbientChanges;
    public static int TrafficPlaced;
    public static int PoolGrowths;

    public static void Reset()
    {
        TrafficHits = 0;
        Checkpoints = 0;
        Resurrections = 0;
        BlocksPlaced = 0;
        AmbientChanges = 0;
        TrafficPlaced = 0;
        PoolGrowths = 0;
    }
}
