using System.Collections;
using System.Globalization;
using Velorun.Audio;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The in-race display: coins, speed, distance and clock, the nitro and slow-motion bars, the high-speed,
/// wrong-lane and time-sheet signs, pause, the multiplayer quit, the driving buttons and the results page. Keys
/// and gamepad buttons drive the same handlers as the on-screen buttons. It keeps the run's shown distance and
/// the high-speed and wrong-lane seconds the results read.
/// </summary>
public class InGameUIPage : Behaviour, IRaceHud, ITimerSheetHud, IDrivingControls
{
    public const float REFRESH_INTERVAL = 0.12f;
    public const float QUIT_HINT_SECONDS = 3f;
    public const int RESURRECT_HEALTH = 2;
    public const int RESURRECT_SECONDS = 10;

    /// <summary>The race's nitro and slow-motion keys: a popup over the race does not take them as a press in their rhythm.</summary>
    public static readonly KeyCode[] RaceButtonKeys =
    {
        KeyCode.Space, KeyCode.JoystickButton0, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.JoystickButton2,
    };

    public Text? coinsText;
    public Text? nitroCountText;
    public Text? speedText;
    public Text? meterText;
    public Text? timeText;

    /// <summary>The 3-2-1 before the run starts and after a resume.</summary>
    public Text? countdownText;
    public GameObject? highSpeedObj;
    public GameObject? wrongLaneObj;
    public GameObject? coinsBg;
    public GameObject? timerObj;
    public GameObject? slowmoBtn;
    public MiniTimeTrialTimer? timerSheetObj;
    public GameOverPage? gameOverPage;

    /// <summary>Flashes a bar whose button is pressed without the charge to fire.</summary>
    public EmptyBarFlash? emptyBarFlash;
    public Image? nitroBarIndicator;
    public Image? slowmoBar;

    /// <summary>The slow-motion bar with its icon, hidden where the mode has no slow motion.</summary>
    public GameObject? slowmoGauge;
    public Button? pauseButton;
    public float updateTimer = 0.1f;
    /// <summary>The speed shown, whole km/h.</summary>
    public long shownSpeed;
    public GameObject[] inputModeUI = Array.Empty<GameObject>();
    public int interfaceDistance;
    public float timeWrongLane;
    public float timeHighSpeed;
    public bool isPositiveTimer;
    public GameObject? quitSureObj;
    public GameObject? quitBtn;

    /// <summary>The on-screen nitro and slow-motion buttons, shown with the driving buttons.</summary>
    public GameObject? pointerButtons;

    private bool _quitAsked;
    private bool keysDrive;
    private readonly KeyboardDriving keyboard = new();
    private int shownCountdown = -1;
    private float shownTime = float.NaN;
    private int shownDistance = -1;

    /// <summary>
    /// Keeps the flag and the "are you sure" object in step, so set it through here and not through
    /// the field.
    /// </summary>
    public bool asked4Quit
    {
        get => _quitAsked;
        set
        {
            _quitAsked = value;
            quitSureObj?.SetActive(value);
        }
    }

    public int InterfaceDistance => interfaceDistance;

    /// <summary>The run's player car.</summary>
    public PlayerMovement? pD => GamePlay.Instance?.player;

    public bool IsActive => IsActiveAndEnabled;

    /// <summary>
    /// Reads 0 when there is no car or no stopwatch on it, as in the modes where PlaceRaceStopwatch
    /// removes it.
    /// </summary>
    public float TimeTrackMulti
    {
        get
        {
            var watch = RaceStopwatch;
            return watch.IsAlive() ? watch.Seconds : 0f;
        }
    }

    /// <summary>
    /// Searched for from the car upwards on each call, because the component sits on the car's
    /// parent and comes and goes with the mode.
    /// </summary>
    private TimeTrackMulti? RaceStopwatch
    {
        get
        {
            var car = pD;
            return car.IsAlive() ? car.GetComponentInParent<TimeTrackMulti>() : null;
        }
    }

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;

    private static GameMode Mode => GameCore.Instance?.gameMode ?? GameMode.Single;

    protected override void Awake() => pauseButton?.OnClick.AddListener(PauseClicked);

