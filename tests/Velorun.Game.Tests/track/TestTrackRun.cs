using Velorun.Track;

namespace Velorun.Game.Tests.Track;

/// <summary>The run as the track sees it, set by a test: a world, a distance to read and whether it is racing.</summary>
public sealed class TestTrackRun : ITrackRun
{
    public int CurrentWorld { get; init; }

    public EndlessBlock? DefaultEndlessBlock { get; init; }

    public Func<float> Distance { get; init; } = () => 0f;

    public float PlayerDistance => Distance();

    public bool IsInGamePageActive { get; init; }
}
