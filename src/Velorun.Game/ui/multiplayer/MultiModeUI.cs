/*
 * Runs one bet race from search to payout, split into two passes by gameOverMulti when the canvas
 * is enabled. With the flag clear, NewMatch resets the canvas, OnClickMatchRandom starts the
 * search, and PostSearch invents the rival, takes the stake and starts CountUp, whose end calls
 * CreateMulCar. The race side reaches this object through RaceHooks.Multiplayer, calling
 * ActivateRival and later SetReachedTimes. With the flag set, ShowResults compares the stored
 * times and pays out. The passes share dummyPreview, the rival's car, and betHeld, the stake that
 * can still be refunded.
 */
using System.Collections;
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The multiplayer canvas. It pretends to search for an online opponent, invents one with a randomly painted copy
/// of a garage car, takes the bet, counts the pot up and starts the race; after the finish it shows both times,
/// marks the winner and pays the pot to the player on a win (a tie goes to the player).
/// </summary>
public class MultiModeUI : Behaviour, IRaceMultiplayer
{
    /// <summary>
    /// The name CoinAnimator.SetInteger compares against; it ignores a value sent under any other
    /// name.
    /// </summary>
    public const string WON_STR = "won";
    public const float COUNT_TIME = 1f;
    public const int RIM_CHOICES = 4;
    public const int CLR_CHOICES = 15;
    public const int STICKER_CHOICES = 17;
    /// <summary>
    /// Levels either way: a player at 50 meets 47 to 53. At level 2 a draw of -3 gives -1, which is
    /// raised to 1.
    /// </summary>
    public const int OPPONENT_LEVEL_SPREAD = 3;
    public const string UNKNOWN_REGION = "International";
    public const string RESULT_MESSAGE = "Multiplayer race: player {0:0.00} s, rival {1:0.00} s, won by the {2}";

    /// <summary>
    /// Index into the configured bets. Stake, world, distance and payout are all looked up through
    /// it, so it must not change between the stake being taken and the result being shown.
    /// </summary>
    public static int multGameMode;

    public Text? betCostText;

    /// <summary>The pill that holds the pot, shown once there is a pot to count.</summary>
    public GameObject? potPill;
    public UIPlayerInfoMul? player1;
    public UIPlayerInfoMul? player2;
    public GameObject? featureUnderDev;
    public GameObject? myCam;
    public GameObject? chooseScreen;
    public GameObject? backBtn;
    public GameObject? vsIcon;
    public CoinAnimator? _animP1Coins;
    public CoinAnimator? _animP2Coins;
    public SearchPlayer? searchScreen;
    public Transform? player2Transform;
    /// <summary>
    /// Card backgrounds by result: 0 for the loser, 1 for the winner. SetCard indexes it without a
    /// length check, so it needs both entries.
    /// </summary>
    public Sprite?[] bgWinLooseInfo = new Sprite?[2];
    /// <summary>
    /// Chooses what OnEnable does, and whether CountUp ends by starting a race. This class only
    /// reads it, so the caller must set it before enabling the canvas.
    /// </summary>
    public bool gameOverMulti;
    public string[] randomPlayerName = Array.Empty<string>();
    public string[] randomCountryName =
    {
        "China", "Denmark", "Netherlands", "Yogosalava", "Britian", "United States", "India", "Iran", "Russia", "Iraq",
        "Pakistan", "Saudi Arabia", "UAE", "Turkey", "Kambodia", "Maldeves", "Moroco", "Canada", "Isreal", "North Korea",
    };
    /// <summary>
    /// The initial value gives way to a fresh draw in NewMatch before each search.
    /// </summary>
    public float searh_delay = 1.5f;
    /// <summary>
    /// The rival's painted car. DressOpponentCar makes it, ActivateRival hands it to the spawner,
    /// ResetPlayer2OnGameOver brings it back for the results, and NewMatch destroys it.
    /// </summary>
    public GameObject? dummyPreview;
    public UIGaragePage? garagePage;
    public MorePanels? morePanels;