    protected override void OnEnable()
    {
        var run = GamePlay.Instance;
        RaceView.Show(true);
        var mode = Mode;
        slowmoBtn?.SetActive(mode != GameMode.Multi);
        slowmoGauge?.SetActive(mode != GameMode.Multi);
        var screens = UIManager.Current;
        screens?.topBar?.SetActive(false);
        gameOverPage?.SetActive(false);
        ActivatePausePanel(false);

        wrongLaneObj?.SetActive(false);
        timerSheetObj?.GameObject.SetActive(false);
        timerObj?.SetActive(mode == GameMode.TimeTrial);
        coinsBg?.SetActive(mode != GameMode.FreeRide);
        if (pauseButton is not null)
        {
            pauseButton.Interactable = false;
        }

        run?.OnInitGameplayTime();
        UpdateIngameCoinsText();
        SetSpeedData(true);
        UpdateDistanceTime();

        pauseButton?.GameObject.SetActive(mode != GameMode.Multi);
        quitBtn?.SetActive(mode == GameMode.Multi);
        asked4Quit = false;
        PlaceRaceStopwatch(mode == GameMode.Multi);
        // A player who came through the menus on the keys or a gamepad drives with them too.
        keysDrive = EventSystem.Current?.KeysInCharge ?? keysDrive;
        ShowPointerControls();
        if (EventSystem.Current is { } ui)
        {
            ui.GameKeys = RaceButtonKeys;
        }
    }

    protected override void Update() => ReadKeys();

    protected override void FixedUpdate() => TakeRunFigures();

    /// <summary>What the results count, taken on the steps: the distance, and the high-speed sign whose timer they tally.</summary>
    public void TakeRunFigures()
    {
        UpdateSharedData();
        var car = pD;
        highSpeedObj?.SetActive(car.IsAlive() && car.Speed > PlayerMovement.HIGH_SPEED);
    }

    protected override void LateUpdate()
    {
        updateTimer -= Master?.DeltaTime ?? 0f;
        if (updateTimer < 0f)
        {
            updateTimer = REFRESH_INTERVAL;
            UpdateDistanceTime();
        }
        SetSpeedData(false);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var number = GamePlay.Instance?.CountdownNumber ?? 0;
        if (countdownText is null || number == shownCountdown)
        {
            return;
        }
        shownCountdown = number;
        countdownText.GameObject.SetActive(number > 0);
        if (number > 0)
        {
            countdownText.SetNumber(number);
        }
    }

    protected override void OnDisable()
    {
        UIManager.Current?.topBar?.SetActive(true);
        if (EventSystem.Current is { } ui)
        {
            ui.GameKeys = Array.Empty<KeyCode>();
        }
        RaceView.Show(false);
    }

    public void NowStartGame()
    {
        UpdateIngameCoinsText();
        SetSpeedData(true);
        UpdateDistanceTime();
    }

    public void UpdateIngameCoinsText()
    {
        var run = GamePlay.Instance;
        coinsText?.SetNumber(run?.CoinsCollected ?? 0);
    }

    public void RefreshCoins(int coins) => coinsText?.SetNumber(coins);

    public void UpdateDistanceTime()
    {
        var time = GamePlay.Instance?.GamePlayTime ?? 0f;
        // The clock shows only in the time trial; a hidden clock is not formatted.
        if (timeText is not null && time != shownTime && (timeText.GameObject.ActiveInHierarchy || float.IsNaN(shownTime)))
        {
            shownTime = time;
            Span<char> clock = stackalloc char[GameUtils.ClockLength];
            timeText.SetChars(clock[..GameUtils.MMSSFF(time, clock)]);
        }
        if (meterText is not null && interfaceDistance != shownDistance)
        {
            shownDistance = interfaceDistance;
            meterText.SetNumber(interfaceDistance, "n0");
        }
    }

    public void SetSpeedData(bool first)
    {
        if (first)
        {
            if (speedText is not null)
            {
                speedText.Value = "0";
            }
            shownSpeed = 0;
            return;
        }
        var car = pD;
        var speed = car.IsAlive() ? car.Speed : 0f;
        // What the car does, in whole km/h, refreshed whenever the shown number would change.
        var kmh = (long)MathF.Round(MathF.Max(0f, speed) * PlayerMovement.MS_TO_KMH);
        if (kmh != shownSpeed)
        {
            shownSpeed = kmh;
            speedText?.SetNumber(kmh);
        }
    }

    public void UpdateSharedData()
    {
        var run = GamePlay.Instance;
        var car = run?.player;
        var master = Master;
        if (run is null || !car.IsAlive() || master is null || master.IsPaused)
        {
            return;
        }
        // Only while the run is on: the metres a car rolls on behind its results are no part of the run they show.
        if (run.GamePlayStarted && car.Distance > 0f)
        {
            interfaceDistance = (int)car.Distance;
        }
    }

