using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Puts the renderer at a fixed place in the draw order of its overlapping neighbours.</summary>
public class ChangeSortingOrder : Behaviour
{
    public int sortingOrder = 8;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        var r = GetComponent<Renderer>();
        if (r is not null)
        {
            r.SortingOrder = sortingOrder;
        }
    }
}
