/*
 * Checks the countdown before a race, after a resume and after a paid continue, by stepping a main
 * scene session frame by frame. CountThrough does most of the work: called while the count runs,
 * it steps to the start of racing, asserts that car, traffic and clock stand still, and returns
 * the numbers shown. The constructor marks the controls hint as already seen before it builds the
 * session, so the card plays no part in these tests. A test that replaces the session has to set
 * that flag again in a new store.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The 3-2-1 before a run and after every resume, in the real main scene.</summary>
public sealed class CountdownTests : IDisposable
{
    private MainSceneSession session;

    public CountdownTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        session = new MainSceneSession();
    }

    public void Dispose() => session.Dispose();

    private GamePlay Run => session.Run;

    private float CarZ => Run.player!.Transform.Position.Z;

    private SpawnManager Spawner => (SpawnManager)RaceHooks.Spawner!;

    /// <summary>
    /// Folds the positions of the traffic into one number, so a single comparison before and after
    /// a frame reveals movement.
    /// </summary>
    private float TrafficZ => Spawner.__opponents.Sum(car => car.Transform.Position.Z);

    // Steps the count through, checking the world holds still while it runs; returns the numbers shown in turn.
    private List<string> CountThrough()
    {
        Assert.Equal(GamePlay.GameplayStates.Countdown, Run.GameState);
        var label = session.Main.Screens.InGame.countdownText!;
        var (car, traffic, clock) = (CarZ, TrafficZ, Run.GamePlayTime);
        var shown = new List<string>();
        var frames = 0;
        // The cap of 200 frames ends the loop if the count never finishes; the state check after
        // it then fails.
        for (; frames < 200 && Run.GameState == GamePlay.GameplayStates.Countdown; frames++)
        {
            session.Host.StepFrames(1);
            // A number is added only when it differs from the last one, so a label that stays up
            // for many frames is listed once.
            if (label.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != label.Value))
            {
                shown.Add(label.Value);
            }
            // Checked again after the step, since the frame that ends the count may already move
            // the world.
            if (Run.GameState == GamePlay.GameplayStates.Countdown)
            {
                Assert.Equal(car, CarZ);
                Assert.Equal(traffic, TrafficZ);
                Assert.Equal(clock, Run.GamePlayTime);
            }
        }
        Assert.Equal(GamePlay.GameplayStates.Racing, Run.GameState);
        // Frames become seconds at 60 a second, so the tolerance of 0.1 is six frames either way.
        Assert.InRange(frames / 60f, GamePlay.COUNTDOWN_SECONDS - 0.1f, GamePlay.COUNTDOWN_SECONDS + 0.1f);
        session.Host.StepFrames(2);
        Assert.False(label.GameObject.ActiveInHierarchy);
        return shown;
    }

    [Fact]
    public void A_run_starts_after_a_3_2_1_with_traffic_in_sight_and_the_world_holding_still()
    {
        session.StartRace(throughCountdown: false);
        // Measured to the nearest car; a lower bound of 0 means that no traffic starts behind the
        // player.
        var ahead = Spawner.__opponents.Min(car => car.Transform.Position.Z) - CarZ;
        Assert.InRange(ahead, 0f, 150f);

        Assert.Equal(new[] { "3", "2", "1" }, CountThrough());
        var z = CarZ;
        session.Host.StepFrames(30);
        Assert.True(CarZ - z > 15f, "the car races on");
    }

    [Fact]
    public void Any_key_cuts_the_count_short()
    {
        session.StartRace(throughCountdown: false);
        session.Host.StepFrames(10);
        Assert.Equal(GamePlay.GameplayStates.Countdown, Run.GameState);

        session.Press(KeyCode.X);

        Assert.Equal(GamePlay.GameplayStates.Racing, Run.GameState);
    }

    [Fact]
    public void Resuming_from_the_pause_and_a_continue_each_count_again()
    {
        session.StartRace();
        session.Press(KeyCode.Escape);
        Assert.Equal(GamePlay.GameplayStates.Paused, Run.GameState);
        // The key that resumes does not cut the count short.
        session.Press(KeyCode.Escape);
        Assert.Equal(new[] { "3", "2", "1" }, CountThrough());

        // Ten times the price, so the continue can be paid for with coins.
        PlayerDataPersistant.Instance.Coins = 10 * GameOverPage.SaveMeCost;
        Run.CarHealth = 0;
        var results = session.Main.Screens.Results;
        for (var i = 0; i < 300 && !results.saveMePanel!.ActiveInHierarchy; i++)
        {
            session.Host.StepFrames(1);
        }
        results.OnClickAgainstCoins();
        session.Host.StepFrames(1);
        Assert.Equal(new[] { "3", "2", "1" }, CountThrough());
    }

    [Fact]
    public void A_race_the_autopilot_drives_has_no_count()
    {
        // The driver must exist before the race starts, as that is when the count would begin.
        new GameObject("Driver").AddComponent<Autopilot>();
        session.StartRace(throughCountdown: false);

        Assert.Equal(GamePlay.GameplayStates.Racing, Run.GameState);
        Assert.False(session.Main.Screens.InGame.countdownText!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void How_long_the_count_runs_changes_nothing_the_run_does()
    {
        float[] Race(bool skip)
        {
            // The same seed for both races, so the length of the count is the only difference
            // between them.
            RunTaping.NextSeed = 77;
            session.StartRace(throughCountdown: false);
            if (skip)
            {
                // Held down until the count is over, then released before the measured 300 frames.
                session.Input.Press(KeyCode.X);
            }
            session.ThroughCountdown();
            session.Input.Release(KeyCode.X);
            session.Host.StepFrames(300);
            // Distance driven comes first, then each car's gap to the player. The arrays are
            // compared exactly, without tolerance.
            return Spawner.__opponents.Select(car => car.Transform.Position.Z - CarZ).Prepend(Run.player!.Distance).ToArray();
        }

        var waited = Race(false);
        session.Dispose();
        // A new store keeps anything the first race saved out of the second, so the hint flag must
        // be set again.
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        session = new MainSceneSession();
        var skipped = Race(true);

        Assert.Equal(waited, skipped);
    }
}
