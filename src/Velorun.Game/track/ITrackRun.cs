namespace Velorun.Track;

/// <summary>What the track reads from the run: the selected world, the player car's progress and whether it races.</summary>
public interface ITrackRun
{
    /// <summary>Index of the selected world into the configuration's world list.</summary>
    int CurrentWorld { get; }

    /// <summary>Block used when a world's first ambient has no first template.</summary>
    EndlessBlock? DefaultEndlessBlock { get; }

    /// <summary>Metres driven by the player car in this run.</summary>
    float PlayerDistance { get; }

    /// <summary>Whether the in-race screen is active; stages only advance while it is.</summary>
    bool IsInGamePageActive { get; }
}
