using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>A zone at a parked trailer's nose: the player's car backing or driving into it picks the trailer up.</summary>
public class TrailerHitch : Behaviour
{
    public Trailer? trailer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (trailer is null || trailer.isActive || !other.GameObject.CompareTag(Tags.Player))
        {
            return;
        }
        var bar = trailer.GetComponent<TowBar>();
        if (bar is null || other.AttachedRigidbody is not { } car)
        {
            return;
        }
        bar.connectedBody = car;
        trailer.SetActive(true);
    }
}
