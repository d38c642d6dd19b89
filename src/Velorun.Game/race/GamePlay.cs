using System.Collections;
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Replays;
using Velorun.Track;

namespace Velorun.Race;

/// <summary>
/// Runs one race from the play button to the results: loads the world, creates the player car, counts down the
/// run clock, keeps health, nitro and slow-motion charges, coins and near misses, decides when the run is over,
/// and broadcasts the messages that reset and restart every other race component.
/// </summary>
public class GamePlay : Singleton<GamePlay>, IFixedStepInput
{
    public enum GameplayStates
    {
        Start = 0,
        Paused = 1,
        Racing = 2,
        GameOver = 3,
        ReadyToRace = 4,
        Offgame = 5,

        /// <summary>The 3-2-1 before a run starts and after a resume: the world holds still, then races.</summary>
        Countdown = 6,
    }

    /// <summary>Seconds of the 3-2-1 the race scene gives.</summary>
    public const float COUNTDOWN_SECONDS = 2f;

    /// <summary>Metres ahead of the start at which the first of the start's cars stands.</summary>
    public const float FIRST_TRAFFIC_AHEAD = 60f;

    /// <summary>Fixed steps from the ready-go to the start of the run (a tenth of a second).</summary>
    public const int READY_STEPS = 5;

    public const string ON_GAMEOVER = "OnGameover";
    public const string ON_START_GAME = "OnStartGame";
    public const string ON_CHANGE_PLAYER_CAR = "OnChangePlayerCar";
    public const string ON_TIME_ENDED = "OnTimeEnded";
    public const string ON_START_RUNNING = "OnStartRunning";
    public const string PLAYER_IS_RESURRECTED = "PlayerIsResurrected";
    public const int MAX_HEALTH = 2;

    public GameObject? car1;
    public CarData[] playerCars = Array.Empty<CarData>();
    public GameObject? EnvironmentSceneGo;
    public FollowPlayer? MainCamera;
    /// <summary>The nitro's and the slow motion's charges: each spent in 5 s and earned back in 25 s.</summary>
    public readonly Charge nitro = new(0.2f, 0.04f);
    public readonly Charge slowmo = new(0.2f, 0.04f);
    public bool canRessurect;
    public int resurrectCount;
    public bool GamePlayStarted;
    public PlayerMovement? player;

    /// <summary>Seconds of the 3-2-1 before a run starts and after every resume; 0 for none (a scene without one).</summary>
    public float countdownSeconds;

    private GameplayStates gameState = GameplayStates.Start;
    private float freezeGameplayTimeTimer = -1f;
    private bool wasGamePlayStarted = true;
    private int checkpointCounter;
    private bool endingTimePlayed;
    private int coinsForSession;
    private GameObject? carSelectedRef;
    private int envLoadedId = -1;
    private int _nearMissCount;
    private int _carHealth = MAX_HEALTH;
    private float _gamePlayTime = 100f;
    private bool _nitroPressed;
    private bool _slowmoed;
    // Set while a run the player quit is being ended: it offers no continue.
    private bool quitting;
    private Coroutine? loading;
    private float countdownLeft = -1f;
    private long countdownFrame;

    public GameplayStates GameState => gameState;

    /// <summary>3, 2 or 1 while the countdown runs, else 0.</summary>
    public int CountdownNumber => gameState == GameplayStates.Countdown && countdownSeconds > 0f
        ? Math.Clamp((int)MathF.Ceiling(countdownLeft / countdownSeconds * 3f), 1, 3)
        : 0;

    /// <summary>The in-race display is showing; a race without a display (a quick race, a test) counts as shown.</summary>
    public static bool IsHudActive => RaceHooks.Hud?.IsActive ?? true;

    public int CheckpointCounter => checkpointCounter;

    public int nearMissCount => _nearMissCount;

    public float NitroRatio
    {
        get => nitro.Ratio;
        set
        {
            nitro.Set(value);
            RaceHooks.Hud?.SetNitroBar(nitro.Shown);
            if (!player.IsAlive())
            {
                return;
            }
            if (nitro.Ratio < 0f || !_nitroPressed)
            {
                player.OnNitroActive(false);
            }
            else
            {
                // The car reads the charge on its next physics step, which can come before this frame's update.
                player.nitroRatio = nitro.Ratio;
            }
        }
    }

