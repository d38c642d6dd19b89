using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The quality level chosen in the options holds in the next session, and the graphics panel shows the level the
/// game runs at: once the engine started every session at its default while the panel showed the stored choice.
/// </summary>
public sealed class QualityChoiceTests : IDisposable
{
    public QualityChoiceTests() => PlayerPrefs.UseMemory();

    public void Dispose() => QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);

    [Theory]
    [InlineData(2, 5)]
    [InlineData(0, 0)]
    public void The_options_choice_holds_in_the_next_session_and_the_graphics_panel_agrees(int choice, int level)
    {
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
        Assert.Equal(level, graphics.qualityDrop!.Value);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void An_impossible_stored_level_starts_the_game_at_the_nearest_level()
    {
        PlayerPrefs.SetInt(Settings.QUALITY, 40);
        using var session = new MainSceneSession();
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.GetQualityLevel());
    }
}
