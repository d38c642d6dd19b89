/*
 * Measures the options panel against the controls showing in it, once opened from the landing
 * screen and once from a paused race. Fit does the measuring both times on the same panel object,
 * so the second result shows whether the panel still fits with the pause buttons added.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The options popup fits what it holds, opened from the landing screen or from a race's pause.</summary>
public sealed class OptionsPopupTests : IDisposable
{
    private readonly MainSceneDriver driver = new();

    public void Dispose() => driver.Dispose();

    // The lowest showing row's distance from the panel's bottom edge, and whether every row lies inside it.
    private static (float Gap, bool Inside) Fit(GameObject panel)
    {
        var box = panel.RectTransform!.ScreenRect;
        // Starts at the largest value so that the first row replaces it. If no row were found it
        // would stay there, and the gap would fail the range check although inside is still true.
        var lowest = float.MaxValue;
        var inside = true;
        // Passing false leaves out inactive widgets, so the pause buttons count only while they
        // show.
        foreach (var widget in panel.GetComponentsInChildren<Selectable>(false))
        {
            var r = widget.RectTransform.ScreenRect;
            lowest = MathF.Min(lowest, r.Y);
            inside &= r.Y >= box.Y && r.YMax <= box.YMax;
        }
        // The Y axis grows upwards, so the smallest Y is the lowest row. A panel starting at 100
        // with its lowest row at 130 has a gap of 30, within the 10 to 60 allowed.
        return (lowest - box.Y, inside);
    }

    [Fact]
    public void From_the_landing_screen_the_options_have_no_empty_half_and_from_a_race_the_pause_buttons_fit_below()
    {
        driver.Click("Options");
        var options = driver.Main.Screens.Popups.popups[0];
        var (gap, inside) = Fit(options);
        Assert.True(inside, "every row lies inside the panel");
        Assert.InRange(gap, 10f, 60f);
        driver.Click("Close", "Options");

        driver.Click("ONE WAY", "QuickRace");
        driver.Click("Play", "PreRun");
        Assert.True(driver.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
        driver.Frames(30);
        driver.Tap(KeyCode.Escape, 10);
        Assert.True(MainSceneDriver.Find("Resume", "GamePauseButtons") is not null, "the pause shows its buttons");
        (gap, inside) = Fit(options);
        Assert.True(inside, "every row, the pause buttons included, lies inside the panel");
        Assert.InRange(gap, 10f, 60f);
    }
}