    /// <summary>
    /// True opens the pause popup and stops the master clock. False only restarts a paused clock
    /// and closes no panel, so OnEnable can call it to begin with a running clock.
    /// </summary>
    public void ActivatePausePanel(bool activate)
    {
        var master = Master;
        if (activate)
        {
            UIManager.Current?.ShowPauseInGame();
            master?.Pause();
        }
        else if (master is not null && master.IsPaused)
        {
            master.Resume();
        }
    }

    /// <summary>
    /// Used by both the button and TogglePause, so the click sound and the order of steps are the
    /// same for each.
    /// </summary>
    public void PauseClicked() => StartCoroutine(PauseGameTask());

    public void OnClickResume()
    {
        ActivatePausePanel(false);
        GamePlay.Instance?.RaceOn();
    }

    // The press enters the run as its next step begins; a bar too empty to fire flashes at once.
    public void TriggerNitro(bool nitroRun)
    {
        var run = GamePlay.Instance;
        if (nitroRun && run is not null && !run.NitroButtonPressed && !((double)run.NitroRatio > 0.1) && !(run.player?.NitroActive ?? false))
        {
            emptyBarFlash?.Flash(EmptyBarFlash.NITRO);
        }
        RaceTape.Press(nitroRun ? TapeEvent.NitroOn : TapeEvent.NitroOff);
    }

    public void TriggerSlowMo()
    {
        var run = GamePlay.Instance;
        if (run is not null && !run.slowmoed && run.SlowmoRatio < 0.1f)
        {
            emptyBarFlash?.Flash(EmptyBarFlash.SLOW_MOTION);
        }
        RaceTape.Press(TapeEvent.SlowMo);
    }

    public void OnLeftPointer(bool down) => pD?.OnLeftInput(down);

    public void OnRightPointer(bool down) => pD?.OnRightInput(down);

    public void OnUpPointer(bool down) => pD?.OnUpInput(down);

    public void OnDownPointer(bool down) => pD?.OnDownInput(down);

    public void IsInWrongLane(bool val) => wrongLaneObj?.SetActive(val);

    public void ShowHideOnTimerSheet(bool isPositive, bool status)
    {
        isPositiveTimer = isPositive;
        timerSheetObj?.GameObject.SetActive(status);
    }

    public void SetNitroBar(float fill)
    {
        if (nitroBarIndicator is not null)
        {
            nitroBarIndicator.FillAmount = fill;
        }
    }

    public void SetSlowmoBar(float fill)
    {
        if (slowmoBar is not null)
        {
            slowmoBar.FillAmount = fill;
        }
    }

    public void SetPauseButtonUsable(bool usable)
    {
        if (pauseButton is not null)
        {
            pauseButton.Interactable = usable;
        }
    }

    /// <summary>
    /// Clears the high-speed and wrong-lane seconds as well as the distance.
    /// </summary>
    public void ResetShownDistance() => OnRestartRace();

    public void RestartRaceStopwatch()
    {
        // Does nothing outside multiplayer, where the car's parent carries no stopwatch.
        var watch = RaceStopwatch;
        if (watch.IsAlive())
        {
            watch.Restart();
        }
    }

    /// <summary>The run is over: its distance is the car's at this moment, shown at once, and the results read the same.</summary>
    public void GameOver()
    {
        var car = pD;
        if (car.IsAlive() && car.Distance > 0f)
        {
            interfaceDistance = (int)car.Distance;
        }
        UpdateDistanceTime();
        gameOverPage?.SetActive(true);
    }

    public void RessurectPlayer()
    {
        var run = GamePlay.Instance;
        if (run is not null)
        {
            run.CarHealth = RESURRECT_HEALTH;
            run.RessurectingPlayerNow(RESURRECT_SECONDS);
        }
        // Hiding the results page also resumes the master clock that the continue offer paused,
        // through that page's OnDisable.
        gameOverPage?.SetActive(false);
    }

    /// <summary>A run starting from the line: no distance shown, and the sign tallies start from zero.</summary>
    public void OnRestartRace()
    {
        interfaceDistance = 0;
        timeHighSpeed = 0f;
        timeWrongLane = 0f;
    }

    /// <summary>
    /// The run is over: every sign still on goes, adding its stretch to its tally as it does, so the results read the
    /// whole run and no sign goes on counting over them.
    /// </summary>
    public void BankSignTimes()
    {
        highSpeedObj?.SetActive(false);
        wrongLaneObj?.SetActive(false);
    }

    public void MissionCompleted() => SoundManager.Instance?.PlayGeneralGameSound(GeneralGameSounds.MissionCompleted);

