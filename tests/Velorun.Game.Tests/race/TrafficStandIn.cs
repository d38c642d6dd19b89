using System.Numerics;
using Velorun.Engine;

namespace Velorun.Game.Tests.Race;

/// <summary>
/// A box on the road in place of a traffic car: it can keep a fixed distance ahead of a car, and after a contact it
/// leaves the road, as a knocked car does.
/// </summary>
public class TrafficStandIn : Behaviour
{
    public Transform? Follow;
    public Vector3 Offset;
    public bool LeaveOnContact = true;
    public int Contacts;

    public static TrafficStandIn Place(Vector3 position, string tag = "Traffic")
    {
        var go = new GameObject("Traffic stand-in") { Tag = tag, Layer = LayerMask.Traffic };
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        return go.AddComponent<TrafficStandIn>();
    }

    protected override void FixedUpdate()
    {
        if (Follow is not null)
        {
            GetComponent<Rigidbody>()!.MovePosition(Follow.Position + Offset);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Contacts++;
        if (LeaveOnContact)
        {
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }
}
