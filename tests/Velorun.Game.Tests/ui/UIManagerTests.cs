/*
 * Tests how the menu moves between screens, popups and a race, using ScreenTestScene for the
 * manager, its panels and a car. Most tests call ShowPage, ShowPopup or a button handler and then
 * read which objects are active and what state the run is in. Control scheme and quality level
 * live in static stores, so they are read back from there, and a changed quality level is restored
 * at the end.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// Valid schemes are 0 to 2: 7 is cut to 2 and -4 to 0, while a missing value starts at 2. The
    /// result is also written back, and the fallback of -1 would expose a key that was never
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    [InlineData(-4, 0)]
    [InlineData(1, 1)]
    public void The_stored_control_scheme_is_clamped_shown_and_written_back(int? stored, int expected)
    {
        using var scene = new ScreenTestScene(storedInputMode: stored);

        Assert.Equal(expected, scene.Screens.InputMode);
        Assert.Equal(expected, PlayerPrefs.GetInt(UIManager.INPUT_MODE, -1));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == expected, scene.Page.inputModeUI[i].ActiveSelf);
        }
    }

    [Fact]
    public void Each_screen_switches_its_own_objects_and_leaves_the_rest()
    {
        using var scene = new ScreenTestScene();
        var s = scene.Screens;
        Assert.Equal(UIScreens.FirstLand, s.currPage);
        Assert.True(scene.Landing.ActiveSelf);
        Assert.Equal((false, true), scene.Garage.Last);

        s.ShowPage(UIScreens.GarageScreen);
        Assert.False(scene.Landing.ActiveSelf);
        Assert.Equal((true, true), scene.Garage.Last);

        s.ShowPage(UIScreens.SpinUI);
        Assert.True(scene.Spin.ActiveSelf);
        Assert.False(scene.Landing.ActiveSelf);
        Assert.Equal((false, false), scene.Garage.Last);

        s.ShowPage(UIScreens.FirstLand);
        Assert.False(scene.Spin.ActiveSelf);
        Assert.True(scene.Landing.ActiveSelf);
        Assert.False(scene.Popups.GameObject.ActiveSelf);

        // This screen comes on top: the landing screen stays active beneath it.
        s.ShowPage(UIScreens.Init_Booster);
        Assert.True(scene.Initializer.GameObject.ActiveSelf);
        Assert.True(scene.Landing.ActiveSelf);

        s.ShowPage(UIScreens.PlayModeScreen);
        Assert.True(scene.Page.GameObject.ActiveSelf);
        Assert.False(scene.TopBar.ActiveSelf);

        // Taken before the next two calls. PopupScreen and the unknown number 17 must change
        // nothing but currPage, so the play mode page stays up and the count of hidden panels
        // stays equal.
        var hidden = scene.MorePanels.Hidden;
        s.ShowPage(UIScreens.PopupScreen);
        s.ShowPage(17);
        Assert.Equal((UIScreens)17, s.currPage);
        Assert.True(scene.Page.GameObject.ActiveSelf);
        Assert.Equal(hidden, scene.MorePanels.Hidden);
    }

    [Fact]
    public void The_options_popup_shows_the_pause_buttons_only_from_a_race_and_its_back_button_resumes_it()
    {
        using var scene = new ScreenTestScene();
        scene.Screens.ShowPopup(0, false);
        Assert.Equal(UIScreens.PopupScreen, scene.Screens.currPage);
        Assert.True(scene.Popups.popups[0].ActiveSelf);
        Assert.False(scene.Popups.popups[1].ActiveSelf);
        Assert.False(scene.Popups.gamePauseBtns!.ActiveSelf);
        // Without a race, going back only closes the popup. After PauseClicked the same button
        // must also set the run to Racing and lift the pause.
        scene.Popups.OnClickBack();
        Assert.False(scene.Popups.GameObject.ActiveSelf);

        scene.StartRace();
        scene.Page.PauseClicked();
        scene.Race.Frames(1);
        Assert.Equal(GamePlay.GameplayStates.Paused, scene.Run.GameState);
        Assert.True(scene.Race.Master.IsPaused);
        Assert.True(scene.Popups.gamePauseBtns.ActiveSelf);

        scene.Popups.OnClickBack();
        Assert.Equal(GamePlay.GameplayStates.Racing, scene.Run.GameState);
        Assert.False(scene.Race.Master.IsPaused);
        Assert.False(scene.Popups.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_checkpoint_doubles_the_clock_but_ends_a_multiplayer_race()
    {
        using var single = new ScreenTestScene();
        single.StartRace();
        // 20 s become 40 s, so the checkpoint adds the time still left and not a fixed bonus.
        single.Run.GamePlayTime = 20f;
        single.Screens.OnCheckpointEnter();
        Assert.Equal(40f, single.Run.GamePlayTime);
        Assert.True(single.Race.LogLines.Contains("Checkpoint Entered"));
        // Both scenes use the same static state, so the first is torn down before the second is
        // built. Its using declaration disposes it once more at the end of the method, so Dispose
        // must tolerate a second call.
        single.Dispose();

        using var multi = new ScreenTestScene(GameMode.Multi);
        multi.StartRace();
        multi.Screens.OnCheckpointEnter();
        Assert.False(multi.Run.GamePlayStarted);
        Assert.Equal(GamePlay.GameplayStates.Offgame, multi.Run.GameState);
        Assert.Equal(new[] { false }, multi.MorePanels.MultiModes);
    }

    [Fact]
    public void Choosing_the_quality_already_set_writes_the_log_line_but_sends_no_shadow_message()
    {
        using var scene = new ScreenTestScene();
        var recorder = scene.Race.Car.GameObject.AddComponent<ShadowRecorder>();
        QualitySettings.SetQualityLevel(0);

        // Choice 0 maps to level 0, which is already set, so only the log line is expected.
        scene.Popups.ChangeQualityLevel(0);
        Assert.Empty(recorder.Calls);
        Assert.True(scene.Race.LogLines.Contains("Quality Level is 0"));

        // The choice is not the level itself: 2 selects engine level 5, and the log line names the
        // choice. The changed level sends one shadow message, with false.
        scene.Popups.ChangeQualityLevel(2);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Equal(new[] { false }, recorder.Calls);
        Assert.True(scene.Race.LogLines.Contains("Quality Level is 2"));
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
    }

    [Fact]
    public void The_top_bar_coins_follow_the_balance_with_thousands_separators()
    {
        using var scene = new ScreenTestScene();
        ScreenTestScene.Record.Coins = 1234567;
        Assert.Equal("1,234,567", scene.Screens.coinCountText[0].Value);
    }

    public sealed class ShadowRecorder : Behaviour
    {
        public readonly List<bool> Calls = new();

        /// <summary>
        /// The shadow message arrives here without any direct call from the tests, so the method's
        /// name and its bool parameter must stay as they are for Calls to fill.
        /// </summary>
        public void ActivateShadow(bool on) => Calls.Add(on);
    }
}
