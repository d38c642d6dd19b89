using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The results of a run: first the offer to continue for coins when the run allows it, then the five rows, the
/// score and the coin total counting up. Keeps the mode's best score, posts it, unlocks the run's achievements,
/// pays the total shown (the collected coins are one of its rows) and advances the level.
/// </summary>
public class GameOverPage : Behaviour
{
    public const int WRONG_LANE_ACHIEVEMENT_SECONDS = 30;
    public const int TIME_TRIAL_ACHIEVEMENT_METERS = 5000;
    public const int NOT_ENOUGH_COINS_POPUP = 1;

    public GameObject? saveMeBtn;
    public GameObject? saveMePanel;
    public GameObject? gameOverPanel;
    public Transform? gameOverItemsParent;
    public Text? totalCurrencyWonText;
    public GameOverItem[] gameOverItems = Array.Empty<GameOverItem>();
    public int totalCurrency;
    public int totalScore;
    public InGameUIPage? inGamePage;

    /// <summary>The run's score, counted up like the rows.</summary>
    public Text? scoreText;

    /// <summary>Shown when the score beats the mode's stored best.</summary>
    public GameObject? newBestObj;

    /// <summary>The last tallied score beat the mode's stored best.</summary>
    public bool IsNewBest { get; private set; }

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;

    /// <summary>Coins for one continue, from the configuration's prices.</summary>
    public static int SaveMeCost => Configurations.Instance.economy.continuePrice;

    /// <summary>
    /// Takes the rows in child order. ComputeProgress addresses them by array index while each row
    /// labels itself by sibling index, so the two agree only if no child without a GameOverItem
    /// stands before a row.
    /// </summary>
    protected override void Awake()
    {
        if (gameOverItemsParent is not null)
        {
            var items = new List<GameOverItem>();
            for (var i = 0; i < gameOverItemsParent.ChildCount; i++)
            {
                if (gameOverItemsParent.GetChild(i).GameObject.GetComponent<GameOverItem>() is { } item)
                {
                    items.Add(item);
                }
            }
            gameOverItems = items.ToArray();
        }
        if (!inGamePage.IsAlive())
        {
            inGamePage = GetComponentInParent<InGameUIPage>();
        }
    }

    protected override void OnEnable()
    {
        // A demonstration race is never tallied: the next one starts instead.
        if (AttractMode.IsRunning)
        {
            return;
        }
        var run = GamePlay.Instance;
        ShowGameOver(run is null || !run.canRessurect);
    }

    protected override void OnDisable()
    {
        // The offer pauses the master clock; without this, hiding the page from the offer would
        // leave the race frozen.
        var master = Master;
        if (master is not null && master.IsPaused)
        {
            master.Resume();
        }
    }

    public void ShowGameOver(bool endGame)
    {
        saveMePanel?.SetActive(!endGame);
        gameOverPanel?.SetActive(endGame);
        var master = Master;
        if (!endGame)
        {
            master?.Pause();
            return;
        }
        if (master is not null && master.IsPaused)
        {
            master.Resume();
        }
        // A run watched again was tallied when it was raced: its results show as they were.
        if (!Replays.ReplayWatch.IsWatching)
        {
            ComputeProgress();
            PlayerDataPersistant.Instance.SaveGameData();
        }
        // The results are final: the run's tape ends with them.
        Replays.RunTaping.RunEnds();
    }

    public void OnClickAgainstCoins()
    {
        if (!RaceTape.Decide(TapeEvent.Continue))
        {
            return;
        }
        var record = PlayerDataPersistant.Instance;
        var cost = SaveMeCost;
        if (!record.CanAfford(cost))
        {
            UIManager.Current?.ShowPopup(NOT_ENOUGH_COINS_POPUP, false);
            return;
        }
        record.BuyItem(cost);
        record.SaveGameData();
        inGamePage?.RessurectPlayer();
    }

    public void PlayAd()
    {
    }

