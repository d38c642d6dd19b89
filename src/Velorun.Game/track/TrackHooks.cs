namespace Velorun.Track;

/// <summary>
/// Where the track finds the parts of the game it reports to or reads from: the run, the music and the checkpoint
/// listeners. Each owner sets its entry when it wakes and clears it when destroyed; an empty entry means that part
/// is absent, so the track runs on its own in tools and tests.
/// </summary>
public static class TrackHooks
{
    /// <summary>The run being raced (the game core).</summary>
    public static ITrackRun? Run { get; set; }

    /// <summary>Who plays a world's race music (the sound manager).</summary>
    public static ITrackMusic? Music { get; set; }

    /// <summary>Who hears the player pass a checkpoint gate (the screen manager).</summary>
    public static ICheckpointListener? Checkpoints { get; set; }

    /// <summary>Who hears a rival pass a checkpoint gate (the spawner).</summary>
    public static IRivalGateListener? RivalGates { get; set; }

    public static int CurrentWorld => Run?.CurrentWorld ?? 0;

    public static Configurations.WorldInfo CurrentWorldInfo => Configurations.Instance.worldInfo[CurrentWorld];

    /// <summary>Empties every entry (a scene being torn down).</summary>
    public static void Clear()
    {
        Run = null;
        Music = null;
        Checkpoints = null;
        RivalGates = null;
    }
}
