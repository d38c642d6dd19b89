using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// A run is a function of its seed and its steps' inputs, whatever the window's frame rate: the real main scene on a
/// stepped clock races one seeded run at several rates, and a recorded run (a continue taken, or the second of a
/// session, raced again from the results) races again to its report in a new session.
/// </summary>
public sealed class RaceOnTheStepsTests : IDisposable
{
    private const long RunSteps = 2500;

    public RaceOnTheStepsTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        RunTaping.Reset();
    }

    public void Dispose() => GameStatics.ResetStaticsForTests();

    // Frame lengths: steady rates, and 60 fps with a long hitch every 97 frames (the steps it would need past the
    // frame's cap are dropped, as a slow machine drops them); in the quick race's one-way, two-way and timed modes.
    public static TheoryData<string, string> Rates()
    {
        var rates = new TheoryData<string, string>();
        foreach (var mode in new[] { "ONE WAY", "TWO-WAY", "TIME TRIAL" })
        {
            foreach (var rate in new[] { "30", "144", "hitches" })
            {
                rates.Add(mode, rate);
            }
        }
        return rates;
    }

    private static double FrameSeconds(string rate, int frame) => rate switch
    {
        "30" => 1.0 / 30.0,
        "144" => 1.0 / 144.0,
        "hitches" => frame % 97 == 96 ? 0.4 : 1.0 / 60.0,
        _ => 1.0 / 60.0,
    };

    private static void StartQuickRace(MainSceneSession session, string mode)
    {
        session.Click(session.Main.Screens.Landing.Transform.Find("QuickRace")!.Find(mode)!.GameObject);
        session.Click(session.Main.Screens.PreRun.playButton!.GameObject);
    }

    private static RunReport RaceAt(string mode, string rate, int seed)
    {
        using var session = new MainSceneSession();
        RunTaping.NextSeed = seed;
        var driver = new GameObject("Driver").AddComponent<Autopilot>();
        StartQuickRace(session, mode);
        for (var frame = 0; RunTaping.IsTaping ? RaceTape.StepsTaken < RunSteps - 1 : frame < 600; frame++)
        {
            session.Host.Step(FrameSeconds(rate, frame));
        }
        // To the same step exactly: frames shorter than a step take one at a time.
        while (RaceTape.StepsTaken < RunSteps)
        {
            session.Host.Step(0.005);
        }
        Assert.True(RunTaping.IsTaping, "the run is still on at step " + RunSteps);
        var taped = RunTaping.RunEnds()!;
        EngineObject.Destroy(driver.GameObject);
        return taped.Replay.Header.report;
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_seeded_run_driven_on_the_steps_comes_to_the_same_report_at_any_frame_rate(string mode, string rate)
    {
        var at60 = RaceAt(mode, "60", 11);
        var other = RaceAt(mode, rate, 11);

        Assert.True(at60.distance > 1000, "the run went " + at60.distance + " m");
        Assert.Equal(RunSteps, other.steps);
        Assert.Empty(at60.OutcomeDifferences(other));
    }

    // Drives into the nearest car ahead, on the steps as a player's held keys reach them: a run that crashes.
    private sealed class Rammer : Behaviour
    {
        protected override void FixedUpdate()
        {
            var car = GamePlay.Instance?.player;
            if (!car.IsAlive() || RaceHooks.Spawner is not SpawnManager spawner)
            {
                return;
            }
            var z = car.Transform.Position.Z;
            var target = spawner.__opponents.Where(o => o.Transform.Position.Z > z + 5f).OrderBy(o => o.Transform.Position.Z).FirstOrDefault();
            var dx = target is null ? 0f : target.Transform.Position.X - car.Transform.Position.X;
            car.OnLeftInput(dx < -1f);
            car.OnRightInput(dx > 1f);
        }
    }

    private static bool Offered(MainSceneSession session) => session.Main.Screens.Results.saveMePanel!.ActiveInHierarchy;

    [Fact]
    public void A_run_with_a_continue_taken_races_again_from_its_replay_to_the_same_report()
    {
        RunReport recorded;
        byte[] bytes;
        using (var session = new MainSceneSession())
        {
            RunTaping.NextSeed = 5;
            new GameObject("Rammer").AddComponent<Rammer>();
            StartQuickRace(session, "ONE WAY");
            Assert.True(Until(session, () => Offered(session), 120f), "the car never crashed out");
            session.Click(MainSceneDriver.Showing("Continue").GameObject);
            Assert.False(Offered(session));
            Assert.True(Until(session, () => Offered(session), 120f), "the car never crashed out again");
            session.Click(MainSceneDriver.Showing("NoThanks").GameObject);
            Assert.True(Until(session, () => RunTaping.Last is not null, 5f), "the run's tape never ended");
            recorded = RunTaping.Last!.Replay.Header.report;
            bytes = RunTaping.Last.Replay.ToBytes();
        }
        Assert.Equal(1, recorded.resurrections);
        Assert.Equal("health", recorded.ended);
        Assert.Empty(recorded.OutcomeDifferences(RaceAgain(bytes, "ONE WAY")));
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
        var rammer = new GameObject("Rammer").AddComponent<Rammer>();
        Assert.True(Until(session, () => Offered(session), 120f), "the car never crashed out");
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
        Assert.Empty(recorded.OutcomeDifferences(RaceAgain(bytes, mode)));
    }

    // Races a replay again in a new session of the main scene, started as a quick race of its mode; its report.
    private static RunReport RaceAgain(byte[] bytes, string mode)
    {
        RunTaping.Reset();
        var replay = ReplayCheck.Of(bytes, new ReplayBuild(Application.Version, "", 99, 99, 99), out var problem);
        Assert.Null(problem);
        using var again = new MainSceneSession();
        RunTaping.NextReplay = replay;
        StartQuickRace(again, mode);
        Assert.True(Until(again, () => RunTaping.Last is not null, 300f), "the replayed run never ended");
        return RunTaping.Last!.Replay.Header.report;
    }

    private static bool Until(MainSceneSession session, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60f && !condition(); i++)
        {
            session.Host.StepFrames(1);
        }
        return condition();
    }
}
