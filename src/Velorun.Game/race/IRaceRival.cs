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
}
