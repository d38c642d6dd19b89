using Velorun.Engine;

namespace Velorun.Track;

/// <summary>
/// What the track needs from the race and the front end, supplied by them when they start: the current world, the
/// player car's run distance, the in-race screen, the sky, the music and the checkpoint reports.
/// Each hook has a safe fallback so the track runs on its own in tools and tests.
/// </summary>
public static class TrackHooks
{
    /// <summary>Index of the selected world into the configuration's world list.</summary>
    public static Func<int>? currentWorld;

    /// <summary>Block used when a world's first ambient has no first template.</summary>
    public static Func<EndlessBlock?>? defaultEndlessBlock;

    /// <summary>Metres driven by the player car in this run.</summary>
    public static Func<float>? playerDistance;

    /// <summary>Whether the in-race screen is active; stages only advance while it is.</summary>
    public static Func<bool>? isInGamePageActive;

    /// <summary>Hands a world's in-race music to the sound manager.</summary>
    public static Action<Configurations.WorldInfo>? setInGameMusic;

    /// <summary>The player passed a checkpoint gate.</summary>
    public static Action? checkpointEntered;

    /// <summary>A rival car passed a checkpoint gate.</summary>
    public static Action<GameObject>? rivalReached;

    public static int CurrentWorld => currentWorld?.Invoke() ?? 0;

    public static Configurations.WorldInfo CurrentWorldInfo => Configurations.Instance.worldInfo[CurrentWorld];
}
