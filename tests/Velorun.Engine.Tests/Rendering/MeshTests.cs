/*
 * Builds small meshes with MeshBuilder or by hand and checks their winding, normals, bounds and
 * vertex counts, then splits large ones under a vertex limit. AssertFacesOutward and SurfaceArea
 * do the geometry, both walking the index array three entries at a time.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each of the 6 faces has 4 corners of its own and 2 triangles, which gives 24 vertices and 12
    /// triangles.
    /// </summary>
    [Fact]
    public void Box_faces_point_outward_and_bounds_fit_the_box()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Color.Red);
        var mesh = b.Build("box");

        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(new Vector3(1, 2, 3), mesh.Bounds.Center);
        Assert.Equal(new Vector3(2, 4, 6), mesh.Bounds.Size);
        AssertFacesOutward(mesh, new Vector3(1, 2, 3));
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
    }

    /// <summary>
    /// The third axis is slanted and not of unit length, so the cylinder has to be built around an
    /// arbitrary direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0.3f, 1f)]
    public void Cylinder_faces_point_outward_whatever_its_axis(float x, float y, float z)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(x, y, z), 0.4f, 0.3f, Color.White, 10);
        AssertFacesOutward(b.Build(), Vector3.Zero);
    }

    [Fact]
    public void Recalculated_normals_follow_the_clockwise_front_of_each_face()
    {
        var mesh = new Mesh
        {
            // A floor quad seen from above: near-left, far-left, far-right, near-right.
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // For the first triangle the edges from the first corner are (0,0,1) and (1,0,1); their
        // cross product is (0,1,0), straight up.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Merged_parts_keep_their_transform_tint_and_facing()
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var partMesh = part.Build();

        var merged = new MeshBuilder();
        merged.AddMesh(partMesh, Matrix4x4.CreateTranslation(10, 0, 0), Color.Blue);
        // A mirroring transform must flip the winding, or the copy would be inside out.
        merged.AddMesh(partMesh, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.Green);
        // Each copy adds 24 vertices and 36 indices in the order of the calls, so the blue part
        // starts at vertex 0 and the green one at 24.
        var mesh = merged.Build();

        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), mesh.Bounds.Max);
        Assert.Equal(Color.Blue, mesh.Colors[0]);
        Assert.Equal(Color.Green, mesh.Colors[24]);
        var first = new Mesh { Vertices = mesh.Vertices[..24], Triangles = mesh.Triangles[..36] };
        // The second part keeps the whole vertex array because its indices still count from the
        // start of the merged mesh, from 24 up.
        var second = new Mesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles[36..] };
        AssertFacesOutward(first, new Vector3(10, 0, 0));
        AssertFacesOutward(second, new Vector3(-10, 0, 0));
    }

    /// <summary>
    /// At 24 vertices a box, 3000 boxes have 72,000, which needs two pieces under 65,535 and
    /// exactly 72 under 1000. Boxes may therefore be cut between pieces: keeping them whole would
    /// fit 41 in each and take 74.
    /// </summary>
    [Theory]
    [InlineData(100, 65535, 1)]
    [InlineData(3000, 65535, 2)]
    [InlineData(3000, 1000, 72)]
    public void Split_keeps_every_triangle_whole_and_every_piece_within_the_limit(int boxes, int limit, int expectedPieces)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < boxes; i++)
        {
            b.AddBox(new Vector3(i, 0, 0), Vector3.One, Color.White);
        }
        var whole = b.Build("scenery");
        var pieces = MeshBuilder.Split(whole, limit);

        Assert.Equal(expectedPieces, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 1, limit));
        Assert.Equal(whole.TriangleCount, pieces.Sum(p => p.TriangleCount));
        var area = 0f;
        foreach (var p in pieces)
        {
            Assert.All(p.Triangles, i => Assert.InRange(i, 0, p.VertexCount - 1));
            area += SurfaceArea(p);
        }
        // Equal area shows that the triangles kept their shape as well as their number. The sum
        // for 3000 unit boxes is near 18,000, so a tolerance of 1 leaves room for float rounding.
        Assert.Equal(SurfaceArea(whole), area, 1f);
    }

    /// <summary>
    /// The cross product of two edges gives the side a triangle faces, and its dot product with the
    /// direction from center to the triangle's middle must be positive. This works for convex
    /// shapes with center inside; a triangle without area fails too.
    /// </summary>
    private static void AssertFacesOutward(Mesh mesh, Vector3 center)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, mid - center) > 0f, "triangle " + i / 3 + " faces inward");
        }
    }

    private static float SurfaceArea(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var area = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is the area of the parallelogram on two edges, and the
            // triangle is half of it.
            area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
        }
        return area;
    }
}
