/*
 * Lays a small track by hand and checks how Build turns branch nodes into measured branches and
 * how positions are then looked up along them. The helpers make straight tokens filed in a level,
 * link them in both directions and hang nodes on the track object. The order matters: tokens are
 * linked and the level index is initialised before the track is activated and built, and the
 * lookups read what Build produced.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class LaidOutTrackTests
{
    private static Mark Token(Transform level, float z, float length)
    {
        var token = Straight(length, 8f, new Vector3(0f, 0f, z));
        token.Transform.SetParent(level);
        var filed = token.GameObject.AddComponent<LevelObject>();
        filed.category = MarkManager.TokensCategory;
        filed.layersMask = 1;
        return token;
    }

    private static BranchNode Node(GameObject track, Mark start, Mark end)
    {
        var go = new GameObject("node");
        go.Transform.SetParent(track.Transform);
        var node = go.AddComponent<BranchNode>();
        node.startToken = start;
        node.endToken = end;
        return node;
    }

    [Fact]
    public void Build_gives_each_branch_its_start_and_evaluates_positions_from_the_first_start_point()
    {
        using var scene = new TrackScene();
        var level = new GameObject("level");
        var index = level.AddComponent<LevelManager>();
        index.worldBoundsMin = new Vector3(-50f, -5f, -10f);
        index.worldBoundsMax = new Vector3(50f, 5f, 90f);
        var a1 = Token(level.Transform, 0f, 10f);
        var a2 = Token(level.Transform, 10f, 10f);
        var b1 = Token(level.Transform, 20f, 30f);
        Chain(a1, a2);
        Chain(a2, b1);
        index.Initialize();
        var trackGo = new GameObject("track");
        // The track stays inactive until its nodes and start transform are assigned, so activation
        // finds them in place.
        trackGo.SetActive(false);
        var track = trackGo.AddComponent<Velorun.Track.Track>();
        var first = Node(trackGo, a1, a2);
        var second = Node(trackGo, b1, b1);
        var start = new GameObject("start");
        start.Transform.Position = new Vector3(0f, 0f, 1f);
        track.startTransforms = new[] { start.Transform };
        trackGo.SetActive(true);

        track.Build();

        Assert.Equal(2, first.Branch.Count);
        Assert.Single(second.Branch.branchTokens);
        Assert.True(second.NoThrough);
        Assert.Same(second, Assert.Single(first.NextLinks));
        // The first branch holds two 10 m tokens, so the second starts at 10 + 10 = 20, and its 30
        // m token brings the track to 50.
        Assert.Equal(20f, second.Branch.startLength);
        Assert.Equal(50f, track.Length);
        Assert.Contains("startOffsets[0] = 1", scene.LogLines.Lines.Select(l => l.Message));
        Assert.Contains("Track length: 50", scene.LogLines.Lines.Select(l => l.Message));
        Assert.Same(a2, track.EvaluateAt(first.Branch, 15f, 0f, -1, out var pos, out _));
        // The start point lies 1 m in, so offset 15 means 16 m along the road, inside the second
        // token (10 to 20).
        Assert.Equal(16f, pos.z, 3);
        Assert.Same(b1, track.EvaluateAt(first.Branch, 30f, 0f, -1, out pos, out _));
        // 30 + 1 = 31 lies past the first branch's 20 m, so the lookup goes on into the next
        // branch although it was given the first.
        Assert.Equal(31f, pos.z, 3);
        // 131 m is beyond the 50 m track and the last token links nowhere, so there is no token to
        // return.
        Assert.Null(track.EvaluateAt(first.Branch, 130f, 0f, -1, out _, out _));
    }

    private static void Chain(Mark from, Mark to)
    {
        from.nextLinks.Add(to);
        to.prevLinks.Add(from);
    }
}
