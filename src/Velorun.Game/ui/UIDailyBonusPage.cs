using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The daily bonus: a row of day tiles with their coin amounts, the current day enlarged and announced, paid when
/// claimed. The landing screen calls <see cref="ShowIfDue()"/>: the page shows at most once a calendar day, each
/// consecutive day moves one tile on, and a missed day (or the end of the row) starts again at the first tile.
/// </summary>
public class UIDailyBonusPage : Behaviour
{
    /// <summary>Universal time of the last claim, through the level manager's date helpers.</summary>
    public const string LAST_CLAIM_KEY = "DAILY_BONUS_DATE";

    /// <summary>Tile index of the last claim.</summary>
    public const string LAST_DAY_KEY = "DAILY_BONUS_DAY";

    public const string TITLE_FORMAT = "CONGRATS!YOU EARNED DAILY BONUS OF {0}";

    public GameObject? bonusItemParent;
    public Text? title;
    public Sprite?[] dailyBonusIcons = Array.Empty<Sprite?>();
    public Sprite?[] bonusBgSp = new Sprite?[2];
    public DailyBonusItem[] bonusObj = Array.Empty<DailyBonusItem>();
    public int currDayIndx;

    protected override void Awake()
    {
        if (bonusItemParent.IsAlive())
        {
            bonusObj = bonusItemParent!.GetComponentsInChildren<DailyBonusItem>(true);
        }
        var prices = Configurations.Instance.dailyRewardPrices;
        for (var i = 0; i < bonusObj.Length; i++)
        {
            var icon = i < dailyBonusIcons.Length ? dailyBonusIcons[i] : null;
            var price = i < prices.Length ? prices[i] : 0;
            bonusObj[i].SetValues("Day" + (i + 1).ToString(CultureInfo.InvariantCulture), price.ToString(CultureInfo.InvariantCulture), icon);
        }
    }

    protected override void OnEnable() => HighlightCurrentBonus();

    /// <summary>The tile due on <paramref name="now"/> (local time), or −1 when today's bonus was claimed already.</summary>
    public static int DueDay(DateTime now, int tileCount)
    {
        var last = LevelManager.GetUtcDate(LAST_CLAIM_KEY);
        if (last.Ticks == 0L)
        {
            return 0;
        }
        var days = (now.Date - last.ToLocalTime().Date).Days;
        if (days <= 0)
        {
            return -1;
        }
        var next = PlayerPrefs.GetInt(LAST_DAY_KEY, 0) + 1;
        return days == 1 && next < tileCount ? next : 0;
    }

    /// <summary>Shows the page with today's tile when today's bonus is still to be claimed; true when shown.</summary>
    public bool ShowIfDue() => ShowIfDue(CalendarClock.Now);

    public bool ShowIfDue(DateTime now)
    {
        // The tiles are collected when the page is first switched on, which may not have happened yet.
        var tiles = bonusObj.Length > 0 || !bonusItemParent.IsAlive() ? bonusObj.Length : bonusItemParent!.GetComponentsInChildren<DailyBonusItem>(true).Length;
        var day = DueDay(now, Math.Max(1, tiles));
        if (day < 0)
        {
            return false;
        }
        currDayIndx = day;
        if (GameObject.ActiveSelf)
        {
            HighlightCurrentBonus();
        }
        GameObject.SetActive(true);
        return true;
    }

    public void HighlightCurrentBonus()
    {
        if (title.IsAlive())
        {
            title!.Value = string.Format(CultureInfo.InvariantCulture, TITLE_FORMAT, CurrentPrice());
        }
        for (var i = 0; i < bonusObj.Length; i++)
        {
            if (bonusObj[i].IsAlive())
            {
                if (bonusObj[i].bgImg.IsAlive())
                {
                    bonusObj[i].bgImg!.Sprite = bonusBgSp.Length > 0 ? bonusBgSp[0] : null;
                }
                bonusObj[i].Transform.LocalScale = new Vector3(1f, 1f, 0f);
            }
        }
        if (currDayIndx >= 0 && currDayIndx < bonusObj.Length && bonusObj[currDayIndx].IsAlive())
        {
            bonusObj[currDayIndx].HighlightPrizeDay(bonusBgSp.Length > 1 ? bonusBgSp[1] : null);
        }
    }

    /// <summary>The claim button: pays today's amount, remembers the day and closes the page.</summary>
    public void DailyItemClicked()
    {
        PlayerDataPersistant.Instance.Coins += CurrentPrice();
        LevelManager.SetUtcDate(LAST_CLAIM_KEY, CalendarClock.UtcNow);
        PlayerPrefs.SetInt(LAST_DAY_KEY, currDayIndx);
        PlayerDataPersistant.Instance.SaveGameData();
        if (currDayIndx >= 0 && currDayIndx < bonusObj.Length && bonusObj[currDayIndx].IsAlive())
        {
            bonusObj[currDayIndx].Transform.LocalScale = Vector3.One;
        }
        GameObject.SetActive(false);
    }

    private int CurrentPrice()
    {
        var prices = Configurations.Instance.dailyRewardPrices;
        return currDayIndx >= 0 && currDayIndx < prices.Length ? prices[currDayIndx] : 0;
    }
}
