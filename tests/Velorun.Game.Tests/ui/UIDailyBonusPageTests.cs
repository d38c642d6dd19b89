/*
 * Checks the daily bonus page: how its tiles look, what a claim pays and stores, and on which
 * calendar day the next bonus falls due. BonusScene builds the page over the five prices that
 * UIScene configures, and tests either open it at a chosen day or let ShowIfDue decide from the
 * stored claim. A claim writes the day index and the UTC time to the preferences, and the next due
 * check reads them back. Days are counted from 0 in code, while the tiles read from 1.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class UIDailyBonusPageTests
{
    private sealed class BonusScene : UIScene
    {
        /// <summary>
        /// The base constructor sets the prices and the empty preferences before the page is built.
        /// </summary>
        public BonusScene() : base(coins: 1000) => Page = DailyBonusBuilder.Build();

        public UIDailyBonusPage Page { get; }

        public void Open(int day)
        {
            // The day is set before the page becomes active, so the frame that follows lays the
            // tiles out for it.
            Page.currDayIndx = day;
            Page.GameObject.SetActive(true);
            Frames(1);
        }
    }

    [Fact]
    public void Five_tiles_read_day_one_to_five_with_their_amounts_and_the_current_day_is_enlarged_and_announced()
    {
        using var scene = new BonusScene();
        scene.Open(0);
        var tiles = scene.Page.bonusObj;
        Assert.Equal(new[] { "Day1", "Day2", "Day3", "Day4", "Day5" }, tiles.Select(t => t.dayTextField!.Value));
        Assert.Equal(new[] { "100", "200", "300", "400", "500" }, tiles.Select(t => t.prizeTextField!.Value));
        Assert.Equal("CONGRATS!YOU EARNED DAILY BONUS OF 100", scene.Page.title!.Value);
        // The layout sets the z scale to 0, on the enlarged tile and the others alike; a claim
        // puts the claimed tile back to one on all three axes.
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), tiles[0].Transform.LocalScale);
        Assert.Same(scene.Page.bonusBgSp[1], tiles[0].bgImg!.Sprite);
        Assert.All(tiles.Skip(1), t => Assert.Equal(new Vector3(1f, 1f, 0f), t.Transform.LocalScale));
        Assert.All(tiles.Skip(1), t => Assert.Same(scene.Page.bonusBgSp[0], t.bgImg!.Sprite));
    }

    [Fact]
    public void Claiming_pays_the_day_tells_the_coin_labels_remembers_the_day_and_closes()
    {
        using var scene = new BonusScene();
        scene.Open(2);
        var refreshed = 0;
        void Count() => refreshed++;
        // The event is static, so the handler is removed even when the claim throws; otherwise it
        // would stay attached for later tests.
        PlayerDataPersistant.CoinsChanged += Count;
        try
        {
            scene.Page.DailyItemClicked();
        }
        finally
        {
            PlayerDataPersistant.CoinsChanged -= Count;
        }
        // Index 2 is the third tile: 1000 + 300.
        Assert.Equal(1300, UIScene.Record.Coins);
        Assert.Equal(1, refreshed);
        Assert.False(scene.Page.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, scene.Page.bonusObj[2].Transform.LocalScale);
        Assert.Equal(2, PlayerPrefs.GetInt(UIDailyBonusPage.LAST_DAY_KEY));
        // This test does not set the clock, so a second is allowed between the claim and this
        // reading.
        Assert.Equal(CalendarClock.UtcNow, LevelManager.GetUtcDate(UIDailyBonusPage.LAST_CLAIM_KEY), TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// With no claim stored the first tile is due. A claim the day before moves on one tile, and
    /// index 4 wraps to 0. A gap of two days starts over. A claim today, or one dated tomorrow,
    /// gives -1, meaning nothing is due.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 3, 4)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(-1, 2, -1)]
    public void The_bonus_is_due_once_a_day_moving_on_a_tile_each_day_in_a_row(int? daysSinceClaim, int lastDay, int due)
    {
        using var scene = new UIScene();
        var now = new DateTime(2026, 12, 23, 9, 30, 0, DateTimeKind.Local);
        if (daysSinceClaim is { } days)
        {
            // Five hours before 09:30 is 04:30, still the same local date, so the day count stays
            // as given. The time is stored as UTC while DueDay is passed local time.
            LevelManager.SetUtcDate(UIDailyBonusPage.LAST_CLAIM_KEY, now.AddDays(-days).AddHours(-5).ToUniversalTime());
            PlayerPrefs.SetInt(UIDailyBonusPage.LAST_DAY_KEY, lastDay);
        }
        Assert.Equal(due, UIDailyBonusPage.DueDay(now, 5));
    }

    [Fact]
    public void The_landing_screen_shows_the_page_only_when_the_bonus_is_due()
    {
        using var scene = new BonusScene();
        CalendarClock.Set(new DateTime(2027, 3, 14, 9, 0, 0, DateTimeKind.Local));
        LevelManager.SetUtcDate(UIDailyBonusPage.LAST_CLAIM_KEY, CalendarClock.UtcNow.AddDays(-1));
        PlayerPrefs.SetInt(UIDailyBonusPage.LAST_DAY_KEY, 0);
        Assert.True(scene.Page.ShowIfDue());
        scene.Frames(1);
        Assert.Equal(1, scene.Page.currDayIndx);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), scene.Page.bonusObj[1].Transform.LocalScale);

        // The claim stores the present time, so a second check on the same day must leave the page
        // closed.
        scene.Page.DailyItemClicked();
        Assert.False(scene.Page.ShowIfDue());
        Assert.False(scene.Page.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The date decides, not the hours passed. 23:58 plus 3 minutes is 00:01 the next day, so a
    /// bonus is due; 00:05 plus 23:50 is 23:55 the same day, so none is. Noon plus 12 hours lands
    /// on midnight exactly, which counts as the next day.
    /// </summary>
    [Theory]
    [InlineData(23, 58, 3, true)]
    [InlineData(0, 5, 23 * 60 + 50, false)]
    [InlineData(12, 0, 12 * 60, true)]
    public void A_bonus_claimed_on_one_day_is_due_again_on_the_next_calendar_day(int hour, int minute, int minutesLater, bool due)
    {
        using var scene = new BonusScene();
        CalendarClock.Set(new DateTime(2027, 3, 14, hour, minute, 0, DateTimeKind.Local));
        PlayerPrefs.SetInt(UIDailyBonusPage.LAST_DAY_KEY, 0);
        LevelManager.SetUtcDate(UIDailyBonusPage.LAST_CLAIM_KEY, CalendarClock.UtcNow.AddDays(-1));
        Assert.True(scene.Page.ShowIfDue());
        scene.Page.DailyItemClicked();

        CalendarClock.Advance(TimeSpan.FromMinutes(minutesLater));

        Assert.Equal(due, scene.Page.ShowIfDue());
        // The claim above was for index 1, so the next tile is 2; when nothing is due, the stored
        // index must still be 1.
        Assert.Equal(due ? 2 : 1, due ? scene.Page.currDayIndx : PlayerPrefs.GetInt(UIDailyBonusPage.LAST_DAY_KEY));
    }

    [Fact]
    public void Showing_the_landing_screen_opens_the_bonus_until_it_is_claimed()
    {
        using var scene = new BonusScene();
        var landing = new GameObject("LandingPage");
        // Kept inactive until the page is assigned, so the trigger does not start without one.
        landing.SetActive(false);
        landing.AddComponent<DailyBonusTrigger>().page = scene.Page;
        landing.SetActive(true);
        scene.Frames(1);
        Assert.True(scene.Page.GameObject.ActiveSelf);
        scene.Page.DailyItemClicked();

        // Hiding and showing again repeats the landing screen's check, now with a claim stored for
        // today.
        landing.SetActive(false);
        landing.SetActive(true);
        scene.Frames(1);
        Assert.False(scene.Page.GameObject.ActiveSelf);
        // 1000 plus the first tile's 100, paid once.
        Assert.Equal(1100, UIScene.Record.Coins);
    }
}
