/*
 * Checks single blocks without a running generator: how their tokens extend a branch or split it,
 * which layer objects they show, which difficulties they accept and which neighbours an exit
 * admits. The tests assemble blocks by hand from links and tokens, and a `TrackScene` must be open
 * before any game object is made.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class EndlessBlockTests
{
    /// <summary>
    /// The first link is the entry and the rest are exits, so 2 links make a straight block and 3
    /// make a fork with two roads.
    /// </summary>
    private static EndlessBlock Block(int links)
    {
        var block = new GameObject("block").AddComponent<EndlessBlock>();
        block.links = Enumerable.Range(0, links).Select(_ => new GameObject("link").AddComponent<EndlessBlockLink>()).ToArray();
        return block;
    }

    [Fact]
    public void A_fork_opens_one_branch_per_road_starting_at_the_end_of_its_shared_tokens()
    {
        using var scene = new TrackScene();
        var fork = Block(3);
        var shared = Straight(20f, 8f);
        var left = Straight(40f, 8f);
        var right = Straight(40f, 8f);
        // Two next links on one token are what splits the road. The branch starts at 80 and the
        // shared token adds 20, so both new branches start at 100, and with 40 more each road ends
        // at 140.
        shared.nextLinks.AddRange(new[] { left, right });
        fork.firstToken = shared;
        var branch = new TrackBranch { startLength = 80f };

        var opened = new List<TrackBranch>();

        // A true result tells the caller that the branch ended in a fork. The new branches come
        // from the factory passed in and are collected in `opened`.
        Assert.True(fork.AddToBranch(branch, opened, () => new TrackBranch()));
        Assert.Equal(2, opened.Count);
        Assert.All(opened, b => Assert.Equal(100f, b.startLength));
        Assert.Equal(new[] { 140f, 140f }, fork.endTrackPositions);
        Assert.Equal(140f, fork.GetMaxEndTrackPosition());
    }

    [Fact]
    public void A_straight_block_appends_its_tokens_and_ends_where_the_branch_ends()
    {
        using var scene = new TrackScene();
        var block = Block(2);
        // A block that has not been placed yet reports 0 as its end.
        Assert.Equal(0f, block.GetMaxEndTrackPosition());
        var a = Straight(30f, 8f);
        a.nextLinks.Add(Straight(20f, 8f));
        block.firstToken = a;

        var opened = new List<TrackBranch>();
        // The tokens chain without a split, so they join the given branch and nothing is opened.
        // The end is 10 + 30 + 20 = 60.
        Assert.False(block.AddToBranch(new TrackBranch { startLength = 10f }, opened, () => new TrackBranch()));
        Assert.Empty(opened);
        Assert.Equal(60f, block.GetEndTrackPosition(0));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void A_layer_object_shows_only_in_the_layers_of_its_mask(int activeLayer, bool visible)
    {
        using var scene = new TrackScene();
        var block = Block(2);
        block.layers = new[] { new EndlessBlock.Layer(), new EndlessBlock.Layer(), new EndlessBlock.Layer() };
        var obj = new GameObject("cone");
        obj.Transform.SetParent(block.Transform);
        // The mask has one bit per layer: 5 is binary 101, so layers 0 and 2 show the object and
        // layer 1 hides it. With -1 no layer is active and it stays hidden.
        obj.AddComponent<EndlessObject>().layersMask = 5;
        var box = obj.AddComponent<BoxCollider>();
        var child = new GameObject("mesh");
        child.Transform.SetParent(obj.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        block.activeLayer = activeLayer;

        // The active layer is set first, because the message makes the object compare its mask
        // with it. The renderer sits on a child and the collider on the object itself, so both
        // places must be switched.
        block.BroadcastMessage("OnMove");

        Assert.Equal(visible, renderer.Enabled);
        Assert.Equal(visible, box.Enabled);
    }

    /// <summary>
    /// A name containing "Relax" rules a layer out even when the difficulty fits its range. The
    /// lower bound is inclusive: 60 is accepted and 59 is not.
    /// </summary>
    [Theory]
    [InlineData("Relax", 0, 100, 50, false)]
    [InlineData("Hard Relax", 0, 100, 50, false)]
    [InlineData("Hard", 60, 100, 60, true)]
    [InlineData("Hard", 60, 100, 59, false)]
    public void Relax_layers_never_count_for_the_difficulty(string name, int min, int max, int difficulty, bool expected)
    {
        using var scene = new TrackScene();
        var block = Block(2);
        block.layers = new[] { new EndlessBlock.Layer { name = name, diffMin = min, diffMax = max } };

        Assert.Equal(expected, block.IsDifficultyInRange(difficulty));
    }

    [Fact]
    public void A_white_list_admits_exactly_its_blocks_even_when_they_are_black_listed()
    {
        using var scene = new TrackScene();
        var exit = new GameObject("exit").AddComponent<EndlessBlockLink>();
        var a = Block(2);
        a.id = 1;
        var b = Block(2);
        b.id = 2;
        exit.blackList.Add(a);
        Assert.False(exit.Admits(1));
        Assert.True(exit.Admits(2));

        // Block `a` is now on both lists. Once the white list has an entry it alone decides, so 1
        // is admitted despite the black list and 2 is refused although nothing forbids it.
        exit.whiteList.Add(a);
        Assert.True(exit.Admits(1));
        Assert.False(exit.Admits(2));
    }
}
