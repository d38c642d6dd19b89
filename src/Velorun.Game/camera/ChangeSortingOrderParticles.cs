using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>Sets where the particle system draws among overlapping sprites and effects.</summary>
public class ChangeSortingOrderParticles : Behaviour
{
    public int NewSortingOrder;

    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is not null)
        {
            ps.SortingOrder = NewSortingOrder;
        }
    }
}
