using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// Creates the race's objects in the scene being built: the clocks and the game core, the level root with the run
/// state machine, the spawner's place and the player car, the world template, the main camera with its views, and
/// the pre-run entry point. The main scene builder and the tests call it.
/// </summary>
public static class RaceSceneBuilder
{
    public const string LEVEL_ROOT = "LevelManager";
    public const string SPAWNER_PLACE = "SpawnManager";
    public const string MAIN_CAMERA = "Main Camera";
    public const string WORLD_TEMPLATE = "World";

    /// <summary>The race objects that other builders attach to.</summary>
    public sealed class RaceScene
    {
        public required GameCore Core { get; init; }
        public required GameObject LevelRoot { get; init; }
        public required GamePlay Run { get; init; }
        public required GameObject SpawnerPlace { get; init; }
        public required GameObject WorldTemplate { get; init; }
        public required FollowPlayer Camera { get; init; }
        public required GameInitializer Initializer { get; init; }
        public required GhostCar Ghost { get; init; }
    }

    /// <param name="defaultBlock">The block a world starts with when its data names none.</param>
    public static RaceScene Build(EndlessBlock? defaultBlock = null)
    {
        new GameObject("TimeManager").AddComponent<TimeManager>();
        var cars = CarCatalog.Build();
        PlayerDataPersistant.Catalog = new RaceCatalog(cars);
        var world = BuildWorldTemplate();

        var coreObject = new GameObject("GameCore");
        coreObject.SetActive(false);
        var core = coreObject.AddComponent<GameCore>();
        core.gameWorldPrefab = world;
        core.defaultEndlessBlock = defaultBlock;
        core.selectedCar = CarCatalog.Template(cars[0]);
        coreObject.SetActive(true);

        var levelRoot = new GameObject(LEVEL_ROOT);
        levelRoot.AddComponent<LevelManager>();
        var spawner = new GameObject(SPAWNER_PLACE);
        spawner.Transform.SetParent(levelRoot.Transform, false);
        TrafficContent.Install(spawner);

        // The scene starts with a parked copy of the first car, the one the run state machine finds when it wakes.
        var firstCar = EngineObject.Instantiate(CarCatalog.Template(cars[0]), levelRoot.Transform);
        firstCar.Name = GameCore.PLAYER;
        firstCar.Tag = GameCore.PLAYER;
        firstCar.SetActive(true);

        var camera = BuildCamera();

        var runObject = new GameObject("GamePlay");
        runObject.SetActive(false);
        runObject.Transform.SetParent(levelRoot.Transform, false);
        var run = runObject.AddComponent<GamePlay>();
        runObject.AddComponent<Replays.RunTraceSampler>();
        run.playerCars = cars;
        run.car1 = CarCatalog.Template(cars[0]);
        run.MainCamera = camera;
        run.countdownSeconds = GamePlay.COUNTDOWN_SECONDS;
        runObject.SetActive(true);

        var initializer = new GameObject("GameInitializer").AddComponent<GameInitializer>();
        var ghost = new GameObject("Ghost").AddComponent<GhostCar>();
        ghost.buildModel = GhostModel;
        return new RaceScene
        {
            Core = core,
            LevelRoot = levelRoot,
            Run = run,
            SpawnerPlace = spawner,
            WorldTemplate = world,
            Camera = camera,
            Initializer = initializer,
            Ghost = ghost,
        };
    }

    // The recorded car's shape; a car the catalogue lacks rides as the first one.
    private static GameObject GhostModel(int car)
    {
        var specs = CarCatalog.Specs;
        return EngineObject.Instantiate(CarModelBuilder.BuildGhost(specs[car >= 0 && car < specs.Length ? car : 0]));
    }

    /// <summary>The world object's template: the endless generator and the stage control.</summary>
    public static GameObject BuildWorldTemplate()
    {
        var world = GameObject.CreateTemplate(WORLD_TEMPLATE);
        world.AddComponent<EndlessTrack>();
        world.AddComponent<TrackController>();
        return world;
    }

    /// <summary>The main camera: the chase camera driven by its state machine, with the three views.</summary>
    public static FollowPlayer BuildCamera()
    {
        var cameraObject = new GameObject(MAIN_CAMERA);
        cameraObject.SetActive(false);
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 900f;
        cameraObject.AddComponent<AudioListener>();
        var follow = cameraObject.AddComponent<FollowPlayer>();
        follow.thisCam = camera;
        follow.camModes = new[]
        {
            // Chase view: high behind the car, on the road's centre line, far enough back that a car on an outer
            // lane stays whole on the screen.
            new CamMode(new Vector3(0f, 4.4f, -11.5f), new Vector3(0f, 1.2f, 8f), 62f),
            // Low view: close behind, following the car sideways, looking down enough that the car's tail stays
            // clear above the speed panel.
            new CamMode(new Vector3(0f, 1.9f, -6.4f), new Vector3(0f, 0f, 9f), 68f),
            // High view: far up, looking down on the car and the road ahead; the car sits above the speed panel.
            new CamMode(new Vector3(0f, 10f, -13f), new Vector3(0f, 0f, 4f), 55f),
        };
        cameraObject.AddComponent<FiniteStateMachine>();
        CameraFeelBuilder.Attach(follow);
        cameraObject.SetActive(true);
        return follow;
    }
}
