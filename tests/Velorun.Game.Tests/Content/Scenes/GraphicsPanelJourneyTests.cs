/*
 * Switches the frame rate display on and off in the graphics panel and checks that it follows the
 * player across screens. The theory runs once from a fresh landing screen and once after a race
 * has been played and quit. FrameRateShows looks the label up by name each time, so it holds for
 * whichever screen is open.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The graphics panel in the main scene, opened from the landing screen's options the way a player does.</summary>
public sealed class GraphicsPanelJourneyTests : IDisposable
{
    private readonly MainSceneDriver driver = new();

    public void Dispose() => driver.Dispose();

    /// <summary>
    /// A missing label, an inactive one or one without text all give false; the comparison with
    /// true turns a null result into false.
    /// </summary>
    private static bool FrameRateShows() => GameObject.Find("FPS Label") is { ActiveInHierarchy: true } label
        && label.GetComponentInChildren<Text>()?.Value.EndsWith(" fps)", StringComparison.Ordinal) == true;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_FPS_shows_the_frame_rate_at_once_on_every_screen_and_switching_it_off_removes_it(bool afterARace)
    {
        if (afterARace)
        {
            driver.Click("ONE WAY", "QuickRace");
            driver.Click("Play", "PreRun");
            Assert.True(driver.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
            driver.Frames(60);
            // Leaves the race and returns to the landing screen through the screen manager, so
            // both cases continue from the same place.
            driver.Main.Screens.Manager.QuitFromGame();
            driver.Frames(20);
            driver.Main.Screens.Manager.ShowPage(UIScreens.FirstLand);
            driver.Frames(20);
        }
        driver.Click("Options");
        driver.Click("Graphics");
        driver.Click("Show FPS");
        Assert.True(Settings.IsOn(Settings.SHOW_FPS));
        Assert.True(FrameRateShows(), "the frame rate shows over the open panel");

        driver.Click("Close", "SettingsPopup");
        driver.Click("Close", "Options");
        Assert.True(FrameRateShows(), "the frame rate shows on the landing screen");
        driver.Click("Play");
        Assert.True(FrameRateShows(), "the frame rate shows in the garage");

        driver.Main.Screens.Manager.ShowPage(UIScreens.FirstLand);
        driver.Frames(20);
        driver.Click("Options");
        driver.Click("Graphics");
        // The same switch clicked a second time turns the setting off.
        driver.Click("Show FPS");
        Assert.False(Settings.IsOn(Settings.SHOW_FPS));
        // The label must be gone from the lookup at once, while the panel is still open.
        Assert.Null(GameObject.Find("FPS Label"));
    }
}
