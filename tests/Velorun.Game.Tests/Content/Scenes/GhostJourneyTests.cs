using System.Numerics;
using Velorun.Engine;
using Velorun.Game.Tests.Support;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The best run's ghost in races of the real main scene: it stands where its recorded car stood, changes nothing in
/// the run, rides the next run of its mode and world once a run has become the best, and stays away when the options
/// switch it off or no best run is kept.
/// </summary>
public sealed class GhostJourneyTests : IDisposable
{
    private readonly TempFolder shelf = new();

    public GhostJourneyTests()
    {
        RaceTape.Clear();
        GhostCar.Runs = null;
    }

    public void Dispose()
    {
        RaceTape.Clear();
        RunTaping.Reset();
        GhostCar.Runs = null;
        // The seeded races leave the gameplay stream as other tests find it: unseeded.
        GameRandom.Seed(Environment.TickCount);
        shelf.Dispose();
    }

    /// <summary>Hands every run the same path, as a kept best run would.</summary>
    private sealed class OneGhost(RunPath path) : IGhostRuns
    {
        public GhostRun? Best(GameMode mode, int world, int bet) => new(path, 0);
    }

    private static GamePlay Run => GamePlay.Instance!;

    // The landing screen's quick race on the first world, one way, to the moment it races.
    private static void RaceOneWay(MainSceneDriver game)
    {
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
    }