    private RivalCar? rival;
    /// <summary>
    /// The stake already taken for a race that has not begun; 0 when there is nothing to give back.
    /// </summary>
    private int betHeld;
    private bool playerWon;
    private int shownPot;

    /// <summary>The chosen bet of the configuration.</summary>
    public WorldBetInfo Bet
    {
        get
        {
            var bets = Configurations.Instance.bets;
            // With no bets, or an index outside the array, the result is the type's default value
            // instead of an exception.
            return bets is not null && multGameMode >= 0 && multGameMode < bets.Length ? bets[multGameMode] : default;
        }
    }

    public Configurations.WorldInfo? selectedWorldInfo
    {
        get
        {
            var worlds = Configurations.Instance.worldInfo;
            var id = Bet.worldId;
            // Null when the bet's world is not in the list; CommonTail then writes an empty world
            // name.
            return id >= 0 && id < worlds.Count ? worlds[id] : null;
        }
    }

    /// <summary>The pot the label shows now.</summary>
    public int Pot => shownPot;

    /// <summary>Whether the player won the last settled race.</summary>
    public bool PlayerWon => playerWon;

    public float PlayerTime => player1.IsAlive() ? player1.timeReached : 0f;

    public float RivalTime => player2.IsAlive() ? player2.timeReached : 0f;

    public float BetDistance => Bet.distance;

    /// <summary>
    /// A car that is no longer alive is reported as null, so callers holding only the interface
    /// need just a null check.
    /// </summary>
    public IRaceRival? Rival => rival.IsAlive() ? rival : null;

    protected override void Awake() => RaceHooks.Multiplayer = this;

    protected override void OnEnable()
    {
        if (gameOverMulti)
        {
            ShowResults();
        }
        else
        {
            NewMatch();
        }
        CommonTail();
    }

    protected override void Start()
    {
        if (player1.IsAlive() && player1.pCountryText.IsAlive())
        {
            player1.pCountryText.Value = RegionName();
        }
    }