    public float SlowmoRatio
    {
        get => slowmo.Ratio;
        set
        {
            slowmo.Set(value);
            RaceHooks.Hud?.SetSlowmoBar(slowmo.Shown);
            if (slowmo.Ratio < 0.1f)
            {
                slowmoed = false;
            }
        }
    }

    public bool slowmoed
    {
        get => _slowmoed;
        set
        {
            if (value && !_slowmoed && slowmo.Ratio > 0f)
            {
                MainCamera?.OnSlowMoActive(true);
                RaceHooks.Sounds?.PlaySlowMotion(true);
            }
            else if (!value && _slowmoed)
            {
                MainCamera?.OnSlowMoActive(false);
                RaceHooks.Sounds?.PlaySlowMotion(false);
            }
            _slowmoed = value;
        }
    }

    public bool NitroButtonPressed
    {
        get => _nitroPressed;
        set
        {
            var press = value && !_nitroPressed;
            _nitroPressed = value;
            // Compared in double precision: a charge of exactly 0.1f (0.100000001) fires.
            if (press && (double)nitro.Ratio > 0.1)
            {
                ActivateNitroBooster();
            }
        }
    }

    public int CarHealth
    {
        get => _carHealth;
        set
        {
            // The run finishes on the step from above zero to zero. Going 2, 1, 0 calls FinishGame
            // once, and further damage at zero does nothing.
            var wasAlive = _carHealth > 0;
            _carHealth = Math.Max(0, value);
            if (_carHealth == 0 && wasAlive)
            {
                FinishGame();
            }
        }
    }

    public int CoinsCollected
    {
        get => coinsForSession;
        set
        {
            coinsForSession = value;
            RaceHooks.Hud?.RefreshCoins(coinsForSession);
        }
    }

    public float GamePlayTime
    {
        get => _gamePlayTime;
        // Stopping at exactly zero is relied on elsewhere: ChangePlayerCar and BackToDefaultCar
        // compare the time with 0f to recognise a run that is out of time.
        set => _gamePlayTime = Math.Max(0f, value);
    }

    private static TimeSource Clock => TimeManager.Instance!.MasterSource;

    private static RaceRules Rules => Configurations.Instance.race;

    private static GameObject? LevelRoot
    {
        get
        {
            var index = LevelManager.Instance;
            return index.IsAlive() ? index.GameObject : null;
        }
    }

    protected override void Awake()
    {
        player = FindObjectOfType<PlayerMovement>(true);
    }

    protected override void Start() => Shader.WarmupAllShaders();

    protected override void OnEnable() => GameHost.Current?.AddFixedStepInput(this);

    protected override void OnDisable() => GameHost.Current?.RemoveFixedStepInput(this);

    // The 3-2-1 is shown on the frame's clock: the world stands still through it, so its length changes nothing.
    protected override void Update()
    {
        if (gameState == GameplayStates.Countdown)
        {
            StepCountdown();
        }
        // The results' offer and the pause hold the world still: a replay's decisions there are taken on the frames.
        RunTaping.TakeDecisions(this, RaceTape.StepsTaken);
    }

    /// <summary>
    /// As each fixed step begins: the presses made since the last one enter the run, then its clock and charges move
    /// by the step's real seconds. On the steps, not the frames, so any frame rate races the same run.
    /// </summary>
    public void BeginFixedStep()
    {
        RunTaping.TakeDecisions(this, RaceTape.StepsTaken - 1);
        RunTaping.Step(this);
        while (RaceTape.NextPress(out var press))
        {
            MakePress(press);
        }
        StepClockAndCharges(TimeManager.Instance!.StepDelta);
    }

    // A nitro or slow-motion press, live or from a replay, as the step it enters begins.
    private void MakePress(TapeEvent press)
    {
        switch (press)
        {
            case TapeEvent.NitroOn: NitroButtonPressed = true; break;
            case TapeEvent.NitroOff: NitroButtonPressed = false; break;
            case TapeEvent.SlowMo: slowmoed = !slowmoed; break;
        }
    }

