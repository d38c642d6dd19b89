using Velorun.Engine;

namespace Velorun.Content;

/// <summary>
/// Every clip of the game under its resource name. <see cref="Register"/> makes them loadable with
/// <c>Resources.Load&lt;AudioClip&gt;(name)</c> and starts building the sound effects on worker threads (a load that
/// comes before its clip is ready waits for that one clip only) and the menu music's samples. The tracks are
/// deferred clips: nothing waits for them, and each world's is rendered when its world is chosen or it first plays.
/// </summary>
public static class GameSounds
{
    public const string MusicMenu = "music_menu";
    public const string MusicMetro = "music_metro";
    public const string MusicCoast = "music_coast";
    public const string MusicDesert = "music_desert";
    public const string MusicAlpine = "music_alpine";
    public const string MusicNeon = "music_neon";
    public const string EngineLoop = "engine_loop";
    public const string Click = "click";
    public const string PickupCoin = "pickup_coin";
    public const string Bang = "bang";
    public const string NitroStart = "nitro_start";
    public const string NitroBurn = "nitro_burn";
    public const string BrakeSqueal = "brake_squeal";
    public const string SlowMotionIn = "slow_motion_in";
    public const string SlowMotionOut = "slow_motion_out";
    public const string RivalPass = "rival_pass";
    public const string ReachedMileStone = "reached_milestone";
    public const string TimeOut = "time_out";
    public const string MetersGood = "meters_good";
    public const string BackToNormal = "back_to_normal";
    public const string MissionCompleted = "mission_completed";
    public const string PickupBackwash = "pickup_backwash";
    public const string Ambience = "ambience";
    public const string WheelTick = "wheel_tick";

    /// <summary>The in-race track of each world, in world order (metro, coast, desert, alpine, neon), the names the worlds' configuration asks for.</summary>
    public static readonly IReadOnlyList<string> WorldMusic = new[] { MusicMetro, MusicCoast, MusicDesert, MusicAlpine, MusicNeon };

    private static readonly object Gate = new();
    private static Dictionary<string, Lazy<AudioClip>>? clips;
    private static bool registered;

    /// <summary>All clip names, the menu music first.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    private static Dictionary<string, Lazy<AudioClip>> Clips
    {
        get
        {
            lock (Gate)
            {
                return clips ??= Build();
            }
        }
    }

    /// <summary>Registers every clip with <see cref="Resources"/> and starts building the effects and the menu music in the background; once.</summary>
    public static void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        foreach (var (name, lazy) in Clips)
        {
            Resources.Register(name, () => lazy.Value);
        }
        Get(MusicMenu).LoadAudioData();
        var all = Clips.Values.ToArray();
        // A few workers, not every core: the game's own start-up is still compiling and building on the others.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 4) };
        Task.Run(() => Parallel.ForEach(all, workers, lazy => _ = lazy.Value));
    }

    /// <summary>The clip of that name, built now if it is not ready yet.</summary>
    public static AudioClip Get(string name) => Clips[name].Value;

    /// <summary>The in-race music of a world index; indexes past the list wrap round.</summary>
    public static string WorldMusicName(int world) => WorldMusic[((world % WorldMusic.Count) + WorldMusic.Count) % WorldMusic.Count];

    private static Dictionary<string, Lazy<AudioClip>> Build()
    {
        var table = new Dictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal);
        void Add(string name, Func<AudioClip> make) => table[name] = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        Add(MusicMenu, () => SongComposer.Compose(SongStyles.Menu));
        Add(Click, SoundEffects.Click);
        Add(EngineLoop, SoundEffects.EngineLoop);
        Add(PickupCoin, SoundEffects.CoinPickup);
        Add(Bang, SoundEffects.Bang);
        Add(NitroStart, SoundEffects.NitroStart);
        Add(NitroBurn, SoundEffects.NitroBurn);
        Add(BrakeSqueal, SoundEffects.BrakeSqueal);
        Add(SlowMotionIn, SoundEffects.SlowMotionIn);
        Add(SlowMotionOut, SoundEffects.SlowMotionOut);
        Add(RivalPass, SoundEffects.RivalPass);
        Add(ReachedMileStone, SoundEffects.ReachedMileStone);
        Add(TimeOut, SoundEffects.TimeOut);
        Add(MetersGood, SoundEffects.MetersGood);
        Add(BackToNormal, SoundEffects.BackToNormal);
        Add(MissionCompleted, SoundEffects.MissionCompleted);
        Add(PickupBackwash, SoundEffects.PickupBackwash);
        Add(Ambience, SoundEffects.Ambience);
        Add(WheelTick, SoundEffects.WheelTick);
        foreach (var style in SongStyles.Worlds)
        {
            Add(style.Name, () => SongComposer.Compose(style));
        }
        return table;
    }
}
