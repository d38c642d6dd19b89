namespace Velorun.Race;

/// <summary>
/// Where the race finds the parts of the game it talks to but does not own: the display, the screens, the
/// spawner, the pools, the multiplayer side and the sounds. Each owner sets its entry when it wakes and clears it
/// when destroyed; an empty entry means that part is absent and the race goes on without it.
/// </summary>
public static class RaceHooks
{
    public static IRaceHud? Hud { get; set; }

    public static IRaceScreens? Screens { get; set; }

    public static IRaceSpawner? Spawner { get; set; }

    public static IRacePools? Pools { get; set; }

    public static IRaceMultiplayer? Multiplayer { get; set; }

    /// <summary>The scene's sound manager unless a test puts another in its place.</summary>
    public static IRaceSounds? Sounds { get; set; } = SoundManagerSounds.Shared;

    /// <summary>Empties every entry (a scene being torn down); the sounds go back to the sound manager.</summary>
    public static void Clear()
    {
        Hud = null;
        Screens = null;
        Spawner = null;
        Pools = null;
        Multiplayer = null;
        Sounds = SoundManagerSounds.Shared;
    }
}