    public void DontContinue()
    {
        if (!RaceTape.Decide(TapeEvent.DontContinue))
        {
            return;
        }
        ShowGameOver(true);
    }

    public void OnClickQuitRestart(bool quit)
    {
        var screens = UIManager.Current;
        if (quit)
        {
            screens?.QuitFromGame();
            return;
        }
        var master = Master;
        if (master is not null && master.IsPaused)
        {
            master.Resume();
        }
        SetActive(false);
        screens?.RestartFromGame();
    }

    public void SetActive(bool state) => GameObject.SetActive(state);

    public void ComputeProgress()
    {
        var page = inGamePage;
        var run = GamePlay.Instance;
        var mode = GameCore.Instance?.gameMode ?? GameMode.Single;
        page?.BankSignTimes();
        var d = page?.interfaceDistance ?? 0;
        var n = run?.nearMissCount ?? 0;
        var h = page?.timeHighSpeed ?? 0f;
        var w = page?.timeWrongLane ?? 0f;
        var c = run?.CoinsCollected ?? 0;

        Row(0)?.SetValue(d);
        Row(1)?.SetValue(n);
        Row(2)?.SetValue((int)h);
        Row(3)?.SetValue(c);
        Row(4)?.SetValue(mode == GameMode.Double, (int)w);

        var services = PlayGameCenterManager.Instance;
        if (mode == GameMode.Double && (int)w >= WRONG_LANE_ACHIEVEMENT_SECONDS)
        {
            services.UnlockAchievement(PlayGameCenterManager.achievement_30_sec_of_wrong_lane_driving, 100.0);
        }
        if (mode == GameMode.TimeTrial && d >= TIME_TRIAL_ACHIEVEMENT_METERS)
        {
            services.UnlockAchievement(PlayGameCenterManager.achievement_reach_5000_meters_in_time_trial, 100.0);
        }

        totalCurrency = 0;
        for (var i = 0; i < gameOverItems.Length; i++)
        {
            totalCurrency += gameOverItems[i].currency;
        }
        var wrongLane = mode == GameMode.Double ? w : 0f;
        totalScore = (int)MathF.Ceiling(h + ((float)d + n) + c + wrongLane);

        StopAllCoroutines();
        if (totalCurrencyWonText is not null)
        {
            totalCurrencyWonText.SetNumber(totalCurrency, "n0");
            if (GameObject.ActiveInHierarchy)
            {
                StartCoroutine(GameOverItem.CountUp(totalCurrencyWonText, 0, totalCurrency, "n0"));
            }
        }
        if (scoreText is not null)
        {
            scoreText.SetNumber(totalScore, "n0");
            if (GameObject.ActiveInHierarchy)
            {
                StartCoroutine(GameOverItem.CountUp(scoreText, 0, totalScore, "n0"));
            }
        }

        if (page is not null)
        {
            page.timeHighSpeed = 0f;
            page.timeWrongLane = 0f;
        }

        var record = PlayerDataPersistant.Instance;
        var m = (int)mode;
        IsNewBest = false;
        if (PlayGameCenterManager.LeaderboardOf(m) is { } board && m < record.GameModeScores.Length && record.GameModeScores[m] < totalScore)
        {
            IsNewBest = true;
            record.GameModeScores[m] = totalScore;
            services.PostToLeaderboard(totalScore, board);
        }
        newBestObj?.SetActive(IsNewBest);
        // What the screen shows is what is paid: every row's coins, the collected ones among them.
        record.Coins += totalCurrency;
        if (mode != GameMode.FreeRide)
        {
            record.LevelProgress += GameRandom.Range(0.001f, 0.005f) * d;
        }
    }

    /// <summary>
    /// Gives null past the last row, so a page with fewer rows skips the missing ones.
    /// </summary>
    private GameOverItem? Row(int id) => id < gameOverItems.Length ? gameOverItems[id] : null;
}
