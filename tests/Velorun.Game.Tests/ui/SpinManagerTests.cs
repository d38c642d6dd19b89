/*
 * Runs the prize wheel in a headless scene and checks its tickets, prizes, sounds and labels.
 * WheelScene builds the wheel with a fixed clock, a stored grant time and recording menu hooks,
 * then steps one frame so the tests start from an opened wheel. A test calls a click handler or a
 * lower-level method, steps frames where time matters (60 to the second), and reads the result
 * from the progress record, the preferences or the recorded pages. Those three are static state,
 * so a scene must be disposed before the next one is made.
 */
using System.Globalization;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class SpinManagerTests
{
    /// <summary>
    /// Keeps the ids the wheel asks for instead of opening anything, so a test can compare them
    /// afterwards. The pause flag and the traffic direction are dropped.
    /// </summary>
    private sealed class RecordingScreens : IMenuScreens
    {
        public List<int> Popups { get; } = new();
        public List<int> Pages { get; } = new();

        public bool ArenaMode => false;

        public void ShowPopup(int id, bool pause) => Popups.Add(id);

        public void ShowPage(int page) => Pages.Add(page);

        public void SetTrafficDirection(int mode)
        {
        }
    }

    // The wheel opens late in the evening, so a grant time a day back crosses midnight.
    private static readonly DateTime Now = new(2027, 3, 14, 23, 30, 0, DateTimeKind.Local);

    /// <summary>The game's wheel screen, opened with a grant time that gives no free ticket unless told otherwise.</summary>
    private sealed class WheelScene : UIScene
    {
        /// <summary>
        /// The base constructor runs first and switches the preferences to memory, so the timer
        /// written here lands in that store. With no timer given, the last grant is Now itself:
        /// zero hours have passed and no ticket is due.
        /// </summary>
        public WheelScene(int coins = 1000, int tickets = 0, string? timer = null) : base(coins, tickets)
        {
            // The clock, the stored time and the hooks go in before the wheel is built and
            // stepped, because the opening grant is worked out from them.
            CalendarClock.Set(Now);
            PlayerPrefs.SetString(SpinManager.TIMER_KEY, timer ?? Stamp(Now));
            MenuHooks.Screens = Screens;
            Wheel = PrizeWheelBuilder.Build(null, AudioClip.Create("tick", new float[10], 1, 100));
            Wheel.GameObject.SetActive(true);
            Frames(1);
        }

        public SpinManager Wheel { get; }

        /// <summary>
        /// Property initializers run before any constructor body, so this exists by the time it is
        /// handed to MenuHooks.
        /// </summary>
        public RecordingScreens Screens { get; } = new();

        public SpinPart[] Row => Wheel.chunkSlices;

        public override void Dispose()
        {
            base.Dispose();
        }
    }

    /// <summary>
    /// The same format and culture as the stored value, so times can be compared as text without
    /// failing on precision the format does not keep.
    /// </summary>
    private static string Stamp(DateTime time) => time.ToString(SpinManager.TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Slice i sits at -30 + 7.5 * i, and eight slices span 60, which is the tile size. The copy is
    /// shifted by 60, so its first slice lands at 30, one step after 22.5, and the row joins
    /// without a gap. The copy must hold the same amounts in the same order.
    /// </summary>
    [Fact]
    public void Eight_slices_of_seven_and_a_half_sit_from_minus_thirty_to_twenty_two_and_a_half_with_a_copy_one_tile_on()
    {
        using var scene = new WheelScene();
        var expected = new[] { -30f, -22.5f, -15f, -7.5f, 0f, 7.5f, 15f, 22.5f };
        Assert.Equal(expected, scene.Row.Select(s => s.Pos));
        Assert.Equal("Cunk Value 3", scene.Row[3].GameObject.Name);
        Assert.Equal(60f, scene.Wheel.listAnim!.tileSizeX);
        Assert.Equal(60f, scene.Wheel.obj2!.Transform.LocalPosition.X);
        var copies = scene.Wheel.obj2.GetComponentsInChildren<SpinPart>(true);
        Assert.Equal(scene.Wheel.rewarItem.Select(r => r.amountOrID), copies.Select(c => c.rewardC));
    }

    /// <summary>
    /// The limit is inclusive: 22:59 gives nothing and 23:00 exactly gives a ticket. Thirty hours
    /// still gives one, not more.
    /// </summary>
    [Theory]
    [InlineData(22, 59, 0)]
    [InlineData(23, 0, 1)]
    [InlineData(30, 0, 1)]
    public void The_free_ticket_comes_twenty_three_hours_after_the_last_grant(int hours, int minutes, int granted)
    {
        var last = Now - new TimeSpan(hours, minutes, 0);
        using var scene = new WheelScene(tickets: 2, timer: Stamp(last));
        Assert.Equal(2 + granted, UIScene.Record.TicketSpin);
        Assert.True(scene.Wheel.GameObject.ActiveSelf);
        // A grant restarts the wait from the present, not from the moment the ticket fell due.
        // With 30 hours gone it was due at 16:30, yet the stamp becomes 23:30. Without a grant the
        // old stamp stays.
        Assert.Equal(Stamp(granted == 1 ? Now : last), Stamp(scene.Wheel.timeStamp));
        scene.Wheel.OnClickBack();
        // Reading the text back and stamping it again shows that what Back stores can be parsed at
        // the next opening.
        var stored = DateTime.Parse(PlayerPrefs.GetString(SpinManager.TIMER_KEY), CultureInfo.InvariantCulture);
        Assert.Equal(scene.Wheel.timeStamp.ToString(SpinManager.TIME_FORMAT, CultureInfo.InvariantCulture), Stamp(stored));
    }

    [Fact]
    public void A_stored_time_that_does_not_parse_grants_the_ticket_at_once()
    {
        using var scene = new WheelScene(tickets: 0, timer: "not a time");
        Assert.Equal(1, UIScene.Record.TicketSpin);
    }

    /// <summary>
    /// One coin short leaves the balance alone and asks for popup 1; exactly 300 is enough and
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(299, 299, 0, 1)]
    [InlineData(300, 0, 1, 0)]
    public void Buying_a_ticket_needs_the_full_three_hundred_coins(int coins, int coinsLeft, int tickets, int popups)
    {
        using var scene = new WheelScene(coins: coins);
        // Opened by hand so that the last check means something: the offer closes whether or not
        // the purchase succeeds.
        scene.Wheel.getMoreSpins!.SetActive(true);
        scene.Wheel.OnClickBuySpin();
        Assert.Equal(coinsLeft, UIScene.Record.Coins);
        Assert.Equal(tickets, UIScene.Record.TicketSpin);
        Assert.Equal(popups, scene.Screens.Popups.Count(p => p == 1));
        Assert.False(scene.Wheel.getMoreSpins.ActiveSelf);
    }

    [Fact]
    public void Spinning_without_a_ticket_offers_one_and_moves_nothing()
    {
        using var scene = new WheelScene(tickets: 0);
        scene.Wheel.OnClickSpin();
        scene.Seconds(1);
        Assert.True(scene.Wheel.getMoreSpins!.ActiveSelf);
        Assert.False(scene.Wheel.spinning);
        Assert.Equal(0f, scene.Wheel.listAnim!.newPosition);
    }

    [Fact]
    public void A_spin_locks_the_buttons_pays_the_slice_under_the_pointer_and_unlocks_when_the_win_display_ends()
    {
        // Seeding makes the run repeatable. The checks below still work from whichever slice was
        // paid, so they do not depend on which one this seed picks.
        GameRandom.Seed(7);
        using var scene = new WheelScene(coins: 0, tickets: 1);
        scene.Wheel.OnClickSpin();
        // The ticket is taken on the click itself, before any frame has run.
        Assert.Equal(0, UIScene.Record.TicketSpin);
        Assert.All(scene.Wheel.btns, b => Assert.False(b.Interactable));

        // 126 frames: long enough for the spin to have paid, short enough that the win display is
        // still up. The next 120 frames see it end.
        scene.Seconds(2.1f);
        var paid = scene.Wheel.currentReward!;
        // Slice and pointer overlap when their centres are no further apart than their half widths
        // added together.
        Assert.True(MathF.Abs(paid.Transform.Position.X - scene.Wheel.pointer!.Position.X) <= paid.halfWidth + scene.Wheel.pointerHalfWidth);
        // The balance began at 0, so it must equal the prize, or stay 0 when the prize is tickets.
        var coins = paid.rewardType == RewardType.Ticket ? 0 : paid.rewardC;
        Assert.Equal(coins, UIScene.Record.Coins);
        Assert.True(scene.Wheel.particleAnim!.ActiveSelf);
        Assert.True(paid.endRewardObj!.GameObject.ActiveSelf);

        scene.Seconds(2f);
        Assert.False(scene.Wheel.spinning);
        Assert.All(scene.Wheel.btns, b => Assert.True(b.Interactable));
        Assert.False(scene.Wheel.particleAnim.ActiveSelf);
        Assert.False(paid.endRewardObj.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pins_passing_the_pointer_tick_and_show_the_hit_sprite_while_touching()
    {
        using var scene = new WheelScene(tickets: 1);
        var ticks = 0;
        var sawHit = false;
        scene.Wheel.OnClickSpin();
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Frames(1);
            // Counts frames in which some source is sounding, not separate hits.
            ticks += scene.Wheel.audSource.Any(a => a.IsPlaying) ? 1 : 0;
            sawHit |= scene.Wheel.GetComponentsInChildren<PointCollider>().Any(p => p.Touching && p.pointSprite!.Sprite == scene.Wheel.pointSprite[1]);
        }
        Assert.True(ticks > 0);
        Assert.True(sawHit);
        Assert.All(scene.Wheel.GetComponentsInChildren<PointCollider>().Where(p => !p.Touching), p => Assert.Equal(scene.Wheel.pointSprite[0], p.pointSprite!.Sprite));
    }

    [Fact]
    public void With_five_ticks_sounding_a_sixth_hit_is_silent_but_still_swaps_the_sprite()
    {
        using var scene = new WheelScene();
        // 100 samples at 100 a second last one second, so the ticks outlive the six frames (0.1 s)
        // stepped below. The scene's own clip has 10 samples and would be over by then.
        scene.Wheel.pointHitSound = AudioClip.Create("long tick", new float[100], 1, 100);
        var pins = scene.Wheel.GetComponentsInChildren<PointCollider>();
        for (var i = 0; i < 5; i++)
        {
            scene.Wheel.HitStart(pins[i].pointSprite);
        }
        scene.Frames(6);
        // The positions have moved on by now, so a source restarted by the sixth hit would show up
        // as a changed time.
        var times = scene.Wheel.audSource.Select(a => a.Time).ToArray();
        scene.Wheel.HitStart(pins[5].pointSprite);
        Assert.All(scene.Wheel.audSource, a => Assert.True(a.IsPlaying));
        Assert.Equal(times, scene.Wheel.audSource.Select(a => a.Time));
        Assert.Equal(scene.Wheel.pointSprite[1], pins[5].pointSprite!.Sprite);
        scene.Wheel.HitEnd(pins[5].pointSprite);
        Assert.Equal(scene.Wheel.pointSprite[0], pins[5].pointSprite!.Sprite);
    }

    /// <summary>
    /// The amount is paid as coins even for a rim or a car: a rim with amount 2 turns 1000 into
    /// 1002. A ticket prize leaves the coins at 1000.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Rim, 2, 1002, 0)]
    [InlineData(RewardType.Car, 2000, 3000, 0)]
    [InlineData(RewardType.Coin, 250, 1250, 0)]
    [InlineData(RewardType.Ticket, 2, 1000, 2)]
    public void Tickets_pay_tickets_and_every_other_prize_pays_coins(RewardType type, int amount, int coins, int tickets)
    {
        using var scene = new WheelScene(coins: 1000);
        var slice = scene.Row[0];
        slice.SetType_Count(new RewardItem { rewardType = type, amountOrID = amount });
        // Set by hand so the payout can be tested without a spin choosing the slice.
        scene.Wheel.currentReward = slice;
        scene.Wheel.RewardPlayer();
        Assert.Equal(coins, UIScene.Record.Coins);
        Assert.Equal(tickets, UIScene.Record.TicketSpin);
        // Tickets share the prize animation with rims and cars; coins have their own.
        var state = type == RewardType.Coin ? EndRewardObject.COIN_REWARD : EndRewardObject.PRIZE_REWARD;
        Assert.Equal(state, slice.endRewardObj!.PlayingState);
        Assert.True(scene.LogLines.Contains("Value is " + amount));
    }

    [Fact]
    public void The_win_display_shows_the_amount_on_both_texts_and_the_icon_on_both_renderers()
    {
        using var scene = new WheelScene();
        var display = scene.Row[0].endRewardObj!;
        var icon = Sprite.Create(Texture2D.WhiteTexture);
        display.AssignValues(Color.Red, icon, 250);
        Assert.Equal("250", display.quantText!.Text);
        Assert.Equal("250", display.quantText1!.Text);
        Assert.Same(icon, display.iconSpriteRend!.Sprite);
        Assert.Same(icon, display.iconSpriteRend1!.Sprite);
        Assert.Equal(Color.Red, display.bgSpriteRend!.Color);
    }

    /// <summary>
    /// Unlike the grant made on opening, which leaves the wheel active, this direct call also
    /// closes it.
    /// </summary>
    [Fact]
    public void A_free_ticket_granted_directly_closes_the_wheel()
    {
        using var scene = new WheelScene(tickets: 0);
        scene.Wheel.ActivateFreeSpin();
        Assert.Equal(1, UIScene.Record.TicketSpin);
        Assert.False(scene.Wheel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_closes_the_wheel_for_the_landing_screen_and_stores_the_grant_time()
    {
        using var scene = new WheelScene();
        // Removing the key first means the final check can pass only if Back writes it.
        PlayerPrefs.DeleteKey(SpinManager.TIMER_KEY);
        scene.Wheel.OnClickBack();
        Assert.False(scene.Wheel.GameObject.ActiveSelf);
        Assert.Equal(new[] { MenuHooks.FIRST_LAND }, scene.Screens.Pages);
        Assert.Equal(Stamp(scene.Wheel.timeStamp), PlayerPrefs.GetString(SpinManager.TIMER_KEY));
    }

    [Fact]
    public void The_wheel_counts_down_to_the_next_free_ticket()
    {
        // 23:00:00 less 17:52:30 leaves 5:07:30, and the half minute is shown as 08, not cut to
        // 07.
        using var scene = new WheelScene(timer: Stamp(Now - new TimeSpan(17, 52, 30)));
        scene.Frames(1);
        Assert.Equal("FREE TICKET IN 5H 08M", scene.Wheel.freeTicketText!.Value);
        // This brings the time since the grant to 24 hours, one past the limit; the label stops at
        // zero and does not go negative.
        CalendarClock.Advance(new TimeSpan(6, 7, 30));
        scene.Frames(1);
        Assert.Equal("FREE TICKET IN 0H 00M", scene.Wheel.freeTicketText.Value);
    }

    [Fact]
    public void The_ticket_label_follows_the_progress_record()
    {
        using var scene = new WheelScene(tickets: 3);
        Assert.Equal("3", scene.Wheel.spinsText!.Value);
        // No frame is stepped before the next read, so the label must take its value from the
        // record when asked.
        UIScene.Record.TicketSpin = 5;
        Assert.Equal("5", scene.Wheel.spinsText.Value);
    }
}
