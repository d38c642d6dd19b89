using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class MainSceneTests : IDisposable
{
    private readonly GameHost host = new(new ManualClock());
    private readonly CapturingLogSink log = new();

    public MainSceneTests()
    {
        Log.AddSink(log);
        PlayerPrefs.UseMemory();
        GameScenes.Register(host.Scenes);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.RemoveSink(log);
        RaceHooks.Clear();
    }

    [Fact]
    public void The_main_scene_opens_on_the_landing_screen_with_every_part_in_place_and_no_error()
    {
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(10);
        var main = GameScenes.Main!;
        Assert.Equal(UIScreens.FirstLand, main.Screens.Manager.currPage);
        Assert.True(main.Screens.Landing.GameObject.ActiveInHierarchy);
        Assert.Same(main.Race.Run, GamePlay.Instance);
        Assert.NotNull(main.Extras.Wheel);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_landing_screens_free_drive_button_opens_the_car_park()
    {
        host.Scenes.LoadScene(FrontEndContent.MAIN_INDEX);
        host.StepFrames(3);
        var button = GameScenes.Main!.Screens.Landing.Transform.Find("FreeDrive")!.GetComponent<Button>()!;
        button.OnClick.Invoke();
        host.StepFrames(3);
        Assert.Equal(FreeDriveSceneBuilder.SCENE_NAME, host.Scenes.ActiveSceneName);
        Assert.Empty(log.Errors);
    }
}
