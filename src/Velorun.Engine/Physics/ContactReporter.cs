using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Velorun.Engine.JitterConvert;

namespace Velorun.Engine;

/// <summary>
/// Tells colliders when they start and stop touching or overlapping: keeps the pairs of the last step, finds this
/// step's after the solver is done, and sends the enter and exit hooks to the colliders' objects and their bodies'.
/// </summary>
internal sealed class ContactReporter
{
    // Contacts valid now, or used by this step's solve and broken by the motion since.
    private const uint TouchingContactBits = 0xFF;
    private const int PairRoom = 64;

    private readonly PhysicsWorld owner;
    private readonly World world;
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Dictionary<PairKey, Pair> contacts = new();
    private readonly Dictionary<PairKey, Pair> overlaps = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    // Room for the behaviours of a busy car, so its first contact report grows nothing.
    private readonly List<Behaviour> receivers = new(32);
    private readonly Collision collision = new();

    public ContactReporter(PhysicsWorld owner, World world)
    {
        this.owner = owner;
        this.world = world;
    }

    /// <summary>Steps reported so far; pairs not seen in the latest one have ended.</summary>
    public long Stamp { get; private set; }

    /// <summary>Starts reporting a collider that joined the world.</summary>
    public void Track(Collider c)
    {
        shapeOwners[c.shape!.ShapeId] = c;
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
    }

    /// <summary>Whether the collider is reported as a trigger (its flag may have changed since it joined).</summary>
    public bool TracksAsTrigger(Collider c) => triggers.Contains(c);

    /// <summary>Stops reporting a collider that leaves the world; its pairs end with the next reports.</summary>
    public void Forget(Collider c)
    {
        // By membership, not the flag: the flag may just have changed.
        triggers.Remove(c);
        shapeOwners.Remove(c.shape!.ShapeId);
        DropPairs(c);
    }

    /// <summary>Room for <paramref name="count"/> more colliders and a race's pairs and reports.</summary>
    public void Reserve(int count)
    {
        shapeOwners.EnsureCapacity(shapeOwners.Count + count);
        contacts.EnsureCapacity(PairRoom);
        overlaps.EnsureCapacity(PairRoom);
        events.EnsureCapacity(PairRoom);
        proxies.EnsureCapacity(PairRoom);
    }

