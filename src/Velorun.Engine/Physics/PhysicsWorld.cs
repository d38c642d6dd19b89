using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velorun.Engine;

/// <summary>
/// The host's physics: keeps the library's world in step with the scene's bodies and colliders, steps it inside
/// each fixed step and reports contacts and trigger overlaps once the solver is done.
/// </summary>
internal sealed class PhysicsWorld : IFixedStepSystem, IDrawnPoseSystem, IBroadPhaseFilter, IDisposable
{
    // Cars slide along each other and the walls, and hits do not bounce: the game's knocks and slow-downs do the rest.
    private const float SurfaceFriction = 0f;
    private const float SurfaceRestitution = 0f;
    // Contacts valid now, or used by this step's solve and broken by the motion since.
    private const uint TouchingContactBits = 0xFF;
    private const float MinimumBoxSize = 1e-3f;
    // Room for a hundred broadphase pairs (a race keeps a few dozen); the library grows the table when more are needed.
    private const int PairTableSize = 256;

    private static GameHost? cachedHost;
    private static PhysicsWorld? cachedWorld;

    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> triggers = new();
    private readonly Stack<JBody> pool = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Dictionary<PairKey, Pair> contacts = new();
    private readonly Dictionary<PairKey, Pair> overlaps = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    private readonly List<Collider> adoptScratch = new();
    private readonly List<Collider> releaseScratch = new();
    // Room for the behaviours of a busy car, so its first contact report grows nothing.
    private readonly List<Behaviour> receivers = new(32);
    private readonly Collision collision = new();
    private readonly int[] ignoredLayers = new int[32];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;
    private float stepDt;
    private long stamp;
    private long syncedFrame = -1;
    private long syncedStamp = -1;

