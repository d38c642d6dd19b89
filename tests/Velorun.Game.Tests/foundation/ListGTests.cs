/*
 * Checks ListG, a doubly linked list whose links live in the nodes themselves, which here are
 * components on game objects. Fill builds a list in a known order, Walk reads it back by
 * enumeration, and AssertLinksConsistent compares that walk with the count, the ends and the
 * backward links. As the links belong to the node, removing it must clear them before it can join
 * another list.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public sealed class ListGTests : IDisposable
{
    private readonly FoundationScene scene = new();
    private readonly ListG<Node> list = new();

    public sealed class Node : ListNodeG<Node>
    {
    }

    public void Dispose() => scene.Dispose();

    private static Node NewNode(string name) => new GameObject(name).AddComponent<Node>();

    private Node[] Fill(int count)
    {
        var nodes = new Node[count];
        for (var i = 0; i < count; i++)
        {
            nodes[i] = NewNode("n" + i);
            list.Add(nodes[i]);
        }
        return nodes;
    }

    private List<Node> Walk()
    {
        var seen = new List<Node>();
        foreach (var node in list)
        {
            seen.Add(node);
        }
        return seen;
    }

    /// <summary>
    /// A forward walk alone would miss a stale backward link, so each node's previous is checked
    /// against the node walked before it. An empty list must have neither head nor tail.
    /// </summary>
    private void AssertLinksConsistent()
    {
        var walked = Walk();
        Assert.Equal(list.Count, walked.Count);
        if (walked.Count == 0)
        {
            Assert.Null(list.Head);
            Assert.Null(list.Tail);
            return;
        }
        Assert.Same(walked[0], list.Head);
        Assert.Same(walked[^1], list.Tail);
        Assert.Null(list.Head!.previous);
        Assert.Null(list.Tail!.next);
        for (var i = 1; i < walked.Count; i++)
        {
            Assert.Same(walked[i - 1], walked[i].previous);
        }
    }

    /// <summary>
    /// The cases cover a lone node, both ends and the middle, as each needs different links and end
    /// pointers mended. The removed node must also lose its own links.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void Removing_any_node_keeps_the_order_and_links_of_the_others_and_unlinks_it(int count, int removed)
    {
        var nodes = Fill(count);

        Assert.True(list.Remove(nodes[removed]));

        AssertLinksConsistent();
        Assert.Null(nodes[removed].next);
        Assert.Null(nodes[removed].previous);
        var expected = new List<Node>(nodes);
        expected.RemoveAt(removed);
        Assert.Equal(expected, Walk());
        var stillContained = list.Contains(nodes[removed]);
        Assert.False(stillContained);
    }

    [Fact]
    public void Removing_a_node_that_was_never_added_returns_false_and_changes_nothing()
    {
        var nodes = Fill(2);

        Assert.False(list.Remove(NewNode("stranger")));

        Assert.Equal(2, list.Count);
        Assert.Equal(nodes, Walk());
    }

    /// <summary>
    /// The enumerator goes on through the current node's next link, which removal has cleared, so
    /// the walk ends early although two nodes remain. Reset starts over from the present head. A
    /// loop that removes nodes must therefore fetch the next node before removing the current one.
    /// </summary>
    [Fact]
    public void An_enumerator_whose_current_node_is_removed_ends_at_its_next_step()
    {
        var nodes = Fill(3);
        var walk = list.GetEnumerator();

        Assert.True(walk.MoveNext());
        Assert.Same(nodes[0], walk.Current);
        list.Remove(nodes[0]);

        Assert.False(walk.MoveNext());
        walk.Reset();
        Assert.True(walk.MoveNext());
        Assert.Same(nodes[1], walk.Current);
    }

    [Fact]
    public void Clear_unlinks_every_node_so_each_can_join_a_list_again()
    {
        var nodes = Fill(3);

        list.Clear();

        AssertLinksConsistent();
        Assert.All(nodes, n => Assert.True(n.next is null && n.previous is null));
        // The nodes join in reverse order, so a link left over from the old list would show up as
        // a wrong neighbour.
        var other = new ListG<Node>();
        other.Add(nodes[2]);
        other.Add(nodes[0]);
        Assert.Equal(2, other.Count);
        Assert.Same(nodes[0], other.Tail);
        Assert.Same(nodes[2], nodes[0].previous);
    }

    [Fact]
    public void CopyTo_and_ForEach_visit_the_nodes_from_head_to_tail()
    {
        var nodes = Fill(3);
        var typed = new Node[5];
        var untyped = new object[4];
        var visited = new List<Node>();

        // The typed copy starts at index 1 and fills slots 1 to 3, leaving both ends null; the
        // second call covers the overload for a plain object array.
        list.CopyTo(typed, 1);
        list.CopyTo(untyped, 0);
        list.ForEach(visited.Add);

        Assert.Equal(new[] { null, nodes[0], nodes[1], nodes[2], null }, typed);
        Assert.Equal(new object?[] { nodes[0], nodes[1], nodes[2], null }, untyped);
        Assert.Equal(nodes, visited);
    }

    /// <summary>
    /// Copying the game object must not copy the links, or the copy would point into a list that
    /// does not contain it. The original stays linked.
    /// </summary>
    [Fact]
    public void A_copy_of_a_linked_node_starts_in_no_list()
    {
        var nodes = Fill(2);

        var copy = EngineObject.Instantiate(nodes[0].GameObject).GetComponent<Node>()!;

        Assert.Null(copy.next);
        Assert.Null(copy.previous);
        Assert.Same(nodes[1], nodes[0].next);
    }
}
