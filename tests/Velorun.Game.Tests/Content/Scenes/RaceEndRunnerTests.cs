using Velorun.Engine;
using Velorun.Replays;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// A two-way race played to its results the way the window tour plays it. The car is changed as the run ends; its
/// runner once started again on the road's first branch and, once those blocks were laid again ahead, read a token
/// index of another branch.
/// </summary>
public sealed class RaceEndRunnerTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly MainSceneSession session;

    public RaceEndRunnerTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        Log.AddSink(log);
        session = new MainSceneSession();
    }

    public void Dispose()
    {
        session.Dispose();
        Log.RemoveSink(log);
    }

    // Seeds whose road puts a fork where the car stands when the race ends; 94 and 97 logged the error.
    [Theory]
    [InlineData(94)]
    [InlineData(97)]
    [InlineData(5)]
    public void A_two_way_race_ends_at_the_results_with_the_runner_on_the_road(int seed)
    {
        RunTaping.NextSeed = seed;
        session.StartRace("TWO-WAY");
        var screens = session.Main.Screens;
        session.Host.StepFrames(240);
        for (var i = 0; i < 4; i++)
        {
            screens.InGame.OnRightPointer(true);
            session.Host.StepFrames(20);
            screens.InGame.OnRightPointer(false);
            session.Host.StepFrames(10);
        }
        session.Host.StepFrames(40);
        screens.InGame.PauseClicked();
        session.Host.StepFrames(20);
        screens.Popups.OnClickQuitResume(false);
        var metres = session.Run.player!.GetComponent<EndlessPlayer>()!.Meters;
        session.Run.CarHealth = 0;
        for (var i = 0; i < 300 && !screens.Results.saveMePanel!.ActiveInHierarchy; i++)
        {
            session.Host.StepFrames(1);
        }
        session.Host.StepFrames(20);
        screens.Results.DontContinue();
        session.Host.StepFrames(150);

        Assert.True(metres > 200f, "the car drove " + metres + " m");
        Assert.True(!log.Errors.Any(), string.Join("\n", log.Errors.Take(2)));
    }
}
