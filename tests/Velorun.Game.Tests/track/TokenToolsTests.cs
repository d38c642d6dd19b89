/*
 * Checks what is built from and around single road tokens: their meshes, their box colliders, the
 * search for the token under a point, and the checkpoint gates. The tests are independent, and
 * each opens its own scene and makes tokens or objects by hand. The expected numbers follow from a
 * straight token 10 m long and 4 m wide. The checkpoint test also puts a counter into static
 * hooks, which it has to clear again.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class TokenToolsTests
{
    [Fact]
    public void CreateMesh_with_one_segment_makes_an_upward_quad_and_appends_after_old_vertices()
    {
        using var scene = new TrackScene();
        var token = Straight(10f, 4f);
        Mesh? mesh = null;

        token.CreateMesh(1, ref mesh, true);

        Assert.NotNull(mesh);
        Assert.Equal(4, mesh.VertexCount);
        // Vertices come in rows of two, from left to right and from near to far. The order within
        // each triangle decides which side is its face; reversed, the normals checked below would
        // point down.
        Assert.Equal(new[] { 0, 3, 1, 3, 0, 2 }, mesh.Triangles);
        AssertNear(new Vector3(-2f, 0f, 0f), mesh.Vertices[0]);
        AssertNear(new Vector3(2f, 0f, 10f), mesh.Vertices[3]);
        Assert.True(mesh.Normals[0].Y > 0.99f);

        token.CreateMesh(2, ref mesh, true);

        Assert.NotNull(mesh);
        // Two segments need three rows, so six vertices follow the old four, and the new indices
        // are shifted by four: 0, 3, 1 becomes 4, 7, 5.
        Assert.Equal(4 + 6, mesh.VertexCount);
        Assert.Equal(new[] { 4, 7, 5, 7, 4, 6 }, mesh.Triangles.Skip(6).Take(6));
    }

    [Fact]
    public void CreateBoxColliders_replaces_the_boxes_with_ground_and_walls_per_segment()
    {
        using var scene = new TrackScene();
        var token = Straight(10f, 4f);

        token.CreateBoxColliders(2, 0.5f, 1f, 0.4f);
        token.CreateBoxColliders(0, 0.5f, 1f, 0.4f);

        var boxes = token.GetComponentsInChildren<BoxCollider>();
        // Two segments with a ground and two walls each. The second call leaves six boxes and not
        // twelve, so it does not pile new ones on the old.
        Assert.Equal(6, boxes.Length);
        var ground = boxes.First(b => b.Name == "Ground");
        // Half of the 2 m half-width is added on each side, so 4 m becomes 6 m. The box is 0.2 m
        // longer than its 5 m segment, and its centre lies half its 0.4 m depth down, which puts
        // its top at road level.
        Assert.Equal(new Vector3(6f, 0.4f, 5.2f), ground.Size);
        AssertNear(new Vector3(0f, -0.2f, 2.5f), ground.Transform.Position);
        var left = boxes.First(b => b.Name == "WallLeft");
        // The wall line is half a half-width beyond the left edge (x = −3); the box sits half its depth further out.
        AssertNear(new Vector3(-3.2f, 0.5f, 2.5f), left.Transform.Position, 0.01f);

        token.CreateBoxColliders(1, 0f, 1f, 0.4f);
        Assert.Equal(3, token.GetComponentsInChildren<BoxCollider>().Length);
    }

    [Fact]
    public void The_token_search_walks_links_and_honours_branch_and_mask()
    {
        using var scene = new TrackScene();
        var a = Straight(10f, 4f);
        var b = Straight(10f, 4f, new Vector3(0f, 0f, 10f));
        a.nextLinks.Add(b);
        b.prevLinks.Add(a);
        var branch = new TrackBranch { mask = 2 };
        branch.AddToken(b);
        var manager = new GameObject("marks").AddComponent<MarkManager>();

        // On the shared edge both tokens are hits, the start token first.
        var shared = manager.GetTokens(new Vector3(0f, 0f, 10f), a);
        Assert.Equal(new[] { a, b }, shared.Select(h => h.token));
        Assert.True(manager.GetToken(new Vector3(1f, 0f, 15f), a, out var hit));
        Assert.Same(b, hit!.token);
        // The point is 5 m into the 10 m token and 1 m off the middle of a road with a 2 m
        // half-width, so both values are 0.5.
        Assert.Equal(0.5f, hit.longitudinal, 3);
        Assert.Equal(0.5f, hit.trasversal, 3);
        // Mask 1 shares no bit with the branch's mask 2, so b drops out, while a, which was added
        // to no branch, is still found.
        Assert.Equal(new[] { a }, manager.GetTokens(new Vector3(0f, 0f, 10f), a, null, false, 1).Select(h => h.token));
        Assert.False(manager.GetToken(new Vector3(50f, 0f, 5f), a, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_checkpoint_reports_the_player_and_a_rival_once_per_activation()
    {
        using var scene = new TrackScene();
        var gates = new GateCounter();
        TrackHooks.Checkpoints = gates;
        TrackHooks.RivalGates = gates;
        try
        {
            var gate = new GameObject("gate").AddComponent<Checkpoint2>();
            var body = new GameObject("car") { Tag = Tags.Player }.AddComponent<BoxCollider>();
            var wheel = new GameObject("wheel") { Tag = Tags.Player }.AddComponent<BoxCollider>();
            var rival = new GameObject("rival") { Tag = RivalCar.RIVAL_TAG }.AddComponent<BoxCollider>();

            // Body and wheel both carry the player's tag and count as one pass; the rival enters
            // twice and also counts once.
            foreach (var c in new Collider[] { body, wheel, rival, rival })
            {
                gate.GameObject.SendMessage("OnTriggerEnter", c);
            }
            // Switching the gate off and on arms it again, so the body counts a second time,
            // making two for the player and one for the rival.
            gate.GameObject.SetActive(false);
            gate.GameObject.SetActive(true);
            gate.GameObject.SendMessage("OnTriggerEnter", (Collider)body);

            Assert.Equal(2, gates.Players);
            Assert.Equal(1, gates.Rivals);
        }
        finally
        {
            // The hooks are static, so they are cleared even when an assertion fails; otherwise
            // later tests would report to this counter.
            GameStatics.ResetStaticsForTests();
        }
    }

    private sealed class GateCounter : ICheckpointListener, IRivalGateListener
    {
        public int Players;
        public int Rivals;

        public void OnCheckpointEnter() => Players++;

        public void OnRivalReached(GameObject rival) => Rivals++;
    }
}
