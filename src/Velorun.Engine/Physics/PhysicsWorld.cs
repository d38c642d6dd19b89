using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Velorun.Engine.JitterConvert;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velorun.Engine;

/// <summary>
/// The host's physics: keeps the library's world in step with the scene's bodies and colliders, steps it inside
/// each fixed step, has its reporter tell contacts and trigger overlaps once the solver is done, and answers ray queries.
/// </summary>
internal sealed class PhysicsWorld : IFixedStepSystem, IDrawnPoseSystem, IBroadPhaseFilter, IDisposable
{
    // Cars slide along each other and the walls, and hits do not bounce: the game's knocks and slow-downs do the rest.
    private const float SurfaceFriction = 0f;
    private const float SurfaceRestitution = 0f;
    private const float MinimumBoxSize = 1e-3f;

    private static GameHost? cachedHost;
    private static PhysicsWorld? cachedWorld;
    private static bool contactCodeWarm;

    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> staticColliders = new();
    private readonly Stack<JBody> pool = new();
    private readonly ContactReporter reporter;
    private readonly List<Collider> adoptScratch = new();
    private readonly List<Collider> releaseScratch = new();
    private readonly int[] ignoredLayers = new int[32];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;
    private bool rayHitsTriggers;
    private float stepDt;
    private long syncedFrame = -1;
    private long syncedStamp = -1;

    private PhysicsWorld(float fixedDeltaTime)
    {
        WarmContactCode();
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
        JitterRoom.ShrinkPairTable(world.DynamicTree);
        reporter = new ContactReporter(this, world);
        stepDt = fixedDeltaTime;
        rayPre = AcceptRayProxy;
        rayPost = AcceptRayHit;
    }

    /// <summary>
    /// Lets one box land on another in a world of its own, once a process: the library compiles its collision and
    /// solver code (some of it fully optimised at once) on the first contact, which took ~25 ms of one step early in
    /// the first race. Here it happens while the race is still loading.
    /// </summary>
    private static void WarmContactCode()
    {
        if (contactCodeWarm)
        {
            return;
        }
        contactCodeWarm = true;
        using var scratch = new World { AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        var ground = scratch.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(10f, 1f, 10f), JVector.Zero, JMatrix.Identity));
        ground.MotionType = MotionType.Static;
        var box = scratch.CreateRigidBody();
        box.AddShape(new TransformedShape(new BoxShape(1f), JVector.Zero, JMatrix.Identity));
        box.Position = new JVector(0f, 0.95f, 0f);
        for (var i = 0; i < 3; i++)
        {
            scratch.Step(0.02f, false);
        }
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
        reporter.FindContacts();
        AfterStep();
        reporter.FindOverlaps();
        reporter.Dispatch();
    }


    public void AddCollider(Collider c)
    {
        if (c.world is not null)
        {
            return;
        }
        c.world = this;
        c.shape ??= new ColliderShape(c, new BoxShape(1f));
        reporter.Track(c);
        Home(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c.world != this)
        {
            return;
        }
        Unhome(c);
        reporter.Forget(c);
        c.world = null;
    }

    /// <summary>Rebuilds a collider after its trigger flag or geometry changed.</summary>
    public void RefreshCollider(Collider c)
    {
        if (reporter.TracksAsTrigger(c) != c.IsTrigger)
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
        DrawnPose.StartFromHere(rb);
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
        DrawnPose.Restore(rb);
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
        DrawnPose.StartFromHere(rb);
        var list = rb.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Transform.LossyScale != list[i].syncedScale)
            {
                RebuildShape(list[i]);
            }
        }
    }


    public void BeginDraw(float stepFraction) => DrawnPose.Begin(bodies, stepFraction);

    public void EndDraw() => DrawnPose.End(bodies);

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
        if (syncedFrame != Time.FrameCount || syncedStamp != reporter.Stamp)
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
        syncedStamp = reporter.Stamp;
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

    /// <summary>Bodies the library walks every step.</summary>
    internal int LibraryActiveBodyCount => world.RigidBodies.ActiveCount;

    /// <summary>Fills the pool of free bodies up to <paramref name="count"/> and gives the library room for a race.</summary>
    public void ReserveBodies(int count)
    {
        reporter.Reserve(count);
        staticColliders.EnsureCapacity(staticColliders.Count + count);
        while (pool.Count < count)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            pool.Push(b);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            JitterRoom.MakeRoomForContacts(bodies[i].body!);
        }
        foreach (var b in pool)
        {
            JitterRoom.MakeRoomForContacts(b);
            Park(b);
        }
        JitterRoom.MakeRoomForShapes(world.DynamicTree, count);
        JitterRoom.MakeRoomForArbiters(world);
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
        Park(b);
        pool.Push(b);
    }

    // A free body asleep is left out of every step's walk over the active bodies; a body that is given motion wakes
    // as it always does, and scenery is never moved by the step.
    private void Park(JBody b)
    {
        if (b.IsActive)
        {
            world.ForceSleepIsland(b.Island);
        }
    }
}
