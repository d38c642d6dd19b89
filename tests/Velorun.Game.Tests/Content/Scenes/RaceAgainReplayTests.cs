using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// A run's outcome owes nothing to the run before it: the second run of a session (RACE AGAIN from the results)
/// races again from its replay, in a fresh main scene, to the report it was recorded with.
/// </summary>
public sealed class RaceAgainReplayTests : IDisposable
{
    public RaceAgainReplayTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        RunTaping.Reset();
    }

    public void Dispose() => GameStatics.ResetStaticsForTests();

    private static void StartQuickRace(MainSceneSession session, string mode)
    {
        session.Click(session.Main.Screens.Landing.Transform.Find("QuickRace")!.Find(mode)!.GameObject);
        session.Click(session.Main.Screens.PreRun.playButton!.GameObject);
    }

    private static bool Until(MainSceneSession session, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f && !condition(); i++)
        {
            session.Host.StepFrames(1);
        }
        return condition();
    }

    // Quits the run under way from the pause after some steps, as a player does; back at its results.
    private static TapedRun QuitAfter(MainSceneSession session, long steps)
    {
        var before = RunTaping.Last;
        Assert.True(Until(session, () => RunTaping.IsTaping && RaceTape.StepsTaken >= steps, 120f), "the run never reached step " + steps);
        UIManager.Current!.QuitRaceToResults();
        Assert.True(Until(session, () => !ReferenceEquals(RunTaping.Last, before), 5f), "the run's tape never ended");
        return RunTaping.Last!;
    }

    // Drives the run under way into the traffic until it crashes out, and turns the continue down.
    private static TapedRun CrashOut(MainSceneSession session)
    {
        var before = RunTaping.Last;
        var rammer = new GameObject("Rammer").AddComponent<RaceOnTheStepsTests.Rammer>();
        Assert.True(Until(session, () => session.Main.Screens.Results.saveMePanel!.ActiveInHierarchy, 120f), "the car never crashed out");
        session.Click(MainSceneDriver.Showing("NoThanks").GameObject);
        Assert.True(Until(session, () => !ReferenceEquals(RunTaping.Last, before), 5f), "the run's tape never ended");
        EngineObject.Destroy(rammer.GameObject);
        return RunTaping.Last!;
    }

    // The first run quits after 1500 steps (its traffic left on the road); the second, raced again from the results,
    // quits after 2500 or crashes out.
    [Theory]
    [InlineData("ONE WAY", "quit")]
    [InlineData("TWO-WAY", "quit")]
    [InlineData("TIME TRIAL", "quit")]
    [InlineData("ONE WAY", "crash")]
    [InlineData("TWO-WAY", "crash")]
    public void The_run_raced_again_after_another_races_again_from_its_replay_to_the_same_report(string mode, string ending)
    {
        RunReport recorded;
        byte[] bytes;
        using (var session = new MainSceneSession())
        {
            var driver = new GameObject("Driver").AddComponent<Autopilot>();
            RunTaping.NextSeed = 3;
            StartQuickRace(session, mode);
            QuitAfter(session, 1500);
            RunTaping.NextSeed = 7;
            session.Click(MainSceneDriver.Showing("Restart").GameObject);
            if (ending == "crash")
            {
                EngineObject.Destroy(driver.GameObject);
            }
            var second = ending == "crash" ? CrashOut(session) : QuitAfter(session, 2500);
            recorded = second.Replay.Header.report;
            bytes = second.Replay.ToBytes();
            EngineObject.Destroy(driver.GameObject);
        }
        Assert.Equal(7, recorded.seed);
        Assert.True(recorded.distance > 500, "the run went " + recorded.distance + " m");
        Assert.Equal(ending == "crash" ? "health" : "time", recorded.ended);

        RunTaping.Reset();
        var replay = ReplayCheck.Of(bytes, new ReplayBuild(Application.Version, "", 99, 99, 99), out var problem);
        Assert.Null(problem);
        RunReport raced;
        using (var again = new MainSceneSession())
        {
            RunTaping.NextReplay = replay;
            StartQuickRace(again, mode);
            Assert.True(Until(again, () => RunTaping.Last is not null, 300f), "the replayed run never ended");
            raced = RunTaping.Last!.Replay.Header.report;
        }

        Assert.Empty(recorded.OutcomeDifferences(raced));
    }
}
