/*
 * Drives a car along the generated endless road, frame by frame, and checks that road stays laid
 * ahead, that passed blocks go, that racing makes no new block copies, and that ambient changes
 * lay their seam blocks in order. World builds the scene, runner and track, sends the start
 * message and then sets the car moving; the tests step frames and read the runner and the track.
 * RecordingTrack and AmbientListener write to one shared list, Laid, so block names and change
 * markers stand in the order they happened. World sets static state, so each test holds it in a
 * using that resets it.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class EndlessRunTests
{
    /// <summary>
    /// 200 km/h as metres per second: 200 × 0.2777778 is about 55.6, or about 0.93 m a frame at the
    /// 60 frames a second these tests reckon with.
    /// </summary>
    private const float RaceSpeed = 200f * 0.2777778f;

    /// <summary>Records the blocks the generator lays, in order.</summary>
    private sealed class RecordingTrack : EndlessTrack
    {
        public readonly List<string> Laid = new();

        public override List<TrackBranch>? PlaceBlock(EndlessTrackInternal.OpenBranch openBranch, TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock, int nextLinkIndex)
        {
            Laid.Add(newBlock.Name);
            return base.PlaceBlock(openBranch, activeBranch, prevBlock, newBlock, nextLinkIndex);
        }
    }

    /// <summary>Hears the stage control's ambient changes, marking where they fall in the laying order.</summary>
    private sealed class AmbientListener : Behaviour
    {
        public RecordingTrack track = null!;

        // The generator on the same object has already taken the old end block and switched ambient.
        public void ChangeAmbient(EndlessTrack.TrackID id)
        {
            // The marker holds the new ambient's start block and whether every copy of it is
            // unused at this moment, for example "change:city_start:True". AssertSeamsInOrder
            // splits it at the colons, so a block name must not contain one.
            var start = track.worldBlockList[EndlessTrack.MapAmbient(id)].startBlock!.Name;
            var startFree = EngineObject.FindObjectsOfType<EndlessBlock>(true).All(b => b.Name != start || !b.used);
            track.Laid.Add("change:" + start + ":" + startFree);
        }
    }

    private sealed class World : IDisposable
    {
        public readonly TrackScene Scene = new();
        public readonly TrackLibrary Library = new();
        public readonly EndlessPlayer Runner;
        public readonly RecordingTrack Track;
        public readonly StraightDriver Car;

        public World(int worldIndex)
        {
            // The same run every time: the choice and the shuffle of the id list both draw from seeded streams.
            GameRandom.Seed(1000 + worldIndex);
            GameRandom.Seed(2000 + worldIndex);
            Configurations.instance = new ConfigurationsReader(GameConfigsAsset.FileName, Library.Find).Read(GameConfigsAsset.ReadText());
            var car = new GameObject("Player") { Tag = Tags.Player };
            Runner = car.AddComponent<EndlessPlayer>();
            Car = car.AddComponent<StraightDriver>();
            // Distance is a function, so the run reads the runner's metres at each call and not
            // the value they had when the world was built.
            TrackHooks.Run = new TestTrackRun { CurrentWorld = worldIndex, IsInGamePageActive = true, Distance = () => Runner.SessionMeters };
            var world = new GameObject("THISISWORLD" + worldIndex);
            Track = world.AddComponent<RecordingTrack>();
            // Added after the track and on the same object: ChangeAmbient relies on the track
            // having handled the change before the listener looks at which copies are free.
            world.AddComponent<AmbientListener>().track = Track;
            world.BroadcastMessage(GamePlay.ON_START_GAME);
            // The speed stays zero until the start message has gone out, so the car cannot leave
            // the origin before the run begins.
            Car.speed = RaceSpeed;
        }

        public void Dispose()
        {
            GameStatics.ResetStaticsForTests();
            Scene.Dispose();
        }
    }

    // The road is laid this far ahead of the car: the spawner places traffic 200 m ahead, on road that exists.
    private const float RoadAhead = 250f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_runner_at_race_speed_always_has_road_ahead_for_20_km(int worldIndex)
    {
        using var w = new World(worldIndex);
        var frame = 0;
        var filled = false;
        // Taken before the first frame, so any copy made during the 20 km shows up as a difference
        // at the end.
        var readyCopies = CountCopies();
        while (w.Runner.TrackPos < 20000f)
        {
            w.Scene.Frames(1);
            frame++;
            // Guards against an endless loop when the runner stalls. At about 55.6 m/s the 20 km
            // take about 360 s or 21,600 frames, well under this limit of 36,000.
            Assert.True(frame < 60 * 600, "the runner stopped at " + w.Runner.TrackPos);
            var pos = w.Runner.TrackPos;
            var ahead = RoadEndOnTheWayAhead(w.Runner.ActiveBranch!) - pos;
            // The road grows by one block a frame, so the first frames fill it up; the generator decides on the
            // previous frame's track position, before the car moves on.
            filled |= ahead >= RoadAhead;
            // Once the road has been full it must stay so, less two frames of travel: 2 × 55.6 /
            // 60 is about 1.85 m, so at least about 248 m must lie ahead. Before that, any
            // distance passes.
            Assert.True(!filled || ahead >= RoadAhead - 2f * RaceSpeed / 60f, "only " + ahead + " m of road ahead at " + pos + " frame " + frame + " " + string.Join(",", w.Track.Laid.TakeLast(4)));
            var head = w.Track.FirstBranch.head;
            if (head is null)
            {
                // Only for the failure message: the road is a private field read by its name, so
                // renaming it would make this lookup return null and hide the message behind a
                // null reference error.
                var road = (BlockRoad)typeof(EndlessTrack).GetField("road", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(w.Track)!;
                Assert.Fail(string.Join(";", road.branches.Select(b => (b.head is null) + "/" + (b.prev is null) + "/" + (b == w.Runner.ActiveBranch) + "/" + b.trackBranch.startLength + "/" + b.trackBranch.Count)) + " open " + road.openBranches.Count + " last " + road.openBranches[0].lastBlock?.Name + " end " + road.openBranches[0].lastBlock?.GetMaxEndTrackPosition() + " used " + road.openBranches[0].lastBlock?.used + " pos " + pos + " runnerBlock " + w.Runner.ActiveBlock?.block.Name + " idx " + w.Runner.LastTokenIndex + " long " + w.Runner.TokenLongitudinal + " log " + string.Join(" / ", w.Scene.LogLines.Lines.TakeLast(6).Select(l => l.Message)));
            }
            Assert.True(head is not null, "the first branch is empty at " + pos + " frame " + frame + " " + string.Join(",", w.Track.Laid.TakeLast(6)));
            var headEnd = head!.component.GetMaxEndTrackPosition();
            // A block may stay until its end is distForDeletion behind the runner, with 2 m of
            // slack. With a distance of 10 and the runner at 500, the first block must end at 488
            // or later.
            Assert.True(headEnd + w.Track.distForDeletion >= pos - 2f, "a block ending at " + headEnd + " lingers behind " + pos);
        }

        Assert.Empty(w.Scene.LogLines.Errors);
        // The caches made when the world was entered hold every copy the road needs: racing makes none.
        Assert.Equal(readyCopies, CountCopies());
        // The runner must take the first exit at each fork, because RoadEndOnTheWayAhead measures
        // the road along the first links only.
        Assert.All(w.Scene.LogLines.Lines.Where(l => l.Message.StartsWith("Choosed link #", StringComparison.Ordinal)),
            l => Assert.StartsWith("Choosed link #0,", l.Message));
        AssertSeamsInOrder(w.Track.Laid, w.Scene.LogLines);
    }

    [Fact]
    public void After_game_over_every_copy_is_free_and_a_new_run_starts_again_at_the_origin()
    {
        using var w = new World(0);
        while (w.Runner.TrackPos < 2000f)
        {
            w.Scene.Frames(1);
        }

        w.Track.GameObject.BroadcastMessage(GamePlay.ON_GAMEOVER);

        Assert.False(w.Track.GameStarted);
        Assert.False(w.Runner.GameObject.ActiveSelf);
        Assert.All(EngineObject.FindObjectsOfType<EndlessBlock>(true), b => Assert.False(b.used || b.GameObject.ActiveSelf));

        // The car is put back at the origin by hand and the list is emptied before the restart, so
        // that Laid[0] is the first block of the new run.
        w.Runner.Transform.Position = Vector3.Zero;
        w.Track.Laid.Clear();
        w.Track.GameObject.BroadcastMessage(GamePlay.ON_START_GAME);
        w.Scene.Frames(30);

        Assert.Equal("city_start", w.Track.Laid[0]);
        Assert.Equal(Vector3.Zero, w.Runner.ActiveBranch!.head!.transform.Position);
        // The driver kept its speed, so 30 frames at about 0.93 m each bring the runner to about
        // 28 m.
        Assert.InRange(w.Runner.TrackPos, 20f, 40f);
        Assert.Empty(w.Scene.LogLines.Errors);
    }

    [Fact]
    public void A_run_that_ends_between_an_ambients_end_block_and_the_next_start_block_leaves_the_next_run_at_the_first_start_block()
    {
        using var w = new World(0);
        var frames = 0;
        // Stops on the frame whose last entry is an end block, before the matching start block is
        // laid. A change marker cannot stop it, as it ends in "True" or "False". The frame limit
        // only ends the search; the assertion after the loop tells whether an end block was found.
        while (!(w.Track.Laid.Count > 1 && w.Track.Laid[^1].EndsWith("_end", StringComparison.Ordinal)) && frames++ < 60 * 600)
        {
            w.Scene.Frames(1);
        }
        Assert.EndsWith("_end", w.Track.Laid[^1]);

        w.Track.GameObject.BroadcastMessage(GamePlay.ON_GAMEOVER);
        w.Runner.Transform.Position = Vector3.Zero;
        w.Track.Laid.Clear();
        w.Track.GameObject.BroadcastMessage(GamePlay.ON_START_GAME);
        w.Scene.Frames(30);

        Assert.Equal("city_start", w.Track.Laid[0]);
        // A start block still owed from the ended run would appear here as a second start after
        // the first entry.
        Assert.DoesNotContain(w.Track.Laid.Skip(1), b => b.EndsWith("_start", StringComparison.Ordinal) || b.EndsWith("_end", StringComparison.Ordinal));
    }

    // The track the runner will follow: through the first exit of every fork already laid.
    private static float RoadEndOnTheWayAhead(EndlessTrackInternal.BlocksBranch branch)
    {
        // Goes on while a first link exists; null links, an empty array or an empty first slot
        // ends the walk. The end is the last branch's start plus its scaled length: a start of
        // 1000, a length of 300 and a scale of 1 give 1300.
        while (branch.links is { Length: > 0 } links && links[0] is not null)
        {
            branch = links[0];
        }
        var road = branch.trackBranch;
        return road.startLength + road.length * road.lenScale;
    }

    private static int CountCopies() => EngineObject.FindObjectsOfType<EndlessBlock>(true).Count;

    // After each ambient change the next blocks laid are the old ambient's end block, then the new one's start block;
    // a seam block still on the road from an earlier seam is left out.
    private static void AssertSeamsInOrder(List<string> laid, CapturingLogSink log)
    {
        // A run opens with a start block, and the part of its name before the underscore is the
        // ambient: "city_start" gives "city".
        Assert.EndsWith("_start", laid[0]);
        var previousAmbient = laid[0].Split('_')[0];
        var endsInUse = log.Lines.Count(l => l.Message.StartsWith("Loaded Last Block", StringComparison.Ordinal));
        var changes = 0;
        var skippedEnds = 0;
        for (var i = 0; i < laid.Count; i++)
        {
            if (!laid[i].StartsWith("change:", StringComparison.Ordinal))
            {
                continue;
            }
            var parts = laid[i].Split(':');
            // The next two blocks, with other change markers passed over. With fewer than two left
            // the run ended in the middle of a seam, and no later marker can have more, so the
            // loop stops.
            var next = laid.Skip(i + 1).Where(n => !n.StartsWith("change:", StringComparison.Ordinal)).Take(2).ToList();
            if (next.Count < 2)
            {
                break;
            }
            changes++;
            // Where the new start block is expected: second after the old end block, or first when
            // that end block was left out.
            var at = 0;
            if (next[0] == previousAmbient + "_end")
            {
                at = 1;
            }
            else
            {
                skippedEnds++;
            }
            // The start block is demanded only if all its copies were free at the change;
            // otherwise the generator may have left it out.
            if (parts[2] == "True")
            {
                Assert.Equal(parts[1], next[at]);
            }
            previousAmbient = parts[1].Split('_')[0];
        }
        // Keeps the check from passing on a run with hardly any seams in it.
        Assert.True(changes >= 5, "only " + changes + " ambient changes in 20 km");
        // Each end block left out has to be matched by a logged "Loaded Last Block" line.
        Assert.True(skippedEnds <= endsInUse, skippedEnds + " end blocks left out, " + endsInUse + " of them in use");
    }
}
