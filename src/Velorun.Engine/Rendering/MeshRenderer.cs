namespace Velorun.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object; one material per mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? filter;

    /// <summary>The filter on the same object, looked up once.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (!filter.IsAlive())
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter;
        }
    }

    public override Bounds LocalBounds => Filter?.SharedMesh?.Bounds ?? default;
}
