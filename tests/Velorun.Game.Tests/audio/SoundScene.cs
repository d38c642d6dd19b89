using Velorun.Audio;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Audio;

/// <summary>
/// A headless scene with a level root holding the sound manager, short silent clips in every slot and an empty
/// in-memory preference store (or the given switches).
/// </summary>
public sealed class SoundScene : IDisposable
{
    public SoundScene(int? musicSwitch = null, int? soundsSwitch = null, bool carFirst = false, float? musicVolume = null, float? soundsVolume = null)
    {
        Host = new GameHost(Clock);
        Log.AddSink(LogLines);
        PlayerPrefs.UseMemory();
        if (musicSwitch is { } m)
        {
            PlayerPrefs.SetInt(SoundSettings.MUSIC_KEY, m);
        }
        if (soundsSwitch is { } s)
        {
            PlayerPrefs.SetInt(SoundSettings.SOUNDS_KEY, s);
        }
        if (musicVolume is { } mv)
        {
            PlayerPrefs.SetFloat(SoundSettings.MUSIC_VOLUME_KEY, mv);
        }
        if (soundsVolume is { } sv)
        {
            PlayerPrefs.SetFloat(SoundSettings.SOUNDS_VOLUME_KEY, sv);
        }
        LevelRoot = new GameObject("LevelRoot");
        LevelRoot.AddComponent<LevelManager>();
        if (carFirst)
        {
            FirstCar = AddPlayerCar();
        }
        var go = new GameObject("SoundManager");
        go.SetActive(false);
        go.Transform.SetParent(LevelRoot.Transform, false);
        Manager = go.AddComponent<SoundManager>();
        Manager.musicMainMenu = Clip("menu", 20f);
        Manager.ingameMusic = Clip("race", 20f);
        Manager.click = Clip("click", 0.1f);
        Manager.pickupCoin = Clip("coin", 1f);
        Manager.reachedMileStone = Clip("checkpoint", 0.5f);
        Manager.backToNormal = Clip("normal", 0.5f);
        Manager.missionCompleted = Clip("mission", 1f);
        Manager.timeOutClip = Clip("timeout", 5f);
        Manager.metersGood = Clip("meters", 0.5f);
        Manager.bang = Clip("bang", 0.5f);
        Manager.nitroStartClip = Clip("nitro", 0.5f);
        Manager.nitroBurnClip = Clip("burn", 1f);
        Manager.brakeSqueal = Clip("squeal", 1f);
        Manager.slowMotionIn = Clip("slow in", 0.5f);
        Manager.slowMotionOut = Clip("slow out", 0.5f);
        Manager.rivalPass = Clip("rival", 1f);
        go.AddComponent<RivalPassCue>();
        Manager.engineLoop = Clip("engine", 1f);
        Manager.musicLevel = MusicLevel;
        Manager.engineLevel = EngineLevel;
        Manager.effectsLevel = EffectsLevel;
        Manager.interfaceLevel = InterfaceLevel;
        go.SetActive(true);
        Frames(1);
    }

    // Mix levels of the test manager, distinct so a gain on the wrong bus shows.
    public const float MusicLevel = 0.5f;
    public const float EngineLevel = 0.4f;
    public const float EffectsLevel = 0.8f;
    public const float InterfaceLevel = 0.25f;

    public ManualClock Clock { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameHost Host { get; }
    public GameObject LevelRoot { get; }
    public SoundManager Manager { get; }

    /// <summary>The car made before the manager, when asked for.</summary>
    public PlayerSounds? FirstCar { get; }

    public TimeSource Master => TimeManager.Instance!.MasterSource;

    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 100)], 1, 100);

    public void Frames(int count) => Host.StepFrames(count);

    public void Seconds(float seconds) => Host.StepFrames((int)Math.Round(seconds * 60));

    /// <summary>Pauses the game as the pause button does: the master clock stops and the level root hears it.</summary>
    public void PauseGame()
    {
        Master.Pause();
        LevelRoot.BroadcastMessage(TimeManager.ON_PAUSE, SendMessageOptions.DontRequireReceiver);
    }

    public void ResumeGame()
    {
        Master.Resume();
        LevelRoot.BroadcastMessage(TimeManager.ON_RESUME, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>A car tagged as the player's, with its sounds and a stand-in for its driving, under the level root.</summary>
    public PlayerSounds AddPlayerCar()
    {
        var car = new GameObject("PlayerCar") { Tag = "Player" };
        car.Transform.SetParent(LevelRoot.Transform, false);
        car.AddComponent<StandInCar>();
        return car.AddComponent<PlayerSounds>();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.RemoveSink(LogLines);
        PlayerPrefs.UseMemory();
    }
}
