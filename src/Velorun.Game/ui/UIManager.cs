using Velorun.Audio;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The screen hub of the main scene: switches the screens, opens popups, keeps the top bar's coins and level,
/// holds the player's control scheme and turns a checkpoint crossing into the right run event.
/// </summary>
public class UIManager : Singleton<UIManager>, IRaceScreens, IMenuScreens, ICheckpointListener
{
    public const string INPUT_MODE = "INPUT_MODE";
    /// <summary>
    /// Lies above the highest mode, so with nothing stored the InputMode setter clamps 3 to 2, the
    /// automatic throttle.
    /// </summary>
    public const int DEFAULT_INPUT_MODE = 3;

    /// <summary>The scheme whose car keeps its throttle down by itself: on screen, only a brake on the right.</summary>
    public const int AUTO_THROTTLE_INPUT_MODE = 2;

    /// <summary>The screen the next main scene opens on, once: the landing screen unless a way back asks for another.</summary>
    public static UIScreens OpeningPage = UIScreens.FirstLand;

    public static float changePageDelay = 0.1f;
    public static float delayFactor;

    public GameObject? topBar;
    public GameObject? landingPage;
    public GameObject? gameModeMult;
    public IMorePanels? morePanels;
    public IGaragePage? garagePage;
    public InGameUIPage? inGamePage;
    public GameObject? spinUIMan;
    public GameInitializer? gameInitializer;
    public PopupsMan? popupsMan;
    public GameObject? dailyBonusPage;
    public Text[] coinCountText = Array.Empty<Text>();
    public Text? playerNameText;
    public Text? playerLevelText;
    public Image? levelProgressBar;

    private static UIManager? current;
    private UIScreens _currPage;
    // The last open world a race outside the arena was set in: where such a race goes back to from a bet's world.
    private int lastOpenWorld;
    // A world the command line races in whether or not the player has opened it.
    private int triedWorld = -1;
    private int _inputMode;
    /// <summary>
    /// The three handlers are kept so that OnDestroy can remove what Awake added; the events are
    /// static and would otherwise go on calling this manager after its scene is gone.
    /// </summary>
    private Action? coinsChanged;
    private Action<string>? levelChanged;
    private Action<float>? levelProgressChanged;

    /// <summary>The scene's screen manager, or null when the scene has none (a race without menus).</summary>
    public static UIManager? Current => current.IsAlive() ? current : null;

    public static IGaragePage? GaragePage => Current?.garagePage;

    public bool ArenaMode => LandingPage.arenaMode;

    /// <summary>
    /// Setting this records the page without switching anything; ShowPage is what changes the
    /// screens.
    /// </summary>
    public UIScreens currPage
    {
        get => _currPage;
        set => _currPage = value;
    }

    /// <summary>0 tilt steering, 1 buttons with manual throttle, 2 buttons with automatic throttle; stored at once.</summary>
    public int InputMode
    {
        get => _inputMode;
        set
        {
            // Values outside the range are pulled in, so -1 becomes 0 and 5 becomes 2. The field
            // is set before the race display is told to show its controls, and the clamped value
            // is the one stored.
            _inputMode = Math.Clamp(value, 0, AUTO_THROTTLE_INPUT_MODE);
            if (inGamePage.IsAlive())
            {
                inGamePage.ShowPointerControls();
            }
            PlayerPrefs.SetInt(INPUT_MODE, _inputMode);
            PlayerPrefs.Save();
        }
    }

    protected override void Awake()
    {
        current = this;
        RaceHooks.Screens = this;
        MenuHooks.Screens = this;
        // The race reports to the display from the start, even before the display is first shown.
        if (inGamePage.IsAlive())
        {
            RaceHooks.Hud = inGamePage;
        }
        TrackHooks.Checkpoints = this;
        coinsChanged = UpdateCoinsCount;
        levelChanged = ShowLevel;
        levelProgressChanged = ShowLevelProgress;
        PlayerDataPersistant.CoinsChanged += coinsChanged;
        PlayerDataPersistant.LevelChanged += levelChanged;
        PlayerDataPersistant.LevelProgressChanged += levelProgressChanged;
        InputMode = PlayerPrefs.GetInt(INPUT_MODE, DEFAULT_INPUT_MODE);
    }

