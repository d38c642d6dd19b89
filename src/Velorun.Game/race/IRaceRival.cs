using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The multiplayer rival as the run's end sees it.</summary>
public interface IRaceRival
{
    GameObject GameObject { get; }

    /// <summary>The rival has passed the finish.</summary>
    bool Reached { get; }

    /// <summary>Seconds the rival took to the finish.</summary>
    float TimeSpent { get; }

    /// <summary>Seconds the rival takes to a finish at <paramref name="finishZ"/>: its own time there, or, still on the way, the time it is set to reach it in.</summary>
    float FinishTime(float finishZ);
}