    // Seconds of racing with no hand on the controls, from a seeded start: the same every time.
    private static RunRecorder RecordedRace(int seconds, Action<MainSceneDriver>? eachFrame = null)
    {
        RunTaping.NextSeed = 11;
        using var game = new MainSceneDriver();
        RaceOneWay(game);
        // Every run records from its start.
        var recorder = RaceTape.Recorder!;
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            game.Frames(1);
            eachFrame?.Invoke(game);
        }
        Assert.Empty(game.LogLines.Errors);
        return recorder;
    }

    // The same path with its start moved along the road, as a run whose car rolled onto the start for more steps.
    private static RunPath Moved(RunPath path, float metres)
    {
        var moved = new PathRecorder();
        for (var t = 0.0; t < path.EndSeconds; t += RunPath.STEPS_PER_SAMPLE * 0.02)
        {
            path.PoseAt(t, out var place, out var sideways);
            moved.Sample(t, place + new Vector3(0f, 0f, metres), sideways);
        }
        path.PoseAt(path.EndSeconds, out var end, out var last);
        moved.Sample(path.EndSeconds, end + new Vector3(0f, 0f, metres), last);
        return RunPath.TryRead(moved.Bytes())!;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3.5f)]
    public void A_ghost_of_the_same_driving_stands_where_the_car_is_drawn_every_frame_and_the_run_is_the_one_raced_without_it(float startMoved)
    {
        var alone = RecordedRace(12);
        var path = Moved(RunPath.TryRead(alone.Path.Bytes())!, startMoved);
        GhostCar.Runs = new OneGhost(path);
        var frames = 0;
        var worst = 0f;

        var withGhost = RecordedRace(12, game =>
        {
            var ghost = GhostCar.Current!;
            // From the run's first step (a frame at 60 a second may come before it) to the last its run took: a frame
            // drawn past that shows the ghost's run over.
            var due = PathClock.Running && PathClock.DrawnSeconds(Time.FixedStepFraction, Time.FixedDeltaTime) <= path.EndSeconds;
            Assert.True(ghost.IsRiding == due, "the ghost rides from the run's first step to its last");
            if (!ghost.IsRiding)
            {
                return;
            }
            var drawn = Run.player!.PlayerRigidbody!.DrawnPosition;
            worst = MathF.Max(worst, Vector3.Distance(drawn, ghost.Transform.Position));
            frames++;
        });

        Assert.InRange(frames, 12 * 60 - 2, 12 * 60);
        // Centimetres, and the blend of a speeding-up car between samples a tenth of a second apart.
        Assert.InRange(worst, 0f, 0.05f);
        Assert.Equal(alone.Steps(), withGhost.Steps());
        Assert.Equal(alone.Path.Bytes(), withGhost.Path.Bytes());
    }

    [Fact]
    public void A_ghost_s_line_reads_how_far_the_car_trails_or_leads_it()
    {
        // The ghost's run: the car's own start, then 60 m/s straight on, faster than a car starting its run.
        var start = RecordedRace(1);
        var first = RunPath.TryRead(start.Path.Bytes())!;
        first.PoseAt(0, out var from, out _);
        var fast = new PathRecorder();
        for (var i = 0; i <= 600; i++)
        {
            fast.Sample(i * 0.1, from + new Vector3(0f, 0f, 6f * i), 0f);
        }
        GhostCar.Runs = new OneGhost(RunPath.TryRead(fast.Bytes())!);
        RunTaping.NextSeed = 11;
        using var game = new MainSceneDriver();
        RaceOneWay(game);
        game.Frames(300);

        var ghost = GhostCar.Current!;
        var line = game.Main.Screens.InGame.GetComponent<GhostGapLabel>()!.text!;
        Assert.True(ghost.IsRiding);
        Assert.True(ghost.MetresAhead < -20f, "the car trails the faster ghost: " + ghost.MetresAhead);
        Assert.True(ghost.SecondsBehind > 0.2, "and took longer to come so far: " + ghost.SecondsBehind);
        Assert.True(line.GameObject.ActiveInHierarchy, "the line shows while the ghost rides");
        Assert.StartsWith("GHOST +", line.Value);
        Assert.Contains(" s / −", line.Value);
        Assert.True(ghost.Transform.Position.Z > Run.player!.PlayerRigidbody!.Position.Z + 20f, "the ghost is out ahead on the road");
    }

    [Fact]
    public void A_run_that_ends_becomes_the_best_and_the_next_run_of_its_mode_and_world_rides_with_its_ghost()
    {
        // The profile's replays folder: the game keeps each run there as it ends and takes the ghosts from it.
        RunTaping.Folder = shelf.Path;
        GhostCar.Runs = new ShelfGhosts(shelf.Path);
        using var game = new MainSceneDriver();
        RaceOneWay(game);
        Assert.False(GhostCar.Current!.IsRiding, "no best run is kept yet");
        game.Frames(600);
        var distance = Run.player!.Distance;
        Run.CarHealth = 0;
        Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
        game.Click("NoThanks");
        Assert.True(game.Until(() => MainSceneDriver.Find("Restart") is not null, 10f), "the results show");
        var kept = Assert.Single(Directory.GetFiles(shelf.Path));
        Assert.Equal("Single", ReplayFile.Parse(File.ReadAllBytes(kept), out _)!.Header.mode);

        game.Click("Restart");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the next race starts");
        game.Frames(30);

        var ghost = GhostCar.Current!;
        Assert.True(ghost.IsRiding, "the best run rides as a ghost");
        // Its whole run, the wrecked car's last metres included.
        Assert.InRange(ghost.Path!.EndDistance, distance - 1f, distance + 150f);
        Assert.True(ghost.GetComponentsInChildren<MeshRenderer>().Length > 0, "it has a car's shape");
        Assert.Empty(ghost.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>());
        Assert.Empty(game.LogLines.Errors);
    }

    [Theory]
    [InlineData("switched off in the options")]
    [InlineData("best kept for another world")]
    [InlineData("best kept for another mode")]
    public void With_ghosts_switched_off_or_no_best_run_of_the_kind_no_ghost_rides_and_the_line_stays_hidden(string why)
    {
        var best = new PathRecorder();
        best.Sample(0, new Vector3(0f, 0f, 20f), 0f);
        best.Sample(60, new Vector3(0f, 0f, 3020f), 0f);
        var header = new ReplayHeader
        {
            mode = why.Contains("mode") ? "Double" : "Single",
            world = why.Contains("world") ? 1 : 0,
            report = new RunReport { score = 100, distance = 3000 },
        };
        ReplayShelf.Put(shelf.Path, new ReplayFile(header, [1, 0], [], best.Bytes()), DateTime.Now);
        GhostCar.Runs = new ShelfGhosts(shelf.Path);
        using var game = new MainSceneDriver();
        if (why.Contains("options"))
        {
            game.Click("Options");
            game.Click("GhostsSwitch", "Options");
            game.Click("Close", "Options");
            Assert.Equal(Settings.OFF, PlayerPrefs.GetInt(GhostSetting.GHOSTS, -1));
        }

        RaceOneWay(game);
        game.Frames(120);

        Assert.False(GhostCar.Current!.IsRiding, why);
        Assert.Null(GhostCar.Current.Path);
        var line = game.Main.Screens.InGame.GetComponent<GhostGapLabel>()!;
        Assert.False(line.panel!.ActiveInHierarchy, "the line is hidden");
    }
}
