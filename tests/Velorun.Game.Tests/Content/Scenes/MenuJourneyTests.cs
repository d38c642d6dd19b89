/*
 * Plays through journeys that cross several screens: garage, maps, bets, popups, options and the
 * race itself. The driver turns a widget's name into a click at its place on the screen, or sends
 * a key, then steps frames so the game can react; the tests then read the pages, the player's
 * record and the run. Names such as Play and Back occur on more than one screen, so many clicks
 * also name an object above the widget. Waits go through the driver's Until, which returns false
 * when its time runs out, so they are wrapped in an assert.
 */
using Velorun.Audio;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>Flows across the main scene's screens, clicked and keyed as a player does.</summary>
public sealed class MenuJourneyTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    private UIGaragePage Garage => game.Main.Garage.Page;

    [Fact]
    public void The_first_garage_visit_shows_one_car_with_its_own_rows_and_swatches()
    {
        // Behind the landing screen only the chosen car stands on the turntable.
        Assert.Single(Garage.carCustomize!.carPreviews, p => p.GameObject.ActiveInHierarchy);

        game.Click("Play", "LandingPage");

        var manager = Garage.carCustomize!;
        var shown = manager.carPreviews.Where(p => p.GameObject.ActiveInHierarchy).ToArray();
        Assert.Single(shown);
        // Previews are indexed by car ID, so this ties the one on show to the garage's current
        // car.
        Assert.Same(manager.carPreviews[Garage.CurrCarID], shown[0]);
        Assert.Equal(UICarUpgradeItem.playerData.Length, manager.upgrades.Length);
        foreach (var row in manager.upgrades)
        {
            // Exactly one of the two may show on a row: the button to add more, or the text saying
            // it is at its maximum.
            Assert.NotEqual(row.addMore!.ActiveSelf, row.maxText!.ActiveSelf);
            Assert.NotNull(row.iconImg!.Sprite);
        }
        game.Click("Tab Paint");
        var swatches = manager.colorItems.Select(c => c.ImgCustomize!.Color).Distinct().Count();
        Assert.True(swatches > 3, "the paint swatches show the car's palette, not one colour");
        Assert.Single(manager.colorItems, c => c.selectIcon!.ActiveSelf);
        Assert.Empty(game.LogLines.Errors);
    }

    /// <summary>
    /// KeyCode.None stands for leaving by the Back button; a real key is tapped instead.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.None)]
    [InlineData(KeyCode.Escape)]
    public void Leaving_the_garage_on_a_car_not_bought_puts_the_owned_car_back_on_the_landing_stand(KeyCode leaveWith)
    {
        game.Click("Upgrade", "LandingPage");
        var owned = Garage.CurrCarID;
        game.Click("NextCar");
        // A precondition: were the next car already owned, the garage would have nothing to put
        // back and the test would prove nothing.
        Assert.False(PlayerDataPersistant.Instance.GetPlayerData(Garage.SelectedCar!.carID).owned);

        if (leaveWith == KeyCode.None)
        {
            game.Click("Back");
        }
        else
        {
            // Twenty frames, as many as a click gets by default, so both ways out have the same
            // time to settle.
            game.Tap(leaveWith, 20);
        }

        Assert.Equal(UIScreens.FirstLand, game.Main.Screens.Manager.currPage);
        Assert.Equal(owned, Garage.CurrCarID);
        var shown = Garage.carCustomize!.carPreviews.Where(p => p.GameObject.ActiveInHierarchy).ToArray();
        Assert.Same(Garage.carCustomize.carPreviews[owned], Assert.Single(shown));
    }

    [Fact]
    public void Play_after_multiplayer_leads_to_the_single_player_map()
    {
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        var panels = game.Main.Garage.MorePanels;
        // Shows that the garage's Race button really led to the multiplayer map first; without
        // that, the check at the end would not test a change of route.
        Assert.True(panels.screens[MorePanels.MULTI_MAP]!.ActiveInHierarchy);

        game.Click("Back", "MultiMap");
        game.Click("Back", "Customize");
        game.Click("Play", "LandingPage");
        game.Click("Race", "Customize");

        Assert.True(panels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy);
        Assert.False(panels.screens[MorePanels.MULTI_MAP]!.ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_the_pre_race_screen_of_a_multiplayer_match_gives_the_bet_back()
    {
        var record = PlayerDataPersistant.Instance;
        // A round sum that makes both steps visible: with a bet of 500 the coins would go to 4500,
        // then back to 5000.
        record.Coins = 5000;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("Play", "Bet 0");
        game.Click("MatchRandom");
        var bet = Configurations.Instance.bets![0].betPrice;
        // The bet is not taken at the click but some time later, so the test waits up to six
        // seconds for the exact sum.
        Assert.True(game.Until(() => record.Coins == 5000 - bet, 6f), "the bet is taken when the opponent shows");
        Assert.True(game.Until(() => MainSceneDriver.Find("Back", "PreRun") is not null, 4f), "the pre-race screen shows");

        game.Click("Back", "PreRun");

        Assert.Equal(5000, record.Coins);
        Assert.Contains(game.LogLines.Lines, l => l.Message.Contains("refunded"));
        // A second way out gives nothing more.
        game.Main.Garage.MorePanels.RefundUnracedBet();
        Assert.Equal(5000, record.Coins);
    }

    [Fact]
    public void With_not_enough_coins_open_nothing_behind_it_takes_a_click_or_a_key()
    {
        var record = PlayerDataPersistant.Instance;
        record.Coins = 0;
        game.Click("Play", "LandingPage");
        game.Click("NextCar");
        var car = Garage.CurrCarID;
        // Both buttons are looked up before the popup opens, because Showing accepts only enabled,
        // interactable widgets. Clicking the kept references afterwards still sends a real click
        // to their places on the screen.
        var buy = MainSceneDriver.Showing("Buy", "BuyPanel");
        var next = MainSceneDriver.Showing("NextCar");
        game.Click(buy);
        var popup = game.Main.Screens.Popups;
        Assert.True(popup.popups[MenuHooks.NOT_ENOUGH_COINS_POPUP].ActiveInHierarchy);

        // With coins enough for the purchase, a click that got through to Buy would change the
        // record. With none, the car would stay unbought whether the popup blocked the click or
        // not.
        record.Coins = 1_000_000;
        game.Click(next);
        game.Click(buy);
        game.Tap(KeyCode.RightArrow);
        game.Tap(KeyCode.LeftArrow);
        Assert.Equal(car, Garage.CurrCarID);
        Assert.False(record.GetPlayerData(Garage.SelectedCar!.carID).owned);
        Assert.Equal(1_000_000, record.Coins);

        game.Tap(KeyCode.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        // The same click that did nothing under the popup now changes the car, which shows that it
        // was aimed at the right place all along.
        game.Click(next);
        Assert.NotEqual(car, Garage.CurrCarID);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_landing_screen_to_a_race()
    {
        // The first Return only brings the focus to Play; the second one presses it.
        game.Tap(KeyCode.Return);
        Assert.Equal("Play", EventSystem.Current!.FocusedWidget!.GameObject.Name);
        game.Tap(KeyCode.Return, 40);
        Assert.True(Garage.UICanvas!.ActiveInHierarchy);
        Assert.True(game.Until(() => EventSystem.Current!.FocusedWidget?.GameObject.Name == "Race", 1f));
        game.Tap(KeyCode.Return, 20);
        Assert.True(game.Main.Garage.MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy);
        // Which widget takes the focus is left open on this screen and the next; it is enough that
        // Return has something to press.
        Assert.True(game.Until(() => EventSystem.Current!.FocusedWidget is not null, 1f));
        game.Tap(KeyCode.Return, 20);
        Assert.True(game.Main.Garage.MorePanels.screens[MorePanels.MODE_CHOICE]!.ActiveInHierarchy);
        Assert.True(game.Until(() => EventSystem.Current!.FocusedWidget is not null, 1f));
        game.Tap(KeyCode.Return, 20);
        // The landing screen's button is called Play too, so the parent's name is checked to tell
        // the two apart.
        Assert.True(game.Until(() => EventSystem.Current!.FocusedWidget?.GameObject.Name == "Play"
            && EventSystem.Current!.FocusedWidget!.Transform.Parent!.GameObject.Name == "Panel", 2f), "the pre-race screen's RACE! has the focus");
        game.Tap(KeyCode.Return);
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");

        // In the race the arrows steer: the focus never lands on the race's buttons.
        game.Tap(KeyCode.RightArrow, 10);
        Assert.Null(EventSystem.Current!.FocusedWidget);
        Assert.Empty(game.LogLines.Errors);
    }

    /// <summary>
    /// The columns are the input mode, whether the driving buttons show when the race begins, and
    /// whether they show after an arrow key. Mode 0 has none at any point.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    public void The_driving_buttons_show_only_while_the_pointer_drives(int controls, bool shownAtStart, bool shownAfterKeys)
    {
        // Set before the race begins, as the first check reads what the race page shows at its
        // start.
        game.Main.Screens.Manager.InputMode = controls;
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f));
        var page = game.Main.Screens.InGame;
        // Mode 0 stops at the first condition, so its entry in inputModeUI is never read. The
        // other modes need both their own panel and the shared pointer buttons.
        bool Shown() => controls > 0 && page.inputModeUI[controls].ActiveInHierarchy && page.pointerButtons!.ActiveInHierarchy;
        Assert.Equal(shownAtStart, Shown());

        game.Tap(KeyCode.LeftArrow, 10);
        Assert.Equal(shownAfterKeys, Shown());
        Assert.False(page.pointerButtons!.ActiveInHierarchy);

        // A click anywhere on the road hands the driving back to the pointer.
        game.Input.Click(new System.Numerics.Vector2(640f, 400f));
        game.Frames(3);
        // In modes 1 and 2 the buttons come back; in mode 0 the expected value is false, so the
        // click must not bring any up.
        Assert.Equal(shownAtStart, Shown());
    }

    [Fact]
    public void The_options_switch_music_and_effects_and_set_their_volumes_at_once_and_keep_them()
    {
        var sounds = SoundManager.Instance!;
        game.Click("Options", "LandingPage");
        game.Click("MusicSwitch");
        Assert.False(sounds.MusicOn);
        // The fallback is 1, so reading 0 proves that the setting was stored and not merely
        // missing.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundSettings.MUSIC_KEY, 1));
        game.Click("EffectsSwitch");
        Assert.False(sounds.SoundsOn);

        // A click in the middle of the slider sets half volume; a key press moves it a tenth.
        game.Click("EffectsVolume");
        Assert.Equal(0.5f, sounds.SoundsVolumeSetting, 2);
        game.Tap(KeyCode.LeftArrow);
        game.Tap(KeyCode.LeftArrow);
        // The two taps together take the slider from 0.5 to 0.4, and the stored volume must follow
        // without the popup being closed.
        Assert.Equal(0.4f, sounds.SoundsVolumeSetting, 2);
        Assert.Equal(0.4f, PlayerPrefs.GetFloat(SoundSettings.SOUNDS_VOLUME_KEY, 1f), 2);

        game.Tap(KeyCode.Escape);
        Assert.False(game.Main.Screens.Popups.GameObject.ActiveSelf);
        // Opening the popup again checks that its switches and slider show the kept settings.
        game.Click("Options", "LandingPage");
        Assert.False(game.Main.Screens.Popups.musicToggle!.IsOn);
        Assert.False(game.Main.Screens.Popups.soundsToggle!.IsOn);
        Assert.Equal(0.4f, game.Main.Screens.Popups.soundsSlider!.Value, 2);
        game.Click("MusicSwitch");
        Assert.True(sounds.MusicOn);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.JoystickButton7)]
    public void The_pause_key_that_opened_the_pause_popup_closes_it_and_the_race_goes_on(KeyCode key)
    {
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        var run = GamePlay.Instance!;
        Assert.True(game.Until(() => run.GameState == GamePlay.GameplayStates.Racing, 20f));
        // The same key is tapped twice: the first tap must pause, the second must close the popup
        // without pausing again.
        game.Tap(key, 5);
        Assert.Equal(GamePlay.GameplayStates.Paused, run.GameState);
        Assert.True(game.Main.Screens.Popups.gamePauseBtns!.ActiveInHierarchy);
        game.Tap(key, 5);
        Assert.False(game.Main.Screens.Popups.GameObject.ActiveSelf);
        // The popup closes at once but the run counts down before it is Racing again, hence the
        // wait of up to three seconds.
        Assert.True(game.Until(() => run.GameState == GamePlay.GameplayStates.Racing, 3f), "the race goes on after the 3-2-1");
    }

    [Fact]
    public void A_window_that_loses_focus_mid_race_opens_the_pause_panel_and_stays_paused_when_focus_returns()
    {
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        var run = GamePlay.Instance!;
        Assert.True(game.Until(() => run.GameState == GamePlay.GameplayStates.Racing, 20f));

        game.Host.NotifyApplicationFocus(false);
        game.Frames(5);
        Assert.Equal(GamePlay.GameplayStates.Paused, run.GameState);
        Assert.True(game.Main.Screens.Popups.gamePauseBtns!.ActiveInHierarchy);

        game.Host.NotifyApplicationFocus(true);
        // Half a second of frames with the focus back gives a wrong automatic resume time to show
        // itself. Only the Escape further down may end the pause.
        game.Frames(30);
        Assert.Equal(GamePlay.GameplayStates.Paused, run.GameState);
        Assert.Equal(0f, Time.TimeScale);
        game.Tap(KeyCode.Escape, 5);
        Assert.True(game.Until(() => run.GameState == GamePlay.GameplayStates.Racing, 3f), "the race goes on after the 3-2-1");
    }
}
