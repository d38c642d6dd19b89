using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The frame rate picked in the graphics panel is the one the next session starts at, not a fixed 60.</summary>
public sealed class FrameRateSessionTests : IDisposable
{
    public FrameRateSessionTests() => PlayerPrefs.UseMemory();

    public void Dispose() => Application.TargetFrameRate = -1;

    [Theory]
    [InlineData(null, 60)]
    [InlineData(2, 144)]
    [InlineData(4, -1)]
    public void The_next_session_starts_at_the_stored_frame_rate(int? stored, int target)
    {
        using (var first = new MainSceneSession())
        {
            if (stored is { } choice)
            {
                var panel = first.Main.Extras.Settings;
                panel.GameObject.SetActive(true);
                first.Host.StepFrames(2);
                panel.frameRateDrop!.Value = choice;
            }
        }
        Application.TargetFrameRate = -1;

        using var next = new MainSceneSession();
        Assert.Equal(target, Application.TargetFrameRate);
    }
}