    private void StepClockAndCharges(float dt)
    {
        if (GamePlayStarted && player.IsAlive() && !player.PlayerIsDead)
        {
            if (freezeGameplayTimeTimer < 0f)
            {
                GamePlayTime = _gamePlayTime - dt;
            }
            if (_gamePlayTime < 5f && !endingTimePlayed)
            {
                endingTimePlayed = true;
                RaceHooks.Sounds?.PlayEndingTimeSound();
            }
            if (_gamePlayTime <= 0f && wasGamePlayStarted && !player.NitroActive)
            {
                FinishGame();
            }
            if (freezeGameplayTimeTimer >= 0f)
            {
                freezeGameplayTimeTimer -= dt;
            }
        }
        if (nitro.Moves(_nitroPressed, dt, out var nitroNext))
        {
            NitroRatio = nitroNext;
        }
        if (slowmo.Moves(_slowmoed, dt, out var slowmoNext))
        {
            SlowmoRatio = slowmoNext;
        }
    }

    public void ChangeState(GameplayStates newState)
    {
        if (newState == gameState)
        {
            return;
        }
        if (gameState == GameplayStates.Paused)
        {
            ResumeGameplay();
        }
        if (gameState == GameplayStates.Countdown)
        {
            Clock.Resume();
        }
        switch (newState)
        {
            case GameplayStates.Countdown: SwitchToCountdown(); break;
            case GameplayStates.Start: SwitchToStart(); break;
            case GameplayStates.GameOver: SwitchToGameOver(); break;
            case GameplayStates.Offgame: SwitchToOffgame(); break;
            case GameplayStates.Paused: SwitchToPaused(); break;
            case GameplayStates.Racing: SwitchToRacing(); break;
            default: SwitchToReadyToRace(); break;
        }
    }

    public void SwitchToStart()
    {
        // The game-over message goes out first so that components drop the old run before the
        // start message begins the new one. The state is written last, so handlers that read
        // GameState during these broadcasts still see the previous state.
        BroadcastRun(ON_GAMEOVER);
        ReactivatePlayer();
        BroadcastRun(ON_START_GAME);
        if (player.IsAlive())
        {
            player.ShiftPlayerForward();
            player.OnStartPlayerRun();
        }
        gameState = GameplayStates.Start;
    }

    public void SwitchToGameOver()
    {
        // The message is sent when a running race ends. Coming from Paused, the state is still
        // Paused here, so the change is recorded without a broadcast.
        if (gameState == GameplayStates.Racing)
        {
            BroadcastRun(ON_GAMEOVER);
        }
        gameState = GameplayStates.GameOver;
    }

    public void SwitchToOffgame()
    {
        // A run left without its results ends its tape here.
        RunTaping.RunEnds();
        RaceHooks.Sounds?.ResetIngameMusic();
        RaceHooks.Sounds?.PlayOffGameMusic();
        BroadcastRun(ON_GAMEOVER);
        SetPlayerActive(false);
        gameState = GameplayStates.Offgame;
    }

    /// <summary>
    /// Records the state and leaves the master clock alone; whoever pauses the game has to stop the
    /// clock as well.
    /// </summary>
    public void SwitchToPaused() => gameState = GameplayStates.Paused;

    // The world holds still while the numbers count: the master clock is paused (no physics step, no run clock),
    // so however long the count is shown, or however soon a key cuts it short, the run goes on from the same state.
    public void SwitchToCountdown()
    {
        Clock.Pause();
        countdownLeft = countdownSeconds;
        countdownFrame = Time.FrameCount;
        gameState = GameplayStates.Countdown;
    }

    /// <summary>
    /// Races on after a start, a resume or a continue: through the 3-2-1 when the scene has one and a player drives
    /// (a demonstration or any race the autopilot drives goes straight on).
    /// </summary>
    public void RaceOn() => ChangeState(WantsCountdown ? GameplayStates.Countdown : GameplayStates.Racing);

    /// <summary>The scene has a 3-2-1 and a player, not the autopilot, drives.</summary>
    public bool WantsCountdown => countdownSeconds > 0f && !RaceTape.CodeDriving(Autopilot.IsDriving);