    public void OnClickQuitMulti()
    {
        // Quitting takes two clicks: the first shows the hint for 3 seconds, a second within that
        // time quits, and a later one starts over.
        if (asked4Quit)
        {
            UIManager.Current?.QuitFromGame();
            return;
        }
        StartCoroutine(WaitAndHide());
    }

    public void OnSetAlphaOnCombo(float alpha)
    {
    }

    public void SetActive(bool state) => GameObject.SetActive(state);

    private IEnumerator PauseGameTask()
    {
        // The click sounds first, and the rest waits for the end of the frame. The run enters its
        // paused state before the popup opens and the clock stops.
        RaceHooks.Sounds?.PlayClick();
        yield return WaitForEndOfFrame.Instance;
        GamePlay.Instance?.ChangeState(GamePlay.GameplayStates.Paused);
        ActivatePausePanel(true);
    }

    private IEnumerator WaitAndHide()
    {
        asked4Quit = true;
        yield return new WaitForSeconds(QUIT_HINT_SECONDS);
        asked4Quit = false;
    }

    /// <summary>
    /// The on-screen controls show only while the pointer drives: never with the keys-or-gamepad choice, and with a
    /// button choice only until a driving key or button is used (a click or touch brings them back).
    /// </summary>
    public bool PointerControlsShown
    {
        get
        {
            // Without a screen manager the choice reads as 0, the keys, so the on-screen controls
            // stay hidden.
            var mode = UIManager.Current?.InputMode ?? 0;
            return mode > 0 && !keysDrive;
        }
    }

    /// <summary>Shows the control widget of the player's choice, and the nitro and slow-motion buttons, while the pointer drives.</summary>
    public void ShowPointerControls()
    {
        var mode = UIManager.Current?.InputMode ?? 0;
        var shown = PointerControlsShown;
        // The keys' own widget (choice 0) shows nothing, so it stays on with its choice.
        for (var i = 0; i < inputModeUI.Length; i++)
        {
            // At most one widget is on. With choice 2, widget 2 shows while the pointer drives and
            // nothing shows once keys take over; with choice 0, widget 0 stays on throughout.
            inputModeUI[i]?.SetActive(i == mode && (i == 0 || shown));
        }
        pointerButtons?.SetActive(shown);
    }

    // Keyboard and gamepad press the same buttons a finger would.
    private void ReadKeys()
    {
        var drivenBy = Input.GetMouseButtonDown(0) ? false : KeyboardDriving.DrivingKeyPressed() ? true : keysDrive;
        if (drivenBy != keysDrive)
        {
            keysDrive = drivenBy;
            ShowPointerControls();
        }
        if (KeyboardDriving.PausePressed())
        {
            TogglePause();
        }
        keyboard.Read(this, slowmoBtn?.ActiveSelf ?? true);
    }

    // A window left for another (a click elsewhere, a desktop switch) pauses the race as the pause key would: the
    // player comes back to the pause panel, not to a race frozen with no word of why.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && GameObject.ActiveInHierarchy && GamePlay.Instance is { GameState: GamePlay.GameplayStates.Racing })
        {
            TogglePause();
        }
    }

    private void TogglePause()
    {
        var run = GamePlay.Instance;
        if (run is null)
        {
            return;
        }
        if (run.GameState == GamePlay.GameplayStates.Paused)
        {
            UIManager.Current?.popupsMan?.OnClickQuitResume(false);
            return;
        }
        // A multiplayer race shows its quit button in the pause button's place, and pauses on the keys all the same.
        var canPause = pauseButton is not null
            && (Mode == GameMode.Multi ? pauseButton.Interactable : pauseButton.IsInteractable() && pauseButton.GameObject.ActiveInHierarchy);
        if (canPause && run.GameState == GamePlay.GameplayStates.Racing && !(gameOverPage?.GameObject.ActiveSelf ?? false))
        {
            PauseClicked();
        }
    }


    // The multiplayer race's stopwatch rides on the player car's parent only in that mode.
    private void PlaceRaceStopwatch(bool multi)
    {
        var car = pD;
        var parent = car.IsAlive() ? car.Transform.Parent?.GameObject : null;
        // With no car, or a car without a parent, there is nothing to carry the stopwatch.
        if (parent is null)
        {
            return;
        }
        var watch = parent.GetComponent<TimeTrackMulti>();
        // Added only when missing, so showing the page again in multiplayer keeps the stopwatch
        // already there; in other modes a leftover one is destroyed.
        if (multi && !watch.IsAlive())
        {
            parent.AddComponent<TimeTrackMulti>();
        }
        else if (!multi && watch.IsAlive())
        {
            Destroy(watch);
        }
    }
}