    protected override void Start()
    {
        UpdateCoinsCount();
        var record = PlayerDataPersistant.Instance;
        ShowLevel(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}", PlayerDataPersistant.FormatNumber(record.Level)));
        ShowLevelProgress(record.LevelProgress / PlayerDataPersistant.NEXT_LEVEL);
        var first = OpeningPage;
        OpeningPage = UIScreens.FirstLand;
        ShowPage(first);
    }

    protected override void OnDestroy()
    {
        PlayerDataPersistant.CoinsChanged -= coinsChanged;
        PlayerDataPersistant.LevelChanged -= levelChanged;
        PlayerDataPersistant.LevelProgressChanged -= levelProgressChanged;
        if (ReferenceEquals(RaceHooks.Screens, this))
        {
            RaceHooks.Screens = null;
        }
        if (inGamePage is not null && ReferenceEquals(RaceHooks.Hud, inGamePage))
        {
            RaceHooks.Hud = null;
        }
        if (ReferenceEquals(MenuHooks.Screens, this))
        {
            MenuHooks.Screens = null;
        }
        if (ReferenceEquals(TrackHooks.Checkpoints, this))
        {
            TrackHooks.Checkpoints = null;
        }
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
        base.OnDestroy();
    }

    public void ShowPage(int i) => ShowPage((UIScreens)i);

    public void ShowPage(UIScreens newPage)
    {
        currPage = newPage;
        switch (newPage)
        {
            case UIScreens.FirstLand:
                spinUIMan?.SetActive(false);
                landingPage?.SetActive(true);
                morePanels?.HideAllMorePanels();
                garagePage?.SetActive(false, true);
                inGamePage?.SetActive(false);
                popupsMan?.GameObject.SetActive(false);
                break;
            case UIScreens.GarageScreen:
                landingPage?.SetActive(false);
                morePanels?.HideAllMorePanels();
                garagePage?.SetActive(true, true);
                inGamePage?.SetActive(false);
                break;
            case UIScreens.Init_Booster:
                KeepToOpenWorld();
                morePanels?.HideAllMorePanels();
                inGamePage?.SetActive(false);
                gameInitializer?.GameObject.SetActive(true);
                break;
            case UIScreens.PlayModeScreen:
                inGamePage?.SetActive(true);
                break;
            case UIScreens.SpinUI:
                morePanels?.HideAllMorePanels();
                landingPage?.SetActive(false);
                inGamePage?.SetActive(false);
                garagePage?.SetActive(false, false);
                spinUIMan?.SetActive(true);
                break;
        }
    }

    public void ShowPlayModeScreen() => ShowPage(UIScreens.PlayModeScreen);

    /// <summary>
    /// Bypasses ShowPage, so the screens underneath stay as they were while the popup is up.
    /// </summary>
    public void ShowPopup(int id, bool pause)
    {
        currPage = UIScreens.PopupScreen;
        popupsMan?.SetPanelActive(id, pause);
    }

    public void ShowPauseInGame() => ShowPopup(0, true);

    public void ConfirmPurchase(string what, int price, Action buy)
    {
        var ask = popupsMan?.purchaseConfirm;
        if (!ask.IsAlive())
        {
            buy();
            return;
        }
        ask.Ask(what, price, buy);
        ShowPopup(MenuHooks.PURCHASE_POPUP, false);
    }