    protected override void OnDisable()
    {
        if (myCam.IsAlive())
        {
            myCam.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // Another canvas may have registered itself in Awake meanwhile; only the current holder
        // may clear the hook.
        if (ReferenceEquals(RaceHooks.Multiplayer, this))
        {
            RaceHooks.Multiplayer = null;
        }
    }

    public void OnClickMatchRandom()
    {
        MenuHooks.Click();
        if (chooseScreen.IsAlive())
        {
            chooseScreen.SetActive(false);
        }
        // The rival found is part of the race: the run's seed is set from here.
        Replays.RunTaping.SeedNextRun();
        StartCoroutine(WaitForSearch());
    }

    public void CancelSearch()
    {
        // Stopping the pending WaitForSearch keeps PostSearch from running, so a search cancelled
        // in time costs no coins.
        StopAllCoroutines();
        searchScreen?.SetActive(false);
        player2?.SetActive(false);
        if (chooseScreen.IsAlive())
        {
            chooseScreen.SetActive(true);
        }
    }

    public void OnClickBack()
    {
        MenuHooks.Click();
        morePanels?.MultiMap();
        CancelSearch();
    }

    /// <summary>
    /// The numbers are the "won" values of CoinAnimator: -1 flies coins to the pot, 1 flies them to
    /// the card. A number is ignored when its side is off.
    /// </summary>
    public void SetCoinAnim(bool firstOn, bool secondOn, int first, int second)
    {
        SetCoin(_animP1Coins, firstOn, first);
        SetCoin(_animP2Coins, secondOn, second);
    }

    /// <summary>The opponent's car comes back from the road to its place before the canvas camera.</summary>
    public void ResetPlayer2OnGameOver()
    {
        if (!dummyPreview.IsAlive() || !myCam.IsAlive())
        {
            return;
        }
        var t = dummyPreview.Transform;
        // Reparent first: the rotation and position written below are local, so they only mean the
        // right place under the camera.
        t.SetParent(myCam.Transform, false);
        if (player2Transform.IsAlive())
        {
            t.LocalRotation = player2Transform.LocalRotation;
            t.LocalPosition = player2Transform.LocalPosition;
        }
        t.LocalScale = System.Numerics.Vector3.One;
        dummyPreview.SetActive(true);
    }

    public void SetActive(bool v) => GameObject.SetActive(v);

    /// <summary>
    /// Gives the bet back when the player leaves the pre-race screen: the bet is for a race, and that race never began.
    /// Once the race has started the bet stays in the pot.
    /// </summary>
    public void RefundUnracedBet()
    {
        if (betHeld <= 0)
        {
            return;
        }
        PlayerDataPersistant.Instance.Coins += betHeld;
        PlayerDataPersistant.Instance.SaveGameData();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Multiplayer bet of {0} refunded: the race never began", betHeld));
        // Clearing the amount makes a second call do nothing. With a stake of 500, the first call
        // adds 500 and the next returns at the check above.
        betHeld = 0;
    }

    public void ActivateRival()
    {
        // From here RefundUnracedBet has nothing to return. This happens even if no rival car can
        // be activated below.
        betHeld = 0;
        if (dummyPreview.IsAlive() && RaceHooks.Spawner is SpawnManager spawner)
        {
            rival = spawner.ActivateMulCar(dummyPreview, player2.IsAlive() && player2.playerImg.IsAlive() ? player2.playerImg.Sprite : null);
        }
    }

    /// <summary>
    /// The cards are the only store for the times, and ShowResults reads them back through
    /// PlayerTime and RivalTime, so call this before the canvas is enabled for the results.
    /// </summary>
    public void SetReachedTimes(float p1, float p2)
    {
        if (player1.IsAlive())
        {
            player1.timeReached = p1;
        }
        if (player2.IsAlive())
        {
            player2.timeReached = p2;
        }
    }

    /// <summary>Starts the multiplayer run on the bet's world.</summary>
    public void CreateMulCar()
    {
        if (GameCore.Instance is { } core)
        {
            core.CurrentWorld = Bet.worldId;
        }
        garagePage?.SetActive(false, false);
        MenuHooks.Screens?.SetTrafficDirection((int)GameMode.Multi);
    }

    private void NewMatch()
    {
        searh_delay = GameRandom.Range(2f, 4f);
        if (dummyPreview.IsAlive())
        {
            Destroy(dummyPreview);
        }
        // Both references are dropped at once, so if the next search dresses no car, ActivateRival
        // finds none instead of the previous rival's.
        dummyPreview = null;
        rival = null;
        if (betCostText.IsAlive())
        {
            betCostText.Value = "";
        }
        // No pot until the opponent is found: the empty pill stays hidden.
        SetShown(potPill, false);
        SetCoinAnim(false, false, 0, 0);
        player2?.SetActive(false);
        if (chooseScreen.IsAlive())
        {
            chooseScreen.SetActive(true);
        }
        player1?.Refresh();
        ShowWinnerScreens(false);
    }

    private void ShowResults()
    {
        ResetPlayer2OnGameOver();
        player2?.SetActive(true);
        playerWon = PlayerTime <= RivalTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, RESULT_MESSAGE, PlayerTime, RivalTime, playerWon ? "player" : "rival"));
        ShowWinnerScreens(true);
        SetCard(player1, playerWon);
        SetCard(player2, !playerWon);
        if (chooseScreen.IsAlive())
        {
            chooseScreen.SetActive(false);
        }
        // Only the winner's coins are switched on, and 1 sends them from the pot to that card.
        SetCoinAnim(playerWon, !playerWon, 1, 1);
        // The pot is the player's stake plus an equal one for the rival. A stake of 500 was
        // deducted earlier, so a win adds 1000, a net gain of 500; a loss changes nothing more.
        var pot = 2 * Bet.betPrice;
        // This only animates the label down to zero; the coins are credited right below without
        // waiting for it.
        StartCoroutine(CountUp(pot, 0));
        if (playerWon)
        {
            PlayerDataPersistant.Instance.Coins += pot;
            PlayerDataPersistant.Instance.SaveGameData();
        }
    }

    /// <summary>
    /// Runs after either branch of OnEnable. It switches on the canvas camera, which OnDisable
    /// switches off again.
    /// </summary>
    private void CommonTail()
    {
        SetShown(backBtn, true);
        SetShown(vsIcon, false);
        SetShown(featureUnderDev, false);
        SetShown(myCam, true);
        if (player1.IsAlive() && player1.pLevelText.IsAlive())
        {
            player1.pLevelText.Value = PlayerDataPersistant.Instance.Level.ToString(CultureInfo.InvariantCulture);
        }
        var world = selectedWorldInfo?.worldName ?? "";
        if (player1.IsAlive() && player1.worldText.IsAlive())
        {
            player1.worldText.Value = world;
        }
        if (player2.IsAlive() && player2.worldText.IsAlive())
        {
            player2.worldText.Value = world;
        }
    }

    private IEnumerator WaitForSearch()
    {
        searchScreen?.SetActive(true);
        yield return new WaitForSeconds(searh_delay);
        PostSearch();
    }

    private void PostSearch()
    {
        searchScreen?.SetActive(false);
        player2?.SetActive(true);
        SetCoinAnim(true, true, -1, -1);
        // The stake is about to be taken, so the way back through this button closes here.
        SetShown(backBtn, false);
        SetShown(vsIcon, true);
        player2?.Dummy();

        var previews = garagePage.IsAlive() && garagePage.carCustomize.IsAlive() ? garagePage.carCustomize.carPreviews : Array.Empty<CarPreview>();
        // The draw covers the player's cars, whose count may differ from that of the previews,
        // hence the bounds check before dressing.
        var carCount = garagePage.IsAlive() ? garagePage.PlayerCars.Length : previews.Length;
        var car = carCount > 0 ? GameRandom.Range(0, carCount) : 0;
        // The order of these draws matters: adding, removing or swapping one changes which
        // opponent a given seed produces.
        var rim = GameRandom.Range(0, RIM_CHOICES);
        var clr = GameRandom.Range(0, CLR_CHOICES);
        var sticker = GameRandom.Range(0, STICKER_CHOICES);
        InventOpponent();
        if (car < previews.Length && myCam.IsAlive())
        {
            DressOpponentCar(previews[car], clr, rim, sticker);
        }

        var bet = Bet.betPrice;
        PlayerDataPersistant.Instance.Coins -= bet;
        // Remembered so that RefundUnracedBet returns exactly what was taken, whatever bet is
        // selected by then.
        betHeld = bet;
        PlayerDataPersistant.Instance.SaveGameData();
        StartCoroutine(CountUp(0, 2 * bet));
    }

    private void InventOpponent()
    {
        if (!player2.IsAlive())
        {
            return;
        }
        if (player2.playerImg.IsAlive() && searchScreen.IsAlive())
        {
            player2.playerImg.Sprite = searchScreen.RandomDummyAvatar;
        }
        // A missing label or an empty list skips the draw too, and the card keeps the text it had.
        if (player2.pCountryText.IsAlive() && randomCountryName.Length > 0)
        {
            player2.pCountryText.Value = randomCountryName[GameRandom.Range(0, randomCountryName.Length)];
        }
        if (player2.pNameText.IsAlive() && randomPlayerName.Length > 0)
        {
            player2.pNameText.Value = randomPlayerName[GameRandom.Range(0, randomPlayerName.Length)];
        }
        if (player2.pLevelText.IsAlive())
        {
            player2.pLevelText.Value = OpponentLevel(PlayerDataPersistant.Instance.Level).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>An opponent of about the player's own level: up to <see cref="OPPONENT_LEVEL_SPREAD"/> either side, within 1 to 99.</summary>
    public static int OpponentLevel(int playerLevel) =>
        Math.Clamp(playerLevel + GameRandom.Range(-OPPONENT_LEVEL_SPREAD, OPPONENT_LEVEL_SPREAD + 1), 1, 99);

    private void DressOpponentCar(CarPreview source, int clr, int rim, int sticker)
    {
        // The source must be fully built before it is cloned, because the copy is what gets
        // painted and raced.
        source.CompleteBuild();
        var copy = Instantiate(source.GameObject, myCam!.Transform);
        copy.SetActive(true);
        var preview = copy.GetComponent<CarPreview>()!;
        preview.UpdateColor(clr);
        preview.CurrRim = rim;
        preview.CurrSticker = sticker;
        // Stripping comes after the rim and sticker are chosen, since it is told which ones to
        // work from.
        preview.RemoveUselessStuff(rim, sticker);
        // The component goes last, once every call on it is done; the car object itself stays and
        // becomes dummyPreview.
        DestroyImmediate(preview);
        dummyPreview = copy;
        if (player2Transform.IsAlive())
        {
            copy.Transform.LocalRotation = player2Transform.LocalRotation;
            copy.Transform.LocalPosition = player2Transform.LocalPosition;
        }
    }

    /// <summary>Counts the pot label from <paramref name="from"/> to <paramref name="to"/> over one second.</summary>
    private IEnumerator CountUp(int from, int to)
    {
        shownPot = from;
        SetShown(potPill, true);
        betCostText?.SetNumber(from, "n0");
        var elapsed = 0f;
        // The starting number stays up for one frame before time is counted.
        yield return null;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (elapsed >= COUNT_TIME)
            {
                break;
            }
            // Linear in time and cut to a whole number. At 0.25 s, 0 to 1000 shows 250 and 1000 to
            // 0 shows 750. The break above keeps the fraction below 1, so the exact end value is
            // written after the loop.
            shownPot = (int)(from + (to - from) * (elapsed / COUNT_TIME));
            betCostText?.SetNumber(shownPot, "n0");
            yield return null;
        }
        shownPot = to;
        betCostText?.SetNumber(to, "n0");
        // Before a race, the end of the count is what starts it; on the results screen the count
        // just stops.
        if (!gameOverMulti)
        {
            CreateMulCar();
        }
    }

    private void ShowWinnerScreens(bool shown)
    {
        SetShown(player1.IsAlive() && player1.winnerScreen.IsAlive() ? player1.winnerScreen.GameObject : null, shown);
        SetShown(player2.IsAlive() && player2.winnerScreen.IsAlive() ? player2.winnerScreen.GameObject : null, shown);
        // Hiding clears both winner marks as well. Showing leaves them alone, because SetCard
        // decides them card by card.
        if (!shown)
        {
            SetShown(player1.IsAlive() ? player1.winnderObj : null, false);
            SetShown(player2.IsAlive() ? player2.winnderObj : null, false);
        }
    }

    private void SetCard(UIPlayerInfoMul? card, bool winner)
    {
        if (!card.IsAlive())
        {
            return;
        }
        if (card.winnerScreen.IsAlive())
        {
            card.winnerScreen.Sprite = bgWinLooseInfo[winner ? 1 : 0];
        }
        SetShown(card.winnderObj, winner);
    }

    private static void SetCoin(CoinAnimator? anim, bool on, int value)
    {
        if (!anim.IsAlive())
        {
            return;
        }
        // The number is sent only to an animator that is on, and sending it restarts the coins'
        // flight from the beginning.
        anim.GameObject.SetActive(on);
        if (on)
        {
            anim.SetInteger(WON_STR, value);
        }
    }

    private static void SetShown(GameObject? obj, bool shown)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(shown);
        }
    }

    private static string RegionName()
    {
        var region = RegionInfo.CurrentRegion;
        // "IV" is the code .NET gives the invariant region, which names no real country.
        if (region.TwoLetterISORegionName != "IV")
        {
            return region.DisplayName;
        }
        // Without culture data the region comes from the locale setting, e.g. "en_GB.UTF-8".
        var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
        var underscore = lang.IndexOf('_');
        // For "en_GB.UTF-8" the underscore is at 2, so the two characters from 3 give "GB", a code
        // and not a full name. "C" has no underscore and "en_" is too short, so both give
        // UNKNOWN_REGION.
        return underscore >= 0 && lang.Length >= underscore + 3 ? lang.Substring(underscore + 1, 2) : UNKNOWN_REGION;
    }
}