    /// <summary>Starts and ends contact pairs from the step just solved.</summary>
    public void FindContacts()
    {
        Stamp++;
        var span = world.RawData.ActiveContacts;
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b))
            {
                continue;
            }
            var key = PairKey.Of(a, b);
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out var exists);
            if (exists)
            {
                pair.Stamp = Stamp;
                continue;
            }
            if ((cd.UsageMask & TouchingContactBits) == 0)
            {
                contacts.Remove(key);
                continue;
            }
            pair = new Pair(a, b, Stamp);
            var contact = FirstUsedContact(ref cd);
            var body1 = cd.Body1.Data.Position;
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b)
            {
                Point = ToVector(body1 + contact.RelativePosition1),
                // The library's normal points from the first body to the second.
                NormalForA = -ToVector(contact.Normal),
                VelocityA = a.owner?.preStepVelocity ?? Vector3.Zero,
                VelocityB = b.owner?.preStepVelocity ?? Vector3.Zero,
            });
        }
        EndStalePairs(contacts, PhysicsEventKind.CollisionExit);
    }

    private static ContactData.Contact FirstUsedContact(ref ContactData cd)
    {
        // Slot i is in use when its valid bit (i) or its solver bit (i + 4) is set.
        var mask = cd.UsageMask | (cd.UsageMask >> 4);
        if ((mask & 1) != 0)
        {
            return cd.Contact0;
        }
        if ((mask & 2) != 0)
        {
            return cd.Contact1;
        }
        return (mask & 4) != 0 ? cd.Contact2 : cd.Contact3;
    }

    /// <summary>Starts and ends trigger overlaps with the bodies where the step left them.</summary>
    public void FindOverlaps()
    {
        var tree = world.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var box = OrientedBox.Of(t);
            var half = box.AxisAlignedHalfSize();
            var query = new JBoundingBox(ToJitter(box.Center - half), ToJitter(box.Center + half));
            proxies.Clear();
            var sink = new ProxySink(proxies);
            tree.Query(ref sink, query);
            for (var j = 0; j < proxies.Count; j++)
            {
                if (proxies[j] is not ColliderShape s || s.Owner == t || s.Owner.world != owner)
                {
                    continue;
                }
                var o = s.Owner;
                // Scenery meets scenery without a report; parts of one body never meet each other.
                if ((t.owner is null && o.owner is null) || (t.owner is not null && t.owner == o.owner))
                {
                    continue;
                }
                if (!owner.LayersCollide(t.GameObject.Layer, o.GameObject.Layer) || !box.Overlaps(OrientedBox.Of(o)))
                {
                    continue;
                }
                var key = PairKey.Of(t, o);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, key, out var exists);
                if (exists)
                {
                    pair.Stamp = Stamp;
                    continue;
                }
                pair = new Pair(t, o, Stamp);
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, t, o));
            }
        }
        proxies.Clear();
        EndStalePairs(overlaps, PhysicsEventKind.TriggerExit);
    }

    private void EndStalePairs(Dictionary<PairKey, Pair> pairs, PhysicsEventKind exit)
    {
        foreach (var entry in pairs)
        {
            if (entry.Value.Stamp != Stamp)
            {
                events.Add(ExitOf(exit, entry.Value));
                pairs.Remove(entry.Key);
            }
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world; the other side hears of it with the next reports.</summary>
    private void DropPairs(Collider c)
    {
        foreach (var entry in contacts)
        {
            if (entry.Value.A == c || entry.Value.B == c)
            {
                events.Add(ExitOf(PhysicsEventKind.CollisionExit, entry.Value));
                contacts.Remove(entry.Key);
            }
        }
        foreach (var entry in overlaps)
        {
            if (entry.Value.A == c || entry.Value.B == c)
            {
                events.Add(ExitOf(PhysicsEventKind.TriggerExit, entry.Value));
                overlaps.Remove(entry.Key);
            }
        }
    }

    private static PhysicsEvent ExitOf(PhysicsEventKind kind, in Pair pair) => new(kind, pair.A, pair.B)
    {
        VelocityA = pair.A.owner?.Velocity ?? Vector3.Zero,
        VelocityB = pair.B.owner?.Velocity ?? Vector3.Zero,
    };

    /// <summary>Sends the reports gathered since the last dispatch, each to both sides.</summary>
    public void Dispatch()
    {
        // Handlers may disable, move or destroy things; exits they cause are appended and sent in this pass.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.CollisionEnter:
                case PhysicsEventKind.CollisionExit:
                    SendCollision(e, e.A, e.B, e.NormalForA, e.VelocityB - e.VelocityA);
                    SendCollision(e, e.B, e.A, -e.NormalForA, e.VelocityA - e.VelocityB);
                    break;
                default:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
            }
        }
        events.Clear();
    }

    private void SendCollision(in PhysicsEvent e, Collider self, Collider other, Vector3 normal, Vector3 relative)
    {
        var hook = e.Kind == PhysicsEventKind.CollisionEnter ? BehaviourHooks.OnCollisionEnter : BehaviourHooks.OnCollisionExit;
        collision.Collider = other;
        collision.Rigidbody = other.owner ?? (other.world is null ? PhysicsWorld.FindBody(other) : null);
        collision.RelativeVelocity = relative;
        collision.ContactPoint = e.Point;
        collision.ContactNormal = normal;
        Send(self, hook, other);
    }

    private void SendTrigger(PhysicsEventKind kind, Collider self, Collider other) =>
        Send(self, kind == PhysicsEventKind.TriggerEnter ? BehaviourHooks.OnTriggerEnter : BehaviourHooks.OnTriggerExit, other);

    /// <summary>Calls the hook on the collider's object and, when it is elsewhere, on its body's object.</summary>
    private void Send(Collider self, BehaviourHooks hook, Collider other)
    {
        if (self.IsDestroyed)
        {
            return;
        }
        var go = self.GameObject;
        SendTo(go, hook, other);
        var bodyObject = (self.owner ?? (self.world is null ? PhysicsWorld.FindBody(self) : null))?.GameObject;
        if (bodyObject is not null && bodyObject != go)
        {
            SendTo(bodyObject, hook, other);
        }
    }

    private void SendTo(GameObject go, BehaviourHooks hook, Collider other)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        receivers.Clear();
        go.GetComponents(receivers);
        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if ((b.hooks & hook) == 0 || b.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            switch (hook)
            {
                case BehaviourHooks.OnCollisionEnter: b.RunCollisionEnter(collision); break;
                case BehaviourHooks.OnCollisionExit: b.RunCollisionExit(collision); break;
                case BehaviourHooks.OnTriggerEnter: b.RunTriggerEnter(other); break;
                default: b.RunTriggerExit(other); break;
            }
        }
        receivers.Clear();
    }

    private readonly record struct PairKey(ulong Low, ulong High)
    {
        public static PairKey Of(Collider a, Collider b)
        {
            var x = a.shape!.ShapeId;
            var y = b.shape!.ShapeId;
            return x < y ? new PairKey(x, y) : new PairKey(y, x);
        }
    }

    private struct Pair(Collider a, Collider b, long stamp)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public long Stamp = stamp;
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }
}