    // A key pressed after the count began (not the one that resumed) cuts it short.
    private void StepCountdown()
    {
        countdownLeft -= Time.UnscaledDeltaTime;
        if (countdownLeft <= 0f || (Time.FrameCount > countdownFrame && Input.AnyKeyDown))
        {
            countdownLeft = -1f;
            ChangeState(GameplayStates.Racing);
        }
    }

    public void SwitchToRacing() => gameState = GameplayStates.Racing;

    public void SwitchToReadyToRace() => gameState = GameplayStates.ReadyToRace;

    public void ResumeGameplay()
    {
        if (Clock.IsPaused)
        {
            Clock.Resume();
        }
    }

    /// <summary>
    /// Ends the run for the components and hides the car as SwitchToOffgame does, but leaves the
    /// game state and the music untouched.
    /// </summary>
    public void ResetEnvironment()
    {
        BroadcastRun(ON_GAMEOVER);
        SetPlayerActive(false);
    }

    public void ReactivatePlayer() => SetPlayerActive(true);

    public void ResetRunParameter()
    {
        _nearMissCount = 0;
        OnResetGameplayTime();
    }

    /// <summary>Clears the near-miss count of a new run.</summary>
    public void ResetNearMiss() => _nearMissCount = 0;

    public void LoadNewLevel(bool preload)
    {
        var previous = envLoadedId;
        envLoadedId = GameCore.Instance!.CurrentWorld;
        // Replaying the same world skips teardown and loading and starts the race within this
        // call. A preload goes through the coroutine even for the same id, because it must end in
        // InitializeGameplay.
        if (previous == envLoadedId && !preload)
        {
            FindObjectOfType<GameInitializer>(true)?.LevelLoaded();
            return;
        }
        if (EnvironmentSceneGo.IsAlive())
        {
            // Pooled objects and track pieces are cleared before the world object that is being
            // left is destroyed. The reference is set to null at once, so broadcasts during the
            // load skip the old world.
            RaceHooks.Pools?.DestroyPoolElements();
            var oldWorld = GameObject.Find(GameCore.Instance.previousWorldName ?? "");
            oldWorld?.GetComponentInChildren<EndlessTrack>(true)?.DestroyAllFromScene();
            Destroy(EnvironmentSceneGo);
            EnvironmentSceneGo = null;
        }
        loading = StartCoroutine(LoadEnvironment(preload));
    }

