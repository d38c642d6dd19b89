namespace Velorun.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh as given, shared with every filter using it.</summary>
    public Mesh? SharedMesh;

    [NonSerialized]
    private Mesh? ownMesh;

    /// <summary>This filter's own copy of the mesh, made on first use (for per-object edits).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is null)
            {
                return null;
            }
            if (!ReferenceEquals(SharedMesh, ownMesh))
            {
                var src = SharedMesh;
                ownMesh = new Mesh(src.Name + " (Instance)")
                {
                    Vertices = (System.Numerics.Vector3[])src.Vertices.Clone(),
                    Normals = (System.Numerics.Vector3[])src.Normals.Clone(),
                    Colors = (Color[])src.Colors.Clone(),
                    Uv = (System.Numerics.Vector2[])src.Uv.Clone(),
                    Triangles = (int[])src.Triangles.Clone(),
                };
                if (src.IsDynamic)
                {
                    ownMesh.MarkDynamic();
                }
                SharedMesh = ownMesh;
            }
            return ownMesh;
        }
        set
        {
            SharedMesh = value;
            ownMesh = value;
        }
    }
}
