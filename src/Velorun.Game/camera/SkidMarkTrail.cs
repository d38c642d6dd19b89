using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// The visible part of a skid mark: as its object is dragged along behind a wheel it lays a dark strip on the
/// ground, one segment every <see cref="segmentLength"/> metres, up to <see cref="maxSegments"/>. The strip is its
/// own object in world space, so it stays where it was laid.
/// </summary>
public class SkidMarkTrail : Behaviour
{
    public float width = 0.3f;
    public float segmentLength = 0.3f;
    public int maxSegments = 160;

    /// <summary>Height above the contact, against depth fighting with the road.</summary>
    public float lift = 0.02f;

    public Material? material;

    private Mesh? mesh;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3 last;
    private Vector3 lastSide;
    private int segments;

    protected override void Start()
    {
        var strip = new GameObject("skid strip");
        mesh = new Mesh("skid strip");
        mesh.MarkDynamic();
        vertices = new Vector3[maxSegments * 4];
        var triangles = new int[maxSegments * 6];
        var normals = new Vector3[vertices.Length];
        for (var i = 0; i < maxSegments; i++)
        {
            var v = i * 4;
            var t = i * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 1;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }
        Array.Fill(normals, Vector3.UnitY);
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Normals = normals;
        strip.AddComponent<MeshFilter>().SharedMesh = mesh;
        strip.AddComponent<MeshRenderer>().SharedMaterial = material;
        last = Ground(Transform.Position);
        lastSide = Transform.Right * (width * 0.5f);
    }

    protected override void Update()
    {
        if (mesh is null || segments >= maxSegments)
        {
            return;
        }
        var here = Ground(Transform.Position);
        var step = here - last;
        step.Y = 0f;
        if (step.LengthSquared() < segmentLength * segmentLength)
        {
            return;
        }
        var side = Vector3.Normalize(new Vector3(step.Z, 0f, -step.X)) * (width * 0.5f);
        var v = segments * 4;
        vertices[v] = last - lastSide;
        vertices[v + 1] = last + lastSide;
        vertices[v + 2] = here - side;
        vertices[v + 3] = here + side;
        segments++;
        last = here;
        lastSide = side;
        mesh.RecalculateBounds();
        mesh.MarkModified();
    }

    private Vector3 Ground(Vector3 p) => new(p.X, p.Y + lift, p.Z);
}