    private IEnumerator LoadEnvironment(bool preload)
    {
        var core = GameCore.Instance!;
        if (!preload)
        {
            // Generated content holds nothing to unload; the frame's wait keeps the old world's teardown apart.
            yield return null;
            core.CreateWorld(envLoadedId);
        }
        yield return WaitForEndOfFrame.Instance;
        EnvironmentSceneGo = GameObject.Find(GameCore.GAME_WORLD_PREFIX + envLoadedId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RaceHooks.Pools?.AddNewItems();
        ReserveBodiesForCopies();
        // A coin tells the whole level; its handlers are looked up now rather than at the first coin of the race.
        LevelManager.Instance?.GameObject.PrepareMessage<IBonusCollected>(BonusActivity.ON_BONUS_COLLECTED, true);
        loading = null;
        if (preload)
        {
            InitializeGameplay();
        }
        else
        {
            FindObjectOfType<GameInitializer>(true)?.LevelLoaded();
        }
        // Loading's garbage is collected while the world is still being put in place; left alone, the first
        // collection came a few frames into the race and took 14-16 ms of one frame.
        GC.Collect();
    }

    /// <summary>
    /// Clears the road of the last run and gives the pools new copies, once any has been handed out: a pooled car
    /// keeps what it did (its first lane change, when it first woke), and returning one draws from the run's stream,
    /// so a run begun with used copies would not race as its replay does from a new session.
    /// </summary>
    public void RenewPools()
    {
        if (RaceHooks.Pools is not { Lent: true } pools)
        {
            return;
        }
        BroadcastRun(ON_GAMEOVER);
        pools.DestroyPoolElements();
        pools.AddNewItems();
        ReserveBodiesForCopies();
    }

    // Every waiting copy (blocks, traffic, coins) gets its physics body now instead of when it first shows up mid-race.
    private static void ReserveBodiesForCopies()
    {
        // Counts components, not objects: an inactive block with one collider and one rigidbody
        // adds 2. The reservation can therefore be larger than the number of waiting objects.
        var waiting = 0;
        foreach (var collider in FindObjectsOfType<Collider>(true))
        {
            waiting += collider.GameObject.ActiveInHierarchy ? 0 : 1;
        }
        foreach (var body in FindObjectsOfType<Rigidbody>(true))
        {
            waiting += body.GameObject.ActiveInHierarchy ? 0 : 1;
        }
        Physics.ReserveBodies(waiting);
    }

    /// <summary>A world is being loaded and the race will start when it is in place.</summary>
    public bool IsLoading => loading is not null;

    public void StartReadyGoSequence()
    {
        StartCoroutine(OnReadyEnded());
        // The first cars stand close ahead, so the road is not empty for the first half kilometre.
        RaceHooks.Spawner?.SpawnTrafficRandomly(FIRST_TRAFFIC_AHEAD - SpawnManager.SPAWN_AHEAD, 4, 72f);
    }

    private IEnumerator OnReadyEnded()
    {
        var sounds = RaceHooks.Sounds;
        if (sounds is not null && !sounds.IsInGameMusicPlaying)
        {
            sounds.PlayInGameMusic();
        }
        // A tenth of a second of steps, not of frames: the run starts on the same step at any frame rate.
        for (var i = 0; i < READY_STEPS; i++)
        {
            yield return WaitForFixedUpdate.Instance;
        }
        RaceStarted();
    }

    public void RaceStarted()
    {
        PathClock.Begin();
        player?.RaceStarted();
        RaceHooks.Hud?.SetPauseButtonUsable(true);
        NitroRatio = -1f;
        SlowmoRatio = -1f;
        freezeGameplayTimeTimer = Rules.clockFreezeSeconds;
        checkpointCounter = 0;
        OnResetGameplayTime();
        if (GameCore.Instance!.gameMode == GameMode.Multi)
        {
            RaceHooks.Hud?.RestartRaceStopwatch();
            RaceHooks.Multiplayer?.ActivateRival();
        }
        RaceHooks.Spawner?.RaceStarted();
        RaceOn();
    }

    public void InitializeGameplay()
    {
        // The car is created first because the switch to Offgame hides the current player car.
        CreatePlayerCar();
        ChangeState(GameplayStates.Offgame);
        NitroRatio = -1f;
        SlowmoRatio = -1f;
        checkpointCounter = 0;
    }

    public void CreatePlayerCarByRef(GameObject selectedCar)
    {
        // Remembered because OnChangeCarEvent copies this template later; CreatePlayerCar does not
        // set it, so this method has to run before any such change.
        carSelectedRef = selectedCar;
        ChangePlayerCar(CreateCarCopy(selectedCar), Vector3.Zero);
    }

    public void CreatePlayerCar() => ChangePlayerCar(CreateCarCopy(car1!), Vector3.Zero);

    public void OnChangeCarEvent(Vector3 fakeCarPosition) => ChangePlayerCar(CreateCarCopy(carSelectedRef!), fakeCarPosition);

    private static GameObject CreateCarCopy(GameObject template)
    {
        var copy = Instantiate(template, LevelRoot?.Transform);
        copy.Tag = Tags.Untagged;
        return copy;
    }

    public void ChangePlayerCar(GameObject newCar, Vector3 fakeCarPosition)
    {
        var old = GameObject.FindWithTag(GameCore.PLAYER);
        var handOver = CarHandOver.From(player, old.IsAlive() ? old.GetComponent<PlayerMovement>() : player);
        var hudActive = IsHudActive;

        if (old.IsAlive())
        {
            old.SetActive(false);
            old.Tag = Tags.Untagged;
        }
        newCar.Tag = GameCore.PLAYER;
        newCar.Name = GameCore.PLAYER;
        newCar.SetActive(true);
        player = newCar.GetComponent<PlayerMovement>();

        Vector3 initialVelocity;
        if (fakeCarPosition != Vector3.Zero)
        {
            player!.PlaceAt(fakeCarPosition);
            initialVelocity = handOver.Velocity;
        }
        else
        {
            initialVelocity = !handOver.WasDead && !handOver.WasStopping && hudActive ? Vector3.UnitZ * player!.CruisingSpeed() : Vector3.Zero;
            if (old.IsAlive())
            {
                player!.PlaceAt(old.Transform.Position);
            }
        }
        if (handOver.HasCar)
        {
            player!.Reset(handOver.SpeedLimit, initialVelocity, handOver.StartDistance, handOver.Lane);
        }
        else
        {
            // The first car of the scene takes over from nothing: it keeps its own limit and starts on the centre lane.
            player!.Reset(player.CurrentSpeed, initialVelocity, Vector3.Zero, PlayerMovement.CENTRE_LANE);
        }
        var oldRunner = old.IsAlive() ? old.GetComponent<EndlessPlayer>() : null;
        if (old.IsAlive())
        {
            Destroy(old);
        }

        var track = GameObject.Find(GameCore.Instance!.TrackObjectName)?.GetComponentInChildren<EndlessTrack>(true);
        var runner = newCar.GetComponent<EndlessPlayer>();
        if (track.IsAlive() && runner.IsAlive())
        {
            track.controller = runner;
            if (hudActive && oldRunner.IsAlive() && oldRunner!.ActiveBranch is not null)
            {
                runner.ContinueFrom(oldRunner);
            }
            else if (hudActive)
            {
                runner.StartRunning(track.FirstBranch);
            }
        }
        LevelRoot?.BroadcastMessage(ON_CHANGE_PLAYER_CAR);

        if (GamePlayStarted || !player.IsAlive())
        {
            return;
        }
        if (handOver.WasDead)
        {
            player.PlayerIsDead = true;
        }
        if (handOver.WasStopping)
        {
            player.PlayerIsStopping = true;
            player.PlayerOldSpeed = handOver.ForwardSpeed;
        }
        if (_gamePlayTime == 0f && fakeCarPosition == Vector3.Zero && hudActive)
        {
            player.ResumeInStoppingState();
        }
    }

    public void BackToDefaultCar()
    {
        RaceHooks.Sounds?.PlayBackFromBoost();
        OnChangeCarEvent(Vector3.Zero);
        // With the time used up, the car is also put at height 0, keeping its X and Z.
        if (_gamePlayTime == 0f && player.IsAlive())
        {
            var p = player.Transform.Position;
            player.PlaceAt(new Vector3(p.X, 0f, p.Z));
        }
    }

    public void OnInitGameplayTime()
    {
        canRessurect = true;
        resurrectCount = 0;
        CarHealth = MAX_HEALTH;
        CoinsCollected = 0;
        var atStart = !player.IsAlive() || player.Distance == 0f;
        if (atStart)
        {
            checkpointCounter = 0;
            RaceHooks.Hud?.ResetShownDistance();
        }
        endingTimePlayed = false;
        freezeGameplayTimeTimer = Rules.clockFreezeSeconds;
        if (atStart)
        {
            checkpointCounter++;
        }
    }

    public void OnResetGameplayTime()
    {
        var mode = Rules.For(GameCore.Instance!.gameMode);
        GamePlayTime = mode.clockPerBetKm ? (RaceHooks.Multiplayer?.BetDistance ?? 1f) * mode.clockSeconds : mode.clockSeconds;
        RestartClock();
    }

    public void OnUpdateGameplayTime(bool justStarted)
    {
        if (!justStarted)
        {
            // Doubles what is left, so 12 seconds become 24; a run that has just started keeps its
            // time.
            GamePlayTime = _gamePlayTime * 2f;
        }
        RestartClock();
    }

    private void RestartClock()
    {
        endingTimePlayed = false;
        freezeGameplayTimeTimer = Rules.clockFreezeSeconds;
        GamePlayStarted = true;
        wasGamePlayStarted = true;
        checkpointCounter++;
    }

    public void OnGameover()
    {
        // Stored as -0.1 by the setters, which also end slow motion and, if there is a live car,
        // nitro.
        SlowmoRatio = -1f;
        NitroRatio = -1f;
        GamePlayStarted = false;
        RaceHooks.Sounds?.StopEndingTimeSound();
    }

    public void NitroEndCloseToGameOver()
    {
        NitroRatio = -1f;
        SlowmoRatio = -1f;
    }

    public void ActivateNitroBooster()
    {
        RaceHooks.Sounds?.PlayClick();
        if (!GamePlayStarted)
        {
            wasGamePlayStarted = false;
            GamePlayStarted = true;
        }
        if (player.IsAlive())
        {
            player.OnNitroActive(true);
            player.nitroRatio = nitro.Ratio;
        }
    }

    public void EndExtendGameplay()
    {
        if (!wasGamePlayStarted)
        {
            GamePlayStarted = false;
        }
    }

    /// <summary>
    /// The player leaves the run mid-race: it ends as a run that is over does, through the results (which pay what
    /// they show), with no continue offered.
    /// </summary>
    public void QuitRun()
    {
        if (!RaceTape.Decide(TapeEvent.Quit))
        {
            return;
        }
        quitting = true;
        try
        {
            FinishGame();
        }
        finally
        {
            quitting = false;
        }
    }

    public void FinishGame()
    {
        GamePlayStarted = false;
        if (player.IsAlive())
        {
            player.GameObject.SendMessage(ON_TIME_ENDED);
        }
        var mode = GameCore.Instance!.gameMode;
        canRessurect = !quitting && Rules.For(mode).continues && resurrectCount < Rules.continueLimit;
        if (mode != GameMode.Multi)
        {
            RaceHooks.Hud?.GameOver();
            return;
        }
        var player1 = RaceHooks.Hud?.TimeTrackMulti ?? 0f;
        var multi = RaceHooks.Multiplayer;
        var rival = multi?.Rival;
        // A rival still on the road is given the time it is on course for, not a share of the player's.
        var player2 = rival is not null ? rival.FinishTime(player.IsAlive() ? player.Transform.Position.Z : 0f) : player1 * 1.1f;
        multi?.SetReachedTimes(player1, player2);
        if (rival is not null)
        {
            RaceHooks.Pools?.ReturnRival(rival.GameObject);
        }
        RaceHooks.Screens?.ShowGameOverMulti();
        RunTaping.RunEnds();
        RaceHooks.Screens?.QuitGame();
    }

    public void RessurectingPlayerNow(int extraTime)
    {
        GamePlayTime = _gamePlayTime + extraTime;
        endingTimePlayed = false;
        freezeGameplayTimeTimer = -1f;
        GamePlayStarted = true;
        resurrectCount++;
        RunStatistics.Resurrections++;
        if (player.IsAlive())
        {
            player.GameObject.SendMessage(ON_START_RUNNING);
        }
        LevelRoot?.BroadcastMessage(PLAYER_IS_RESURRECTED);
        if (player.IsAlive())
        {
            player.KeepSpeedTimer = 2f;
        }
        RaceOn();
    }

    public void OnBonusCollected(IBonusCollected bonData)
    {
        // A dead car collects nothing, and pickups other than coins leave both the count and the
        // sound alone.
        if ((player.IsAlive() && player.PlayerIsDead) || !bonData.IsCoin)
        {
            return;
        }
        CoinsCollected += bonData.CoinsToGain;
        RaceHooks.Sounds?.PlayBonusCollected(bonData);
    }

    public void UpdateNearMiss(int value) => _nearMissCount += value;

    /// <summary>Lanes 3 and 4 carry oncoming traffic in <see cref="GameMode.Double"/>.</summary>
    public bool IsInWrongDirection(int currentLane) => GameCore.Instance!.gameMode == GameMode.Double && currentLane > 2;

    private void SetPlayerActive(bool active)
    {
        if (player.IsAlive())
        {
            player.GameObject.SetActive(active);
        }
    }

    // Run messages reach the level root and then the world object.
    private void BroadcastRun(string message)
    {
        LevelRoot?.BroadcastMessage(message);
        // There is no world object before the first load or between teardown and the new world's
        // lookup; the level root alone then gets the message.
        if (EnvironmentSceneGo.IsAlive())
        {
            EnvironmentSceneGo.BroadcastMessage(message);
        }
    }
}
