using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Race;

/// <summary>
/// A small race scene on a manual clock: the level root with the run state machine and a player car, a world object,
/// the clocks, the game core and a chase camera, with recording stand-ins for the display, sounds and spawner.
/// </summary>
public sealed class RaceTestScene : IDisposable
{
    /// <param name="car">Makes the player car's template; the smallest driveable car when not given.</param>
    public RaceTestScene(GameMode mode = GameMode.Single, IInputSource? input = null, Func<GameObject>? car = null)
    {
        Host = new GameHost(Clock, input);
        Log.AddSink(LogLines);
        GameStatics.ResetStaticsForTests();
        RaceHooks.Hud = Hud;
        RaceHooks.Sounds = Sounds;
        RaceHooks.Spawner = Spawner;

        new GameObject("Time").AddComponent<TimeManager>();
        Core = new GameObject("Core").AddComponent<GameCore>();
        Core.gameMode = mode;

        LevelRoot = new GameObject("Level");
        LevelRoot.AddComponent<LevelManager>();
        RootRecorder = LevelRoot.AddComponent<MessageRecorder>();
        RootRecorder.Label = "root";
        RootRecorder.Calls = Calls;

        CarTemplate = car?.Invoke() ?? TestCars.Create("Car1", null);
        PlayerDataPersistant.Catalog = new TestCatalog(new CarData { car = CarTemplate.GetComponent<PlayerMovement>(), _name = "Car1" });
        PlayerDataPersistant.Instance.Load();
        Core.selectedCar = CarTemplate;
        var first = EngineObject.Instantiate(CarTemplate, LevelRoot.Transform);
        first.Tag = GameCore.PLAYER;
        first.Name = GameCore.PLAYER;
        first.SetActive(true);

        var runObject = new GameObject("GamePlay");
        runObject.Transform.SetParent(LevelRoot.Transform);
        Run = runObject.AddComponent<GamePlay>();
        Run.car1 = CarTemplate;

        World = new GameObject(GameCore.GAME_WORLD_PREFIX + "0");
        var worldRecorder = World.AddComponent<MessageRecorder>();
        worldRecorder.Label = "world";
        worldRecorder.Calls = Calls;
        Run.EnvironmentSceneGo = World;

        var cameraObject = new GameObject("Main Camera");
        Camera = cameraObject.AddComponent<FollowPlayer>();
        Camera.thisCam = cameraObject.AddComponent<Camera>();
        Camera.camModes = new[]
        {
            new CamMode(new Vector3(0f, 4f, -9f), new Vector3(0f, 1f, 6f), 60f),
            new CamMode(new Vector3(0f, 2.5f, -6f), new Vector3(0f, 1f, 8f), 65f),
            new CamMode(new Vector3(0f, 12f, -14f), new Vector3(0f, 0f, 10f), 55f),
        };
        Run.MainCamera = Camera;
        Frames(1);
    }

    public ManualClock Clock { get; } = new();
    public CapturingLogSink LogLines { get; } = new();
    public GameHost Host { get; }
    public GameCore Core { get; }
    public GamePlay Run { get; }
    public GameObject LevelRoot { get; }
    public GameObject World { get; }
    public GameObject CarTemplate { get; }
    public FollowPlayer Camera { get; }
    public MessageRecorder RootRecorder { get; }
    public List<string> Calls { get; } = new();
    public FakeHud Hud { get; } = new();
    public FakeSounds Sounds { get; } = new();
    public FakeSpawner Spawner { get; } = new();

    public PlayerMovement Car => Run.player!;

    public TimeSource Master => TimeManager.Instance!.MasterSource;

    public void Frames(int count, double seconds = 1.0 / 60.0) => Host.StepFrames(count, seconds);

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void PhysicsSteps(int steps) => Frames(steps, 0.02);

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60.0));

    /// <summary>Takes the scene into a race the way the play button does, then lets the ready-go sequence end.</summary>
    public void StartRace()
    {
        Hud.Active = true;
        Run.ReactivatePlayer();
        Run.ResetNearMiss();
        Run.OnResetGameplayTime();
        Run.ChangeState(GamePlay.GameplayStates.Racing);
        Run.ChangeState(GamePlay.GameplayStates.Start);
        Run.CreatePlayerCarByRef(CarTemplate);
        Run.ChangeState(GamePlay.GameplayStates.ReadyToRace);
        Run.ChangeState(GamePlay.GameplayStates.Racing);
        Run.StartReadyGoSequence();
        // No road is laid here: the runner is given a token so the car drives as it does on a track.
        Car.GetComponent<EndlessPlayer>()!.lastToken = new GameObject("Token").AddComponent<Mark>();
        Seconds(0.2);
    }

    private sealed class TestCatalog(CarData car) : IProgressCatalog
    {
        public IReadOnlyList<CarData> PlayerCars { get; } = new[] { car };

        public int WorldCount => 1;

        public int CoinsNeededToUnlock(int world) => 0;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetStaticsForTests();
        Log.RemoveSink(LogLines);
    }
}