    /// <summary>
    /// Only the arena races in a world the player has not opened (its bet's world): any other race set in a locked
    /// world, as a bet leaves it, goes to the last open world instead.
    /// </summary>
    private void KeepToOpenWorld()
    {
        if (GameCore.Instance is not { } core || core.gameMode == GameMode.Multi)
        {
            return;
        }
        if (core.CurrentWorld == triedWorld)
        {
            return;
        }
        if (IsOpen(core.CurrentWorld))
        {
            lastOpenWorld = core.CurrentWorld;
            return;
        }
        var world = IsOpen(lastOpenWorld) ? lastOpenWorld : FirstOpenWorld();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "World {0} is locked; the race goes to world {1}.", core.CurrentWorld, world));
        core.CurrentWorld = world;
        lastOpenWorld = world;
    }

    /// <summary>
    /// Lets this session's races run in a world the player has not opened: a quick race from the command line tries
    /// any world (benchmarks and tests race each one) and buys nothing.
    /// </summary>
    public void TryWorld(int world) => triedWorld = world;

    private static bool IsOpen(int world)
    {
        var worlds = Configurations.Instance.worldInfo;
        return world >= 0 && world < worlds.Count && (worlds[world].coinsNeededToUnlock <= 0 || !PlayerDataPersistant.Instance.IsWorldLocked(world));
    }

    private static int FirstOpenWorld()
    {
        var count = Configurations.Instance.worldInfo.Count;
        for (var w = 0; w < count; w++)
        {
            if (IsOpen(w))
            {
                return w;
            }
        }
        return 0;
    }

    /// <summary>
    /// Takes the run out of play and resets its environment but picks no screen, so the caller
    /// decides what shows next; QuitFromGame goes to the garage.
    /// </summary>
    public void QuitGame()
    {
        var run = GamePlay.Instance;
        if (run is null)
        {
            return;
        }
        run.ChangeState(GamePlay.GameplayStates.Offgame);
        run.GamePlayStarted = false;
        run.ResetEnvironment();
    }

    public void QuitFromGame()
    {
        QuitGame();
        ShowPage(UIScreens.GarageScreen);
    }

    /// <summary>
    /// QUIT RACE in the pause: a run ends through its results, paid as shown (whose garage button then leaves);
    /// the arena's race, whose results are the bet's, and a run already over leave for the garage at once.
    /// </summary>
    public void QuitRaceToResults()
    {
        var run = GamePlay.Instance;
        var page = inGamePage;
        if (run is null || page is null || GameCore.Instance?.gameMode == GameMode.Multi || !page.GameObject.ActiveInHierarchy
            || !(run.GamePlayStarted || run.GameState == GamePlay.GameplayStates.Paused))
        {
            QuitFromGame();
            return;
        }
        page.OnClickResume();
        run.QuitRun();
    }

    /// <summary>RACE AGAIN: the next race of the same mode and world starts at once, with no pre-run screen between.</summary>
    public void RestartFromGame()
    {
        ShowPage(UIScreens.Init_Booster);
        if (gameInitializer.IsAlive() && gameInitializer.GameObject.ActiveSelf)
        {
            gameInitializer.OnClickedPlayrace();
        }
    }

    public void SetTrafficDirection(int i)
    {
        if (GameCore.Instance is { } core)
        {
            core.gameMode = (GameMode)i;
        }
        // The garage's Race! leads on to the map of the play last chosen: a quick race is single play.
        LandingPage.arenaMode = i == (int)GameMode.Multi;
        ShowPage(UIScreens.Init_Booster);
    }

    public void SetGameWorld(int i)
    {
        if (GameCore.Instance is { } core)
        {
            core.CurrentWorld = i;
        }
        // The page changes even when there is no GameCore to take the world.
        ShowPage(UIScreens.Init_Booster);
    }

    public void ShowGameOverMulti()
    {
        garagePage?.SetActive(false, true);
        inGamePage?.SetActive(false);
        morePanels?.MultiMode(false);
    }

    public void OnCheckpointEnter()
    {
        SoundManager.Instance?.PlayCheckpointSound();
        Log.Debug("Checkpoint Entered");
        RunStatistics.Checkpoints++;
        var run = GamePlay.Instance;
        if (run is null)
        {
            return;
        }
        if (GameCore.Instance?.gameMode == GameMode.Multi)
        {
            run.FinishGame();
            return;
        }
        run.OnUpdateGameplayTime(false);
        if (run.player.IsAlive())
        {
            run.player.OnCheckpointEnter();
        }
    }

    public void OnCheckpointEnded() => SoundManager.Instance?.PlayMetersOk();

    public void UpdateCoinsCount()
    {
        // The text is formatted once and shared by the labels; empty slots in the array are
        // skipped.
        var shown = PlayerDataPersistant.FormatNumber(PlayerDataPersistant.Instance.Coins);
        for (var i = 0; i < coinCountText.Length; i++)
        {
            if (coinCountText[i] is { } label)
            {
                label.Value = shown;
            }
        }
    }

    private void ShowLevel(string text)
    {
        if (playerLevelText is not null)
        {
            playerLevelText.Value = text;
        }
    }

    private void ShowLevelProgress(float fill)
    {
        if (levelProgressBar is not null)
        {
            levelProgressBar.FillAmount = fill;
        }
    }
}
