using System.Collections;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Race;

/// <summary>
/// What every race component agrees on: the mode, the world, the garage's car, the lane tables and the car scale.
/// Also starts the application up, saves the progress when it goes to the background and when the main scene is
/// left (the car park), and takes in the catalogue the scene brings without reading the record over memory.
/// </summary>
public class GameCore : Singleton<GameCore>, ITrackRun
{
    public const string PLAYER = Tags.Player;
    public const string GAME_WORLD_PREFIX = "THISISWORLD";
    public const float LANE_MULT = 9.0f;
    public const int LANE_COUNT = 5;

    public static float[] lanes = CalculateLanesNonPlayerTable();
    public static readonly float[] playerLanes = CalculateLanes();

    public GameObject? gameWorldPrefab;
    public EndlessBlock? defaultEndlessBlock;
    public GameMode gameMode = GameMode.Single;
    public GameObject? selectedCar;
    public string? previousWorldName;
    public float CurrScaleValue = 1.0f;
    private int _currWorld;

    public int CurrentWorld
    {
        get => _currWorld;
        set => _currWorld = value;
    }

    public string TrackObjectName => GAME_WORLD_PREFIX + _currWorld.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public Configurations.WorldInfo CurrentWorldInfo => Configurations.Instance.worldInfo[_currWorld];

    EndlessBlock? ITrackRun.DefaultEndlessBlock => defaultEndlessBlock;

    float ITrackRun.PlayerDistance => GamePlay.Instance?.player?.Distance ?? 0f;

    bool ITrackRun.IsInGamePageActive => GamePlay.IsHudActive;

    /// <summary>The 15 player lane positions, -0.75 to 0.75; entry 7 is the centre line.</summary>
    public static float[] CalculateLanes()
    {
        var table = new float[15];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = -0.75f + i * (1.5f / 14f);
        }
        return table;
    }

    /// <summary>The 5 traffic lane positions, -0.75 to 0.75 in steps of 0.375.</summary>
    public float[] CalculateLanesNonPlayer() => CalculateLanesNonPlayerTable();

    private static float[] CalculateLanesNonPlayerTable()
    {
        var table = new float[LANE_COUNT];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = -0.75f + 0.375f * i;
        }
        return table;
    }

    /// <summary>Creates the world object from the world template, named after the world.</summary>
    public GameObject CreateWorld(int id)
    {
        var world = Instantiate(gameWorldPrefab!);
        world.Name = GAME_WORLD_PREFIX + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        previousWorldName = world.Name;
        return world;
    }

    protected override void Awake()
    {
        lanes = CalculateLanesNonPlayer();
        TrackHooks.Run = this;
        PlayerDataPersistant.Instance.Load();
    }

    protected override void Start()
    {
        FrameRateChoice.Apply();
        Application.SleepTimeout = Application.NeverSleep;
        LevelManager.Instance?.Initialize();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Application.SleepTimeout = Application.SystemSetting;
            PlayerDataPersistant.Instance.SaveGameData();
            return;
        }
        Application.SleepTimeout = Application.NeverSleep;
        PlayerDataPersistant.Instance.Load();
        StartCoroutine(UpdateDeviceMusicPlayingDelayed());
    }

    protected override void OnDestroy()
    {
        PlayerDataPersistant.Instance.SaveIfLoaded();
        if (ReferenceEquals(TrackHooks.Run, this))
        {
            TrackHooks.Run = null;
        }
        base.OnDestroy();
    }

    private static IEnumerator UpdateDeviceMusicPlayingDelayed()
    {
        yield return WaitForEndOfFrame.Instance;
        RaceHooks.Sounds?.UpdateDeviceMusicPlaying();
    }
}
