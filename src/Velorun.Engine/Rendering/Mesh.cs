using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Triangle geometry built in code: positions, triangle indices (three per triangle, clockwise seen from the front),
/// and optional per-vertex colours, normals and texture coordinates (v up).
/// Assigning an array keeps it (no copy); after editing one in place call <see cref="MarkModified"/> so the
/// backend uploads it again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Color[] colors = Array.Empty<Color>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Bounds bounds;

    public Mesh(string name = "")
    {
        Name = name;
    }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            MarkModified();
        }
    }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? Array.Empty<int>();
            MarkModified();
        }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? Array.Empty<Color>();
            MarkModified();
        }
    }

    /// <summary>Per-vertex normals; empty until set or <see cref="RecalculateNormals"/> runs.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? Array.Empty<Vector3>();
            MarkModified();
        }
    }

    /// <summary>Texture coordinates, v up; empty means (0, 0) everywhere.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? Array.Empty<Vector2>();
            MarkModified();
        }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    /// <summary>
    /// A dynamic mesh is expected to change often; the backend keeps it in a buffer it can refill.
    /// Static meshes are uploaded once.
    /// </summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Goes up on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public void MarkModified() => Version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        colors = Array.Empty<Color>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        bounds = default;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Area-weighted smooth normals from the triangles; vertices not used by any triangle get up.</summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }
            // Clockwise from the front in a left-handed world: (b - a) x (c - a) points out of the face.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }
        normals = result;
        MarkModified();
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
