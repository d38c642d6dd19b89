/*
 * Checks that the quality choice and the engine's quality level stay in step across sessions and
 * between the two dropdowns that offer it. The three choices 0, 1 and 2 stand for the engine
 * levels 0, 2 and 5. The tests either make a choice and look for its level, or store a level first
 * and then start a session to see what it becomes. The preferences carry the value from one
 * session to the next, while the engine's level is static and is put back after each test.
 */
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The quality level chosen in the options holds in the next session, and the graphics panel shows the level the
/// game runs at: once the engine started every session at its default while the panel showed the stored choice.
/// </summary>
public sealed class QualityChoiceTests : IDisposable
{
    /// <summary>
    /// The memory store is set up once per test, before any session, so two sessions in one test
    /// share what the first one saved.
    /// </summary>
    public QualityChoiceTests() => PlayerPrefs.UseMemory();

    /// <summary>
    /// The level is static and would otherwise leak into whichever test runs next.
    /// </summary>
    public void Dispose() => QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);

    [Theory]
    [InlineData(2, 5)]
    [InlineData(0, 0)]
    public void The_options_choice_holds_in_the_next_session_and_the_graphics_panel_agrees(int choice, int level)
    {
        // The braces end the first session before the second starts, so only stored data can carry
        // the choice over.
        using (var first = new MainSceneSession())
        {
            first.Main.Screens.Popups.ChangeQualityLevel(choice);
            Assert.Equal(level, QualitySettings.GetQualityLevel());
        }
        // A new process starts at the engine's default.
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);

        using var next = new MainSceneSession();
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(choice, PopupsMan.QualityLevel);
        var graphics = next.Main.Extras.Settings;
        graphics.GameObject.SetActive(true);
        next.Host.StepFrames(2);
        Assert.Equal(choice, graphics.qualityDrop!.Value);
        // Asked again after the panel has opened, because filling its dropdown must not change the
        // running level.
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void A_quality_chosen_in_the_graphics_panel_shows_at_once_in_the_options_beneath_it_under_the_same_names()
    {
        using var driver = new MainSceneDriver();
        driver.Click("Options");
        driver.Click("Graphics");
        var options = driver.Main.Screens.Popups.qualityDropDown!;
        var graphics = driver.Main.Extras.Settings.qualityDrop!;
        Assert.True(options.IsActiveAndEnabled && graphics.IsActiveAndEnabled, "both quality choices are open");
        Assert.Equal(new[] { "Low", "Medium", "High" }, graphics.Options.Select(o => o.Text));
        Assert.Equal(graphics.Options.Select(o => o.Text), options.Options.Select(o => o.Text));

        // Each step differs from the one before it, so the dropdown's value really changes each
        // time.
        foreach (var (choice, level) in new[] { (2, 5), (0, 0), (1, 2) })
        {
            graphics.Value = choice;
            driver.Frames(2);
            Assert.Equal(level, QualitySettings.GetQualityLevel());
            // The preferences hold the engine level, not the choice: picking 2 stores 5.
            Assert.Equal(level, PlayerPrefs.GetInt(Settings.QUALITY));
            Assert.Equal(choice, options.Value);
        }
        driver.Click("Close", "SettingsPopup");
        // Now the other way round: the choice changes while the graphics panel is closed, and the
        // panel has to pick it up when it opens again.
        options.Value = 2;
        driver.Frames(2);
        driver.Click("Graphics");
        Assert.Equal(2, graphics.Value);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(5, 5, 2)]
    public void A_level_stored_between_the_choices_runs_as_the_choice_both_controls_show(int stored, int level, int choice)
    {
        // Only 0, 2 and 5 belong to a choice. Any other level in these cases falls to the lowest
        // one rather than to its neighbour, so 4 runs as 0 and not as 2.
        PlayerPrefs.SetInt(Settings.QUALITY, stored);
        using var session = new MainSceneSession();
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        var graphics = session.Main.Extras.Settings;
        graphics.GameObject.SetActive(true);
        session.Host.StepFrames(2);
        Assert.Equal(choice, graphics.qualityDrop!.Value);
        Assert.Equal(choice, PopupsMan.QualityLevel);
    }

    [Fact]
    public void An_impossible_stored_level_starts_the_game_at_the_nearest_level()
    {
        PlayerPrefs.SetInt(Settings.QUALITY, 40);
        using var session = new MainSceneSession();
        // A stored 40 lies beyond the list of levels and has to end at its last index.
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.GetQualityLevel());
    }
}
