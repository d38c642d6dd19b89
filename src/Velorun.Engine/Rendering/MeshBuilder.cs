using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Collects coloured parts (boxes, cylinders, quads, other meshes under a transform) into one mesh.
/// Faces are flat-shaded: each face has its own vertices and normal.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one drawable mesh may hold (its indices are 16-bit).</summary>
    public const int MaxVerticesPerMesh = 65535;

    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        uv.Clear();
        triangles.Clear();
    }

    /// <summary>
    /// A quad from four corners in clockwise order seen from its front (for a floor seen from above:
    /// near-left, far-left, far-right, near-right).
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var start = vertices.Count;
        AddVertex(a, n, color, new Vector2(0f, 0f));
        AddVertex(b, n, color, new Vector2(0f, 1f));
        AddVertex(c, n, color, new Vector2(1f, 1f));
        AddVertex(d, n, color, new Vector2(1f, 0f));
        AddTriangleIndices(start, start + 1, start + 2);
        AddTriangleIndices(start, start + 2, start + 3);
    }

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var start = vertices.Count;
        AddVertex(a, n, color, Vector2.Zero);
        AddVertex(b, n, color, Vector2.UnitY);
        AddVertex(c, n, color, Vector2.One);
        AddTriangleIndices(start, start + 1, start + 2);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    /// <summary>A box around <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        // Corner index bits: 1 = +x, 2 = +y, 4 = +z.
        AddQuad(p[2], p[6], p[7], p[3], color); // top
        AddQuad(p[4], p[0], p[1], p[5], color); // bottom
        AddQuad(p[0], p[2], p[3], p[1], color); // back (-z)
        AddQuad(p[5], p[7], p[6], p[4], color); // front (+z)
        AddQuad(p[4], p[6], p[2], p[0], color); // left (-x)
        AddQuad(p[1], p[3], p[7], p[5], color); // right (+x)
    }

    /// <summary>A capped cylinder around <paramref name="axis"/> through <paramref name="center"/> (a wheel along x, a post along y).</summary>
    public void AddCylinder(Vector3 center, Vector3 axis, float radius, float length, Color color, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var dir = axis.LengthSquared() > 1e-20f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, dir));
        var v = Vector3.Cross(dir, u);
        var top = center + dir * (length * 0.5f);
        var bottom = center - dir * (length * 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var r0 = (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            var r1 = (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            // u x v = dir: with the angle running from u to v these windings face outward.
            AddTriangle(top, top + r0, top + r1, color);
            AddTriangle(bottom, bottom + r1, bottom + r0, color);
            AddQuad(bottom + r1, top + r1, top + r0, bottom + r0, color);
        }
    }

    /// <summary>Adds another mesh moved by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var start = vertices.Count;
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcColors = mesh.Colors;
        var srcUv = mesh.Uv;
        // Normals go through the inverse transpose so that scaled parts stay lit correctly.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        for (var i = 0; i < src.Length; i++)
        {
            var n = i < srcNormals.Length ? Vector3.TransformNormal(srcNormals[i], normalMatrix) : Vector3.UnitY;
            AddVertex(
                Vector3.Transform(src[i], transform),
                n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY,
                i < srcColors.Length ? srcColors[i] * tint : tint,
                i < srcUv.Length ? srcUv[i] : Vector2.Zero);
        }
        var tris = mesh.Triangles;
        var mirrored = transform.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            if (mirrored)
            {
                AddTriangleIndices(start + tris[t], start + tris[t + 2], start + tris[t + 1]);
            }
            else
            {
                AddTriangleIndices(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
            }
        }
    }

    /// <summary>The collected parts as one mesh (the backend splits it if it exceeds <see cref="MaxVerticesPerMesh"/>).</summary>
    public Mesh Build(string name = "")
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
        return mesh;
    }

    /// <summary>The collected parts as meshes of at most <paramref name="maxVertices"/> vertices each.</summary>
    public List<Mesh> BuildChunks(string name = "", int maxVertices = MaxVerticesPerMesh) => Split(Build(name), maxVertices);

    /// <summary>
    /// Cuts a mesh into pieces of at most <paramref name="maxVertices"/> vertices, keeping every triangle whole.
    /// A mesh that already fits comes back alone, unchanged.
    /// </summary>
    public static List<Mesh> Split(Mesh mesh, int maxVertices = MaxVerticesPerMesh)
    {
        maxVertices = Math.Max(3, maxVertices);
        var result = new List<Mesh>();
        if (mesh.VertexCount <= maxVertices)
        {
            result.Add(mesh);
            return result;
        }
        var remap = new int[mesh.VertexCount];
        var builder = new MeshBuilder();
        var tris = mesh.Triangles;
        Array.Fill(remap, -1);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (remap[tris[t + k]] < 0)
                {
                    fresh++;
                }
            }
            if (builder.VertexCount + fresh > maxVertices)
            {
                result.Add(builder.Build(mesh.Name + " " + result.Count));
                builder.Clear();
                Array.Fill(remap, -1);
            }
            for (var k = 0; k < 3; k++)
            {
                var src = tris[t + k];
                if (remap[src] < 0)
                {
                    remap[src] = builder.vertices.Count;
                    builder.AddVertex(
                        mesh.Vertices[src],
                        src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY,
                        src < mesh.Colors.Length ? mesh.Colors[src] : Color.White,
                        src < mesh.Uv.Length ? mesh.Uv[src] : Vector2.Zero);
                }
                builder.triangles.Add(remap[src]);
            }
        }
        if (builder.VertexCount > 0)
        {
            result.Add(builder.Build(mesh.Name + " " + result.Count));
        }
        return result;
    }

    private void AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 texcoord)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        uv.Add(texcoord);
    }

    private void AddTriangleIndices(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
