/*
 * Checks the display shown during a race: number and time formats, the speed and distance labels,
 * keys and buttons, pausing, the multiplayer quit, and the signs that time high speed, wrong-lane
 * driving and time sheets. Most tests open a ScreenTestScene, start a race, set a figure on the
 * run, page or car, and step time before reading labels and states. The formatting tests call
 * their static methods directly. Timed values are compared with a tolerance, since they are summed
 * over frames.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class InGameUIPageTests
{
    /// <summary>
    /// Hundredths are cut, so 9.996 s reads 0:09.99 and not 0:10.00. Negative time shows as zero,
    /// and minutes run on past an hour: 6000 s is 100:00.00.
    /// </summary>
    [Theory]
    [InlineData(65.37f, "1:05.37")]
    [InlineData(-3f, "0:00.00")]
    [InlineData(9.996f, "0:09.99")]
    [InlineData(19.95f, "0:19.95")]
    [InlineData(19.26f, "0:19.26")]
    [InlineData(0f, "0:00.00")]
    [InlineData(600.5f, "10:00.50")]
    [InlineData(6000f, "100:00.00")]
    public void A_race_time_shows_minutes_seconds_and_hundredths_cut_never_rounded_up(float time, string shown)
    {
        Assert.Equal(shown, GameUtils.MMSSFF(time));
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(-2500, "-2,500")]
    public void Whole_numbers_get_thousands_separators(int value, string shown)
    {
        Assert.Equal(shown, GameUtils.GetValueFormated(value));
        // Text that is not a number comes back unchanged.
        Assert.Equal("12ab", GameUtils.GetValueFormated("12ab"));
    }

    /// <summary>
    /// Metres a second times 3.6, rounded to the nearest whole number: 21 gives 75.6 and shows 76.
    /// Backward motion shows 0. The high-speed sign needs more than 63 m/s, so 63 and 63.01 share
    /// the label 227 but differ in the sign.
    /// </summary>
    [Theory]
    [InlineData(21f, "76", false)]
    [InlineData(46.667f, "168", false)]
    [InlineData(63f, "227", false)]
    [InlineData(63.01f, "227", true)]
    [InlineData(-2f, "0", false)]
    public void The_speed_label_is_the_car_s_speed_in_whole_kilometres_an_hour(float speed, string label, bool highSpeed)
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();
        // The label never shows a negative speed, so -1 cannot match the speed about to be set and
        // the label has to be written.
        scene.Page.shownSpeed = -1;
        scene.Race.Car.PlayerRigidbody!.Velocity = new System.Numerics.Vector3(0f, 0f, speed);

        scene.Page.SetSpeedData(false);
        scene.Page.TakeRunFigures();

        Assert.Equal(label, scene.Page.speedText!.Value);
        Assert.Equal(highSpeed, scene.Page.highSpeedObj!.ActiveSelf);
    }

    [Fact]
    public void The_speed_label_follows_a_change_smaller_than_a_metre_a_second()
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();
        var body = scene.Race.Car.PlayerRigidbody!;
        body.Velocity = new System.Numerics.Vector3(0f, 0f, 40f);
        scene.Page.SetSpeedData(false);
        // Both speeds have 40 as their whole part, yet the label must move from 144 to 146 (40.5 x
        // 3.6 = 145.8). Comparing whole metres a second to detect a change would leave it stale.
        body.Velocity = new System.Numerics.Vector3(0f, 0f, 40.5f);

        scene.Page.SetSpeedData(false);

        Assert.Equal("146", scene.Page.speedText!.Value);
    }

    [Fact]
    public void The_distance_shows_whole_metres_with_separators_and_stands_still_while_paused()
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();
        scene.Page.interfaceDistance = 1234;
        scene.Page.UpdateDistanceTime();
        Assert.Equal("1,234", scene.Page.meterText!.Value);

        scene.Race.Seconds(1);
        var shown = scene.Page.interfaceDistance;
        Assert.True(shown > 0);
        // Time is stepped under the pause as well, and the distance must come out exactly equal,
        // with no tolerance.
        scene.Race.Master.Pause();
        scene.Race.Seconds(1);
        Assert.Equal(shown, scene.Page.interfaceDistance);
    }

    [Fact]
    public void Escape_pauses_the_race_and_resumes_it_and_p_does_the_same()
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();

        scene.Press(KeyCode.Escape);
        Assert.Equal(GamePlay.GameplayStates.Paused, scene.Run.GameState);
        // Pausing stops game time through the global time scale, so resuming has to bring it back
        // to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(scene.Popups.GameObject.ActiveSelf);

        scene.Press(KeyCode.Escape);
        Assert.Equal(GamePlay.GameplayStates.Racing, scene.Run.GameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(scene.Popups.GameObject.ActiveSelf);

        scene.Press(KeyCode.P);
        Assert.Equal(GamePlay.GameplayStates.Paused, scene.Run.GameState);
    }

    [Fact]
    public void Keys_steer_throttle_and_fire_nitro_and_slow_motion_through_the_buttons_handlers()
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();
        var lane = scene.Race.Car.CurrentLane;
        scene.Input.Press(KeyCode.RightArrow);
        scene.Race.Frames(3);
        scene.Input.Release(KeyCode.RightArrow);
        scene.Race.Frames(1);
        Assert.True(scene.Race.Car.CurrentLane > lane);

        // Both charges are filled first, because nitro does not fire on a tenth or less.
        scene.Run.NitroRatio = 1f;
        scene.Run.SlowmoRatio = 1f;
        scene.Input.Press(KeyCode.Space);
        // A press enters the run as the next step begins.
        scene.Race.Frames(2);
        Assert.True(scene.Run.NitroButtonPressed);
        Assert.True(scene.Race.Car.NitroActive);
        scene.Input.Release(KeyCode.Space);
        scene.Press(KeyCode.LeftShift);
        Assert.False(scene.Run.NitroButtonPressed);
        Assert.True(scene.Run.slowmoed);
    }

    /// <summary>
    /// 0.1f widened to double is about 0.1000000015, which is above 0.1, so a charge of 0.1f fires.
    /// Compared as floats the two would be equal and nitro would stay off.
    /// </summary>
    [Theory]
    [InlineData(0.09f, false)]
    [InlineData(0.1f, true)]
    public void Nitro_fires_only_above_a_tenth_of_charge_compared_in_double_precision(float ratio, bool fires)
    {
        using var scene = new ScreenTestScene();
        scene.StartRace();
        scene.Run.NitroRatio = ratio;

        scene.Page.TriggerNitro(true);
        scene.Race.Frames(2);

        Assert.Equal(fires, scene.Race.Car.NitroActive);
        // The press is recorded in both cases; a low charge only keeps the car from using it.
        Assert.True(scene.Run.NitroButtonPressed);
    }

    [Fact]
    public void The_multiplayer_quit_asks_first_and_quits_on_a_second_press_within_three_seconds()
    {
        using var scene = new ScreenTestScene(GameMode.Multi);
        scene.StartRace();
        Assert.True(scene.Page.quitBtn!.ActiveSelf);
        Assert.False(scene.Page.pauseButton!.GameObject.ActiveSelf);

        scene.Page.OnClickQuitMulti();
        Assert.True(scene.Page.quitSureObj!.ActiveSelf);
        // Just past the three-second window, so the first request has lapsed and the next press
        // asks again instead of quitting. The later wait of 1 s stays inside the window.
        scene.Race.Seconds(3.2);
        Assert.False(scene.Page.asked4Quit);

        scene.Page.OnClickQuitMulti();
        Assert.True(scene.Page.asked4Quit);
        scene.Race.Seconds(1);
        scene.Page.OnClickQuitMulti();
        Assert.Equal(GamePlay.GameplayStates.Offgame, scene.Run.GameState);
        Assert.Equal(UIScreens.GarageScreen, scene.Screens.currPage);
    }

    [Fact]
    public void A_sign_adds_the_whole_stretch_it_timed_to_its_tally_when_it_goes_off()
    {
        using var scene = new ScreenTestScene();
        scene.Screens.ShowPage(UIScreens.PlayModeScreen);
        var high = new GameObject("HighSpeed");
        // Kept inactive while the timer is added and its fields are set, so that it first becomes
        // active with its page and kind known.
        high.SetActive(false);
        var timer = high.AddComponent<MiniTimer>();
        timer.highSpeed = true;
        timer.page = scene.Page;
        high.SetActive(true);
        // Longer than a minute on purpose: the tally must take all 70 s, not just the 10 s left
        // after the full minute.
        scene.Race.Seconds(70);
        high.SetActive(false);
        scene.Page.IsInWrongLane(true);
        scene.Race.Seconds(2.5);
        scene.Page.IsInWrongLane(false);

        Assert.Equal(70f, scene.Page.timeHighSpeed, 0.05f);
        Assert.Equal(2.5f, scene.Page.timeWrongLane, 0.05f);
    }

    [Fact]
    public void The_multiplayer_stopwatch_counts_whole_seconds_from_the_moment_the_race_starts()
    {
        using var scene = new ScreenTestScene(GameMode.Multi);
        scene.Screens.ShowPage(UIScreens.PlayModeScreen);
        // These five seconds pass before the start and must not count, so 75 is expected below and
        // not 80.
        scene.Race.Seconds(5);
        scene.Run.RaceStarted();

        scene.Race.Seconds(75);

        Assert.Equal(75f, scene.Page.TimeTrackMulti, 0.05f);
    }

    /// <summary>
    /// The input is in hundredths of a second. Below 6000 there is no minutes part and the seconds
    /// are not padded; from there on they take two digits, as in 72005, which is 12 minutes and
    /// 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(1234, "12.34")]
    [InlineData(5999, "59.99")]
    [InlineData(6000, "1:00.00")]
    [InlineData(6537, "1:05.37")]
    [InlineData(72005, "12:00.05")]
    public void A_sign_shows_its_seconds_and_from_a_minute_on_its_minutes(int hundredths, string shown)
    {
        Assert.Equal(shown, MiniTimer.Format(hundredths));
    }

    [Fact]
    public void The_results_count_the_stretch_of_a_sign_still_on_and_the_next_run_starts_its_tallies_from_zero()
    {
        using var scene = new ScreenTestScene(GameMode.Double);
        scene.StartRace();
        scene.Page.IsInWrongLane(true);
        scene.Race.Seconds(3.5);

        // The sign is still on here, so its open stretch has to be added as the run ends, before
        // DontContinue fills the rows. The row cuts 3.5 s to 3.
        scene.Page.GameOver();
        scene.Results.DontContinue();

        Assert.Equal("3 s", scene.Rows[4].ItemCountText!.Value);
        // Put away with the run: a sign left up would go on counting over the results.
        Assert.False(scene.Page.wrongLaneObj!.ActiveSelf);
        scene.Results.OnClickQuitRestart(false);
        scene.Race.Frames(2);
        scene.StartRace();
        Assert.Equal(0f, scene.Page.timeWrongLane, 0.001f);
        Assert.Equal(0f, scene.Page.timeHighSpeed, 0.001f);
    }

    [Fact]
    public void Opening_the_display_sets_up_the_signs_and_buttons_for_the_mode()
    {
        using var scene = new ScreenTestScene(GameMode.TimeTrial);
        var page = scene.Page;
        // These objects must be on the page before the race starts, because opening the display is
        // what switches them on.
        page.timerObj = new GameObject("Clock");
        page.coinsBg = new GameObject("CoinsBg");
        page.slowmoBtn = new GameObject("SlowMo");
        // Left over from before the start; the coin label must still open on 0.
        scene.Run.CoinsCollected = 12;
        scene.StartRace();

        Assert.True(page.timerObj.ActiveSelf);
        Assert.True(page.coinsBg.ActiveSelf);
        Assert.True(page.slowmoBtn.ActiveSelf);
        Assert.False(page.quitBtn!.ActiveSelf);
        Assert.Equal("0", page.coinsText!.Value);
        Assert.True(page.pauseButton!.Interactable);

        page.ShowHideOnTimerSheet(true, true);
        Assert.True(page.isPositiveTimer);
    }

    /// <summary>
    /// Over two seconds a positive sheet leaves the clock where it was, while a negative one takes
    /// two seconds off for each that passes: 30 becomes 26. From 1 s the same loss would reach -3,
    /// and the clock stops at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 30f)]
    [InlineData(false, 30f, 26f)]
    [InlineData(false, 1f, 0f)]
    public void A_time_sheet_moves_the_clock_while_the_car_is_on_it_and_never_below_zero(bool positive, float clock, float after)
    {
        using var scene = new ScreenTestScene(GameMode.TimeTrial);
        var page = scene.Page;
        var sign = new GameObject("TimeSheet");
        sign.Transform.SetParent(page.Transform);
        sign.SetActive(false);
        var sheet = sign.AddComponent<MiniTimeTrialTimer>();
        sheet.page = page;
        sheet.img = sign.AddComponent<Image>();
        page.timerSheetObj = sheet;
        scene.StartRace();
        scene.Race.Seconds(2);
        // Set after the first two seconds of racing, so that only the time spent on the sheet
        // shows in the result.
        scene.Run.GamePlayTime = clock;

        page.ShowHideOnTimerSheet(positive, true);
        scene.Race.Seconds(2);
        page.ShowHideOnTimerSheet(positive, false);

        Assert.Equal(positive ? sheet.clrPos : sheet.clrNeg, sheet.img.Color);
        Assert.Equal(after, scene.Run.GamePlayTime, 0.1f);
    }
}
