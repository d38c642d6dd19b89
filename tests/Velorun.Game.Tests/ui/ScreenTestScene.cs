/*
 * Sets up a race scene with the front end on top, so tests can drive screens, popups and results
 * without the real garage, maps or online services. The constructor stores preferences, creates
 * the race, puts the recording services client in, then builds the UI under an inactive root and
 * activates it once the UIManager has all its references. Tests start a race with StartRace, send
 * keys through Press and read the components or the fakes. The fakes at the end answer calls at
 * once and keep what a test needs to check.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Race;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

/// <summary>
/// The race test scene with the front end's components on bare objects: the screen manager, the landing and
/// wheel objects, stand-ins for the garage and the maps, the popup panel, and the in-race display with its signs,
/// control widgets and the results page with five rows. Preferences are in memory and the record starts afresh.
/// </summary>
public sealed class ScreenTestScene : IDisposable
{
    /// <summary>
    /// A null storedInputMode leaves the preference unset, which is the state of a first start; a
    /// number is stored before any component can read it.
    /// </summary>
    public ScreenTestScene(GameMode mode = GameMode.Single, int? storedInputMode = null)
    {
        // Memory storage is chosen before the first write, so the stored input mode goes there and
        // not into the real preferences.
        PlayerPrefs.UseMemory();
        if (storedInputMode is { } stored)
        {
            PlayerPrefs.SetInt(UIManager.INPUT_MODE, stored);
        }
        // The race scene starts from reset statics, a fresh services client among them: this scene's goes in after it.
        Race = new RaceTestScene(mode, Input);
        GameServices.Client = Services;

        var root = new GameObject("UI");
        // Keeps the components from running while their fields are still being filled in. The root
        // is activated after the UIManager is wired.
        root.SetActive(false);
        Landing = Child("Landing", root);
        Spin = Child("Spin", root);
        TopBar = Child("TopBar", root);

        var pageObject = Child("InGame", root);
        // Hidden by its own flag, so activating the root does not show the in-race page; StartRace
        // does that through the UIManager.
        pageObject.SetActive(false);
        Page = pageObject.AddComponent<InGameUIPage>();
        Page.coinsText = Label("Coins", pageObject);
        Page.speedText = Label("Speed", pageObject);
        Page.meterText = Label("Meters", pageObject);
        Page.timeText = Label("Time", pageObject);
        // Page must be assigned before these calls, because Sign hands it to the timer. The flag
        // tells the two signs apart: true for high speed, false for wrong lane.
        Page.highSpeedObj = Sign("HighSpeed", pageObject, true);
        Page.wrongLaneObj = Sign("WrongLane", pageObject, false);
        Page.quitSureObj = Child("QuitSure", pageObject);
        Page.quitBtn = Child("Quit", pageObject);
        var pause = Child("Pause", pageObject);
        pause.AddComponent<Image>();
        Page.pauseButton = pause.AddComponent<Button>();
        // The widgets are found by position: tilt first, then buttons, then automatic buttons.
        Page.inputModeUI = new[] { Child("Tilt", pageObject), Child("Buttons", pageObject), Child("AutoButtons", pageObject) };

        var resultsObject = Child("Results", pageObject);
        resultsObject.SetActive(false);
        Results = resultsObject.AddComponent<GameOverPage>();
        Results.saveMePanel = Child("SaveMe", resultsObject);
        Results.gameOverPanel = Child("GameOver", resultsObject);
        Results.totalCurrencyWonText = Label("Total", resultsObject);
        Results.scoreText = Label("Score", resultsObject);
        Results.newBestObj = Child("NewBest", resultsObject);
        var rows = Child("Rows", Results.gameOverPanel);
        // The results page gets just the parent of the rows, while Rows keeps the same objects in
        // creation order for the tests. Rows[0] is therefore the first child.
        Results.gameOverItemsParent = rows.Transform;
        Rows = new GameOverItem[5];
        for (var i = 0; i < Rows.Length; i++)
        {
            var rowObject = Child("Row" + i, rows);
            var row = rowObject.AddComponent<GameOverItem>();
            row.titleItem = Label("Title", rowObject);
            row.ItemCountText = Label("Count", rowObject);
            row.currencyCountText = Label("Coins", rowObject);
            Rows[i] = row;
        }
        Page.gameOverPage = Results;

        var popupsObject = Child("Popups", root);
        popupsObject.SetActive(false);
        Popups = popupsObject.AddComponent<PopupsMan>();
        // Popups are opened by index, so the order counts: Options is 0, NoCoins 1 and Upgrade 3.
        // The Unused entry holds place 2, and without it Upgrade would move down.
        Popups.popups = new[] { Child("Options", popupsObject), Child("NoCoins", popupsObject), Child("Unused", popupsObject), Child("Upgrade", popupsObject) };
        Popups.gamePauseBtns = Child("PauseButtons", popupsObject);

        var initializerObject = Child("Initializer", root);
        initializerObject.SetActive(false);
        Initializer = initializerObject.AddComponent<GameInitializer>();

        var screensObject = Child("Screens", root);
        Screens = screensObject.AddComponent<UIManager>();
        Screens.topBar = TopBar;
        Screens.landingPage = Landing;
        Screens.spinUIMan = Spin;
        // The garage and the maps are fakes passed through their interfaces, so a test can see
        // what the UIManager asked of them without building those menus.
        Screens.garagePage = Garage;
        Screens.morePanels = MorePanels;
        Screens.inGamePage = Page;
        Screens.popupsMan = Popups;
        Screens.gameInitializer = Initializer;
        Screens.coinCountText = new[] { Label("CoinCount", TopBar) };
        // One frame after activation lets the components finish their first update, so a test
        // begins with a settled screen.
        root.SetActive(true);
        Race.Frames(1);
    }

    public ScriptedInput Input { get; } = new();
    public FakeGameServices Services { get; } = new();
    public RaceTestScene Race { get; }
    public UIManager Screens { get; }
    public InGameUIPage Page { get; }
    public GameOverPage Results { get; }
    public GameOverItem[] Rows { get; }
    public PopupsMan Popups { get; }
    public GameInitializer Initializer { get; }
    public GameObject Landing { get; }
    public GameObject Spin { get; }
    public GameObject TopBar { get; }
    public FakeGaragePage Garage { get; } = new();
    public FakeMorePanels MorePanels { get; } = new();

    public GamePlay Run => Race.Run;

    public static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    /// <summary>Starts a race with the in-race display showing, as the pre-run screen's play action does.</summary>
    public void StartRace()
    {
        // The display is shown before the race begins, so it is already active when the first race
        // frame runs.
        Screens.ShowPage(UIScreens.PlayModeScreen);
        Race.StartRace();
    }

    /// <summary>Holds a key for two frames, then lets it go for one.</summary>
    public void Press(KeyCode key)
    {
        Input.Press(key);
        Race.Frames(2);
        Input.Release(key);
        Race.Frames(1);
    }

    /// <summary>
    /// The race is taken down before the statics its objects may use are reset. Preferences stay in
    /// memory for whatever runs next.
    /// </summary>
    public void Dispose()
    {
        Race.Dispose();
        GameStatics.ResetStaticsForTests();
        PlayerPrefs.UseMemory();
    }

    private static GameObject Child(string name, GameObject parent) => GameObject.CreateUI(name, parent.Transform);

    private static Text Label(string name, GameObject parent) => Child(name, parent).AddComponent<Text>();

    /// <summary>
    /// The sign is switched off before the timer is added, so the timer does not start until the
    /// page shows the sign, by which time its fields are set.
    /// </summary>
    private GameObject Sign(string name, GameObject parent, bool highSpeed)
    {
        var sign = Child(name, parent);
        sign.SetActive(false);
        var timer = sign.AddComponent<MiniTimer>();
        timer.highSpeed = highSpeed;
        timer.page = Page;
        timer.timerText = Label("Timer", sign);
        return sign;
    }
}

public sealed class FakeGaragePage : IGaragePage
{
    /// <summary>
    /// Holds the latest call alone; null means the page was not called yet.
    /// </summary>
    public (bool Ui, bool State)? Last;

    public void SetActive(bool ui, bool state) => Last = (ui, state);
}

/// <summary>
/// Counts the hide calls and lists the MultiMode arguments in order. A refund request leaves no
/// trace here.
/// </summary>
public sealed class FakeMorePanels : IMorePanels
{
    public int Hidden;
    public readonly List<bool> MultiModes = new();

    public void HideAllMorePanels() => Hidden++;

    public void MultiMode(bool start) => MultiModes.Add(start);

    public void RefundUnracedBet()
    {
    }
}

/// <summary>Game services whose sign-in answers only when the test says so; reports are recorded.</summary>
public sealed class FakeGameServices : IGameServicesClient
{
    /// <summary>
    /// Set this before SignIn is called, since it decides the answer at that moment.
    /// </summary>
    public bool SignInWorks = true;
    public readonly List<(string Id, double Progress)> Progress = new();
    public readonly List<(string Board, long Score)> Scores = new();

    public bool IsSignedIn { get; private set; }
    public string PlayerName => "Tester";
    public IReadOnlyList<AchievementProgress> Achievements => Array.Empty<AchievementProgress>();

    public event Action<GameServicesView, string?>? ViewRequested;

    /// <summary>
    /// Answers within the call itself, with no frame in between. IsSignedIn is updated before the
    /// callback, so the callback reads the new state; a failed attempt also clears an earlier
    /// sign-in.
    /// </summary>
    public void SignIn(Action<bool>? completed)
    {
        IsSignedIn = SignInWorks;
        completed?.Invoke(SignInWorks);
    }

    /// <summary>
    /// Records the report whether or not the player is signed in, and reports success every time.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool>? completed)
    {
        Progress.Add((achievementId, progress));
        completed?.Invoke(true);
    }

    /// <summary>
    /// The stored pair has the board first and the score second, the reverse of the parameters.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? completed)
    {
        Scores.Add((leaderboardId, score));
        completed?.Invoke(true);
    }

    public IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId) => Array.Empty<LeaderboardEntry>();

    /// <summary>
    /// Raises the event in place of opening a window, and does nothing if no one listens.
    /// Achievements have no board, hence the null.
    /// </summary>
    public void ShowAchievementsUI() => ViewRequested?.Invoke(GameServicesView.Achievements, null);

    public void ShowLeaderboardUI(string? leaderboardId) => ViewRequested?.Invoke(GameServicesView.Leaderboard, leaderboardId);
}