    private PhysicsWorld(float fixedDeltaTime)
    {
        world = new World
        {
            AllowDeactivation = false,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        world.BroadPhaseFilter = this;
        world.DynamicTree.Filter = MayTouch;
        // The library's regular solver takes touching pairs in an order that changes from run to run, even on one
        // thread; a seeded race then parts from itself in the last bit of a velocity and ends metres apart.
        world.SolveMode = SolveMode.Deterministic;
        ShrinkPairTable(world.DynamicTree);
        stepDt = fixedDeltaTime;
        rayPre = AcceptRayProxy;
        rayPost = AcceptRayHit;
    }

    public Vector3 Gravity
    {
        get => ToVector(world.Gravity);
        set => world.Gravity = ToJitter(value);
    }

    public bool QueriesHitTriggers { get; set; }

    /// <summary>The physics of the running host, created and attached on first use; null without a host.</summary>
    public static PhysicsWorld? ForCurrentHost()
    {
        var host = GameHost.Current;
        if (host is null)
        {
            return null;
        }
        if (host != cachedHost || cachedWorld is null)
        {
            var found = host.GetSystem<PhysicsWorld>();
            if (found is null)
            {
                found = new PhysicsWorld(host.TimeState.FixedDeltaTime);
                host.AddFixedStepSystem(found);
            }
            cachedHost = host;
            cachedWorld = found;
        }
        return cachedWorld;
    }

    /// <summary>The nearest live rigid body on the collider's object or its parents.</summary>
    public static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.tearingDown)
            {
                return rb;
            }
        }
        return null;
    }

    public void FixedStep(float dt)
    {
        if (dt != stepDt)
        {
            stepDt = dt;
            for (var i = 0; i < bodies.Count; i++)
            {
                RefreshDamping(bodies[i]);
            }
        }
        BeforeStep(dt);
        world.Step(dt, false);
        // Contacts first: placing bodies afterwards clears the library's contact cache.
        FindContacts();
        AfterStep();
        FindOverlaps();
        Dispatch();
    }


    public void AddCollider(Collider c)
    {
        if (c.world is not null)
        {
            return;
        }
        c.world = this;
        c.shape ??= new ColliderShape(c, new BoxShape(1f));
        shapeOwners[c.shape.ShapeId] = c;
        Home(c);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
    }

    public void RemoveCollider(Collider c)
    {
        if (c.world != this)
        {
            return;
        }
        Unhome(c);
        // By membership, not the flag: the flag may just have changed.
        triggers.Remove(c);
        shapeOwners.Remove(c.shape!.ShapeId);
        DropPairs(c);
        c.world = null;
    }

    /// <summary>Rebuilds a collider after its trigger flag or geometry changed.</summary>
    public void RefreshCollider(Collider c)
    {
        if (triggers.Contains(c) != c.IsTrigger)
        {
            // Existing contacts must end and the pair filter must see the new flag.
            RemoveCollider(c);
            AddCollider(c);
            return;
        }
        RebuildShape(c);
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.world is not null)
        {
            return;
        }
        rb.world = this;
        rb.tearingDown = false;
        var b = Acquire();
        b.Tag = rb;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body = b;
        var t = rb.Transform;
        b.Position = ToJitter(t.Position);
        b.Orientation = ToJitter(t.Rotation);
        rb.syncedVersion = t.Version;
        StartDrawingFromHere(rb);
        RefreshMotion(rb);
        RefreshDamping(rb);
        bodies.Add(rb);

        adoptScratch.Clear();
        rb.GameObject.GetComponentsInChildren(adoptScratch);
        for (var i = 0; i < adoptScratch.Count; i++)
        {
            var c = adoptScratch[i];
            if (c.world == this && c.owner != rb && FindBody(c) == rb)
            {
                Unhome(c);
                Attach(c, rb);
            }
        }
        adoptScratch.Clear();
        RefreshMass(rb);
        b.Velocity = ToJitter(rb.StoredVelocity);
        b.AngularVelocity = ToJitter(rb.StoredAngularVelocity);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this)
        {
            return;
        }
        var b = rb.body!;
        RestorePhysicsPose(rb);
        rb.StoreMotion(ToVector(b.Velocity), ToVector(b.AngularVelocity));
        bodies.Remove(rb);
        rb.world = null;
        rb.hasPendingMove = false;
        rb.pendingAcceleration = Vector3.Zero;
        var leaving = !rb.GameObject.ActiveInHierarchy;
        releaseScratch.Clear();
        releaseScratch.AddRange(rb.Colliders);
        for (var i = 0; i < releaseScratch.Count; i++)
        {
            var c = releaseScratch[i];
            if (leaving || !c.GameObject.ActiveInHierarchy)
            {
                RemoveCollider(c);
            }
            else
            {
                // The body went but the collider stays: it becomes scenery or joins a body further up.
                Unhome(c);
                Home(c);
            }
        }
        releaseScratch.Clear();
        rb.Colliders.Clear();
        rb.body = null;
        Release(b);
    }


    public void RefreshMass(Rigidbody rb) => rb.body?.SetMassInertia(rb.Mass);

    public void RefreshDamping(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }
        // Per-step factors: the same drag per second whatever the step length.
        rb.body.Damping = (Math.Clamp(rb.Drag * stepDt, 0f, 1f), Math.Clamp(rb.AngularDrag * stepDt, 0f, 1f));
    }

    public void RefreshMotion(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
        {
            return;
        }
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != type)
        {
            b.MotionType = type;
            b.SetMassInertia(rb.Mass);
        }
        b.AffectedByGravity = rb.UseGravity;
        var axes = AxesOf(rb.Constraints);
        if (b.AllowedMotion != axes)
        {
            b.AllowedMotion = axes;
        }
    }

    /// <summary>Moves the body to where its transform is now.</summary>
    public void TeleportBody(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null)
        {
            return;
        }
        var t = rb.Transform;
        Place(b, t.Position, t.Rotation);
        rb.syncedVersion = t.Version;
        StartDrawingFromHere(rb);
        var list = rb.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Transform.LossyScale != list[i].syncedScale)
            {
                RebuildShape(list[i]);
            }
        }
    }


    public void BeginDraw(float stepFraction)
    {
        if (stepFraction >= 1f)
        {
            return;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            // Moved by hand since the step: drawn where it was put.
            if (rb.showsDrawnPose || t.Version != rb.syncedVersion)
            {
                continue;
            }
            var b = rb.body!;
            var to = ToVector(b.Position);
            var toRotation = ToQuaternion(b.Orientation);
            if (to == rb.drawFromPosition && toRotation == rb.drawFromRotation)
            {
                continue;
            }
            rb.heldLocalPosition = t.LocalPosition;
            rb.heldLocalRotation = t.LocalRotation;
            t.SetPositionAndRotation(Vector3.Lerp(rb.drawFromPosition, to, stepFraction), Blend(rb.drawFromRotation, toRotation, stepFraction));
            rb.drawnVersion = t.Version;
            rb.showsDrawnPose = true;
        }
    }

    public void EndDraw()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            RestorePhysicsPose(bodies[i]);
        }
    }

    /// <summary>The rotation between two step rotations; the same one twice (most bodies cannot turn) costs nothing.</summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float fraction) =>
        from == to ? to : Quaternion.Slerp(from, to, fraction);

    private static void StartDrawingFromHere(Rigidbody rb)
    {
        var b = rb.body!;
        rb.drawFromPosition = ToVector(b.Position);
        rb.drawFromRotation = ToQuaternion(b.Orientation);
    }

    // Something that moved the transform while it was drawn wins: that move is a placement of its own.
    private static void RestorePhysicsPose(Rigidbody rb)
    {
        if (!rb.showsDrawnPose)
        {
            return;
        }
        rb.showsDrawnPose = false;
        var t = rb.Transform;
        if (t.Version == rb.drawnVersion)
        {
            t.RestoreLocalPose(rb.heldLocalPosition, rb.heldLocalRotation);
            rb.syncedVersion = t.Version;
        }
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Log.Warning("Physics layer out of range: " + layer1 + ", " + layer2);
            return;
        }
        if (ignore)
        {
            ignoredLayers[layer1] |= 1 << layer2;
            ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1 << layer2);
            ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public bool LayersCollide(int layer1, int layer2) => (ignoredLayers[layer1] & (1 << layer2)) == 0;

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }
        // Triggers never make contacts; their overlaps are found after the step.
        return !a.Owner.IsTrigger && !b.Owner.IsTrigger && LayersCollide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }

    /// <summary>
    /// Which shapes the broadphase keeps as pairs, checked again for every pair each step. Scenery never meets
    /// scenery and triggers never make contacts (their overlaps are found after the step), so such pairs are
    /// left out. Both facts are fixed while a shape is in the tree (changing either re-adds the shape); a pair
    /// left over from before a change costs a check until the broadphase prunes it. Layers stay with the
    /// per-step filter because they may change at any time.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return bodyA != bodyB
            && !a.Owner.IsTrigger && !b.Owner.IsTrigger
            && (bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        var length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }
        if (syncedFrame != Time.FrameCount || syncedStamp != stamp)
        {
            // Once per frame and step: many probes a step would otherwise each walk all the scenery.
            SyncTransforms();
        }
        rayMask = layerMask;
        rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        var dir = direction / length;
        var tree = world.DynamicTree;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(ToJitter(origin), ToJitter(dir), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(ToJitter(origin), ToJitter(dir), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = shape.Owner,
            Distance = lambda,
            Point = origin + dir * lambda,
            Normal = ToVector(normal),
        };
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s
        && s.Owner.world == this
        && (rayMask & (1 << s.Owner.GameObject.Layer)) != 0
        && (rayHitsTriggers || !s.Owner.IsTrigger);

    // A ray that starts inside a box meets it at 0: that is the caster's own body, not something ahead.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>Brings moved scenery, teleported bodies and rescaled colliders into the world.</summary>
    public void SyncTransforms()
    {
        syncedFrame = Time.FrameCount;
        syncedStamp = stamp;
        for (var i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.Transform.Version != c.syncedVersion)
            {
                PlaceStatic(c);
                if (i < staticColliders.Count && staticColliders[i] != c)
                {
                    // Re-homed under a body: the last entry took its place.
                    i--;
                }
            }
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion)
            {
                TeleportBody(rb);
            }
        }
    }

    public void Dispose() => world.Dispose();


    private void BeforeStep(float dt)
    {
        SyncTransforms();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.pendingAcceleration != Vector3.Zero)
            {
                b.Velocity = ToJitter(rb.MaskLinear(ToVector(b.Velocity) + rb.pendingAcceleration * dt));
                rb.pendingAcceleration = Vector3.Zero;
            }
            rb.preStepVelocity = ToVector(b.Velocity);
            if (rb.hasPendingMove)
            {
                b.Velocity = ToJitter((rb.pendingMove - ToVector(b.Position)) / dt);
            }
            rb.preStepPosition = ToVector(b.Position);
            rb.preStepRotation = ToQuaternion(b.Orientation);
            rb.drawFromPosition = rb.preStepPosition;
            rb.drawFromRotation = rb.preStepRotation;
        }
    }

    private void AfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.hasPendingMove)
            {
                rb.hasPendingMove = false;
                if (Vector3.DistanceSquared(ToVector(b.Position), rb.pendingMove) > 1e-8f)
                {
                    b.Position = ToJitter(rb.pendingMove);
                }
                b.Velocity = ToJitter(rb.preStepVelocity);
            }
            HoldFrozenAxes(rb, b);
            var t = rb.Transform;
            t.Position = ToVector(b.Position);
            t.Rotation = ToQuaternion(b.Orientation);
            rb.syncedVersion = t.Version;
        }
    }

    // The solver keeps frozen axes nearly still; this keeps them exactly where the step began.
    private static void HoldFrozenAxes(Rigidbody rb, JBody b)
    {
        var frozen = rb.Constraints;
        if ((frozen & RigidbodyConstraints.FreezePosition) != 0)
        {
            var p = ToVector(b.Position);
            var held = p;
            if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
            {
                held.X = rb.preStepPosition.X;
            }
            if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
            {
                held.Y = rb.preStepPosition.Y;
            }
            if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                held.Z = rb.preStepPosition.Z;
            }
            if (held != p)
            {
                b.Position = ToJitter(held);
            }
        }
        if ((frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation
            && ToQuaternion(b.Orientation) != rb.preStepRotation)
        {
            b.Orientation = ToJitter(rb.preStepRotation);
        }
    }

    private void FindContacts()
    {
        stamp++;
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
                pair.Stamp = stamp;
                continue;
            }
            if ((cd.UsageMask & TouchingContactBits) == 0)
            {
                contacts.Remove(key);
                continue;
            }
            pair = new Pair(a, b, stamp);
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

    private void FindOverlaps()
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
                if (proxies[j] is not ColliderShape s || s.Owner == t || s.Owner.world != this)
                {
                    continue;
                }
                var o = s.Owner;
                // Scenery meets scenery without a report; parts of one body never meet each other.
                if ((t.owner is null && o.owner is null) || (t.owner is not null && t.owner == o.owner))
                {
                    continue;
                }
                if (!LayersCollide(t.GameObject.Layer, o.GameObject.Layer) || !box.Overlaps(OrientedBox.Of(o)))
                {
                    continue;
                }
                var key = PairKey.Of(t, o);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, key, out var exists);
                if (exists)
                {
                    pair.Stamp = stamp;
                    continue;
                }
                pair = new Pair(t, o, stamp);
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
            if (entry.Value.Stamp != stamp)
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


    private void Dispatch()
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
        collision.Rigidbody = other.owner ?? (other.world is null ? FindBody(other) : null);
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
        var bodyObject = (self.owner ?? (self.world is null ? FindBody(self) : null))?.GameObject;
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


    private void Home(Collider c)
    {
        var rb = FindBody(c);
        if (rb is not null)
        {
            if (rb.world is null)
            {
                AddBody(rb);
            }
            if (c.owner != rb)
            {
                Attach(c, rb);
            }
            return;
        }
        var b = Acquire();
        b.Tag = c;
        c.staticBody = b;
        ApplyGeometry(c, null);
        PlaceStaticBody(c, b);
        b.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        staticColliders.Add(c);
    }

    private void Unhome(Collider c)
    {
        if (c.owner is { } rb)
        {
            rb.body?.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            c.owner = null;
            RefreshMass(rb);
        }
        else if (c.staticBody is { } b)
        {
            b.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            RemoveStatic(c);
            c.staticBody = null;
            Release(b);
        }
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        c.owner = rb;
        rb.Colliders.Add(c);
        ApplyGeometry(c, rb);
        rb.body!.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        RefreshMass(rb);
    }

    private void RemoveStatic(Collider c)
    {
        var i = staticColliders.IndexOf(c);
        if (i < 0)
        {
            return;
        }
        var last = staticColliders.Count - 1;
        staticColliders[i] = staticColliders[last];
        staticColliders.RemoveAt(last);
    }

    private void PlaceStatic(Collider c)
    {
        if (FindBody(c) is not null)
        {
            // Parented under a body since it was placed.
            Unhome(c);
            Home(c);
            return;
        }
        if (c.Transform.LossyScale != c.syncedScale)
        {
            RebuildShape(c);
        }
        PlaceStaticBody(c, c.staticBody!);
    }

    private void PlaceStaticBody(Collider c, JBody b)
    {
        var t = c.Transform;
        Place(b, t.Position, t.Rotation);
        c.syncedVersion = t.Version;
    }

    /// <summary>
    /// Puts a body at a pose. Each pose setter of the library drops the body's contact cache and reinserts its
    /// shapes into the broadphase; most callers set every step a rotation the body already has, or a small turn.
    /// An unchanged pose costs nothing; a moving body that cannot turn keeps its broadphase place while its
    /// shapes stay inside their padded boxes, as the step itself does; anything else goes through the setters once.
    /// </summary>
    private void Place(JBody b, Vector3 position, Quaternion rotation)
    {
        var p = ToJitter(position);
        var q = ToJitter(rotation);
        ref var data = ref b.Data;
        var turned = data.Orientation != q;
        if (!turned && data.Position == p)
        {
            return;
        }
        data.Position = p;
        // A body free to turn needs its world inertia redone, which only the setters do.
        if (data.MotionType == MotionType.Static || (b.AllowedMotion & MotionAxes.Angular) != 0)
        {
            b.Orientation = q;
            return;
        }
        data.Orientation = q;
        b.ClearContactCache();
        var tree = world.DynamicTree;
        var shapes = b.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(stepDt);
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape, stepDt);
            }
        }
    }

    /// <summary>
    /// The library sizes its broadphase pair table for thousands of pairs and walks every slot of it each step;
    /// a race holds a few dozen. Swapped for a small table while it is still empty. Jitter2 2.13 keeps the table
    /// in a private field: if a later version renames it, the world keeps the library's table.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        var pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var pairs = pairsField?.GetValue(tree);
        var slotsField = pairs?.GetType().GetField("Slots");
        var countField = pairs?.GetType().GetField("count", BindingFlags.NonPublic | BindingFlags.Instance);
        if (pairs is null || slotsField?.GetValue(pairs) is not Array slots || countField?.GetValue(pairs) is not 0)
        {
            return;
        }
        slotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairTableSize));
    }

    private void RebuildShape(Collider c)
    {
        var b = c.owner?.body ?? c.staticBody;
        if (b is null)
        {
            return;
        }
        b.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        ApplyGeometry(c, c.owner);
        b.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        if (c.owner is not null)
        {
            RefreshMass(c.owner);
        }
    }

    /// <summary>Sizes and places the collider's box within its home body (the body's frame has no scale).</summary>
    private static void ApplyGeometry(Collider c, Rigidbody? rb)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var size = Vector3.Max(c.BoxSize * Vector3.Abs(scale), new Vector3(MinimumBoxSize));
        Vector3 offset;
        var turn = Quaternion.Identity;
        if (rb is null || rb.Transform == t)
        {
            offset = c.BoxCenter * scale;
        }
        else
        {
            var home = rb.Transform;
            var inverse = Quaternion.Inverse(home.Rotation);
            offset = Vector3.Transform(t.TransformPoint(c.BoxCenter) - home.Position, inverse);
            turn = Quaternion.Normalize(inverse * t.Rotation);
        }
        var shape = c.shape!;
        shape.Box.Size = ToJitter(size);
        shape.Translation = ToJitter(offset);
        shape.Transformation = JMatrix.CreateFromQuaternion(ToJitter(turn));
        c.syncedScale = scale;
    }

    /// <summary>Bodies the library holds, in use or free.</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;

    /// <summary>Fills the pool of free bodies up to <paramref name="count"/>.</summary>
    public void ReserveBodies(int count)
    {
        shapeOwners.EnsureCapacity(shapeOwners.Count + count);
        staticColliders.EnsureCapacity(staticColliders.Count + count);
        while (pool.Count < count)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            pool.Push(b);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            MakeRoomForContacts(bodies[i].body!);
        }
        foreach (var b in pool)
        {
            MakeRoomForContacts(b);
        }
        // Each shape that leaves the broadphase frees a leaf and its parent.
        (FreeNodesField?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(2 * count);
        contacts.EnsureCapacity(PairRoom);
        overlaps.EnsureCapacity(PairRoom);
        events.EnsureCapacity(PairRoom);
        proxies.EnsureCapacity(PairRoom);
        MakeRoomForArbiters();
        // Every shape may move in one step, a run's restart placing the cars.
        WidenEmptyBag(MovedProxiesField?.GetValue(world.DynamicTree), count);
    }

    // Works around the library making a contact's bookkeeping on first use: each shard of its contact table starts
    // empty; the pools of contacts and of islands, the step's lists and queue of new and ended contacts and the
    // broadphase's list of moved shapes start with little or no room. Each is given room (and the contact pool its
    // contacts) here; a field that is gone is left alone.
    private static readonly FieldInfo? ArbitersField = typeof(World).GetField("arbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? IslandPoolField = typeof(World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? DeferredArbitersField = typeof(World).GetField("deferredArbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? BrokenArbitersField = typeof(World).GetField("brokenArbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? DispatchArbitersField = typeof(World).GetField("dispatchArbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? DeferredContactsField = typeof(World).GetField("deferredContacts", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? MovedProxiesField = typeof(DynamicTree).GetField("movedProxies", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? RetiredArbitersField = typeof(World).GetField("retiredArbiters", BindingFlags.NonPublic | BindingFlags.Instance);
    // The repeatable solver's lists of islands and of contacts and constraints sorted into a fixed order.
    private static readonly FieldInfo?[] SolveOrderFields =
        new[] { "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints" }
            .Select(name => typeof(World).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)).ToArray();
    // More contacts than a race keeps at once: traffic side by side, the player against a car and a wall.
    private const int ArbiterRoom = 128;
    private const int ArbiterShardRoom = 16;
    private const int PairRoom = 64;

    private void MakeRoomForArbiters()
    {
        if (ArbitersField?.GetValue(world) is { } table &&
            table.GetType().GetField("dictionaries", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (var shard in shards)
            {
                shard.EnsureCapacity(ArbiterShardRoom);
            }
        }
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(ArbiterRoom);
            while (arbiterPool.Count < ArbiterRoom)
            {
                arbiterPool.Push(new Arbiter());
            }
        }
        (IslandPoolField?.GetValue(world) as Stack<Island>)?.EnsureCapacity(ArbiterRoom);
        (DispatchArbitersField?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(ArbiterRoom);
        (RetiredArbitersField?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(ArbiterRoom);
        // Per stepping thread; the world steps on this one.
        (DeferredContactsField?.GetValue(world) as ThreadLocal<Queue<int>>)?.Value?.EnsureCapacity(ArbiterRoom);
        WidenEmptyBag(DeferredArbitersField?.GetValue(world), ArbiterRoom);
        WidenEmptyBag(BrokenArbitersField?.GetValue(world), ArbiterRoom);
        foreach (var field in SolveOrderFields)
        {
            WidenList(field?.GetValue(world), ArbiterRoom);
        }
    }

    // The solver's lists hold entry types private to the library, so their room is set through the list's own property.
    private static void WidenList(object? list, int room)
    {
        var capacity = list?.GetType().GetProperty("Capacity");
        if (capacity?.GetValue(list) is int now && now < room)
        {
            capacity.SetValue(list, room);
        }
    }

    // The library's bag keeps its items in an array it doubles when full; swapped for a wider one while it is empty.
    private static void WidenEmptyBag(object? bag, int room)
    {
        var type = bag?.GetType();
        var arrayField = type?.GetField("array", BindingFlags.NonPublic | BindingFlags.Instance);
        var counterField = type?.GetField("counter", BindingFlags.NonPublic | BindingFlags.Instance);
        if (arrayField?.GetValue(bag) is not Array items || counterField?.GetValue(bag) is not 0 || items.Length >= room)
        {
            return;
        }
        arrayField.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, room));
    }

    // Works around the library growing a body's contact sets, its island's body set and the broadphase's list of free
    // nodes on first use, mid-race, with no way to size them: they are given room here. Can go once the library sizes
    // or pools them itself.
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? IslandField = typeof(JBody).GetField("InternalIsland", BindingFlags.NonPublic | BindingFlags.Instance);
    private static FieldInfo? islandBodiesField;
    private const int ContactRoom = 8;
    private const int IslandRoom = 16;

    private static void MakeRoomForContacts(JBody b)
    {
        (ContactsField?.GetValue(b) as HashSet<Arbiter>)?.EnsureCapacity(ContactRoom);
        (ConnectionsField?.GetValue(b) as List<JBody>)?.EnsureCapacity(ContactRoom);
        if (IslandField?.GetValue(b) is not { } island)
        {
            return;
        }
        islandBodiesField ??= island.GetType().GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);
        (islandBodiesField?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandRoom);
    }

    private JBody Acquire()
    {
        var b = pool.Count > 0 ? pool.Pop() : world.CreateRigidBody();
        b.Friction = SurfaceFriction;
        b.Restitution = SurfaceRestitution;
        b.MotionType = MotionType.Static;
        return b;
    }

    private void Release(JBody b)
    {
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }
        b.AllowedMotion = MotionAxes.All;
        b.Tag = null;
        pool.Push(b);
    }

    private static MotionAxes AxesOf(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }

    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToQuaternion(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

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
