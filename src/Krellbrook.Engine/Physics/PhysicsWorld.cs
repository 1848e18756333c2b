using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// The physics of one loaded scene: the library's world, the engine components in it, the contacts
/// between them and the ray queries. It also filters the broad phase: pairs with a trigger are tested for
/// overlap, recorded and kept away from the solver.
/// </summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter
{
    public readonly World Native;
    public readonly Scene Scene;
    public readonly List<PhysicsBody> Bodies = [];
    public readonly List<Collider> StaticColliders = [];
    public readonly List<ColliderHeightField> Grounds = [];
    public readonly List<ContactPair> Pairs = new(SparePairs);

    // Pairs made ahead, so that a car meeting props mid-level finds them waiting.
    const int SparePairs = 64;

    // Static bodies made with the world, for colliders with shapes built ahead that join it in play (a coin a
    // pickup places).
    const int SpareStatics = 8;

    readonly Dictionary<(long, long), ContactPair> _pairIndex = new(SparePairs);
    readonly Stack<ContactPair> _sparePairs = new(SparePairs);
    readonly Stack<RigidBody> _spareStatics = new(SpareStatics);
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly PhysicsSystem _system;
    readonly WheelSolver _wheels = new();
    int _rayMask;
    bool _rayTriggers;
    PhysicsBody? _rayIgnore;

    public PhysicsWorld(Scene scene, Vector3 gravity, PhysicsSystem system)
    {
        Scene = scene;
        _system = system;
        Native = new World
        {
            Gravity = gravity.ToJitter(),
            SolveMode = SolveMode.Deterministic,
        };
        Native.BroadPhaseFilter = this;
        _rayPre = AcceptsProxy;
        _rayPost = AcceptsHit;
        for (var i = 0; i < SparePairs; i++)
            _sparePairs.Push(new ContactPair());
        WarmPools();
        for (var i = 0; i < SpareStatics; i++)
            _spareStatics.Push(NewStatic());
    }

    /// <summary>A static body without shapes, asleep: one made with the world while any is left.</summary>
    public RigidBody TakeStatic() => _spareStatics.Count > 0 ? _spareStatics.Pop() : NewStatic();

    /// <summary>A new static body without shapes, asleep.</summary>
    public RigidBody NewStatic()
    {
        var native = Native.CreateRigidBody();
        native.MotionType = MotionType.Static;
        Native.ForceSleepIsland(native.Island);
        return native;
    }

    // Each body removed hands its island and its shapes' tree nodes back to the library's pools, which grow
    // as they fill: filled and emptied once here, a coin's collider going mid-level finds room in them.
    void WarmPools()
    {
        var bodies = new RigidBody[SparePairs];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Native.CreateRigidBody();
            bodies[i].MotionType = MotionType.Static;
            bodies[i].AddShape(new SphereShape(0.1f), MassInertiaUpdateMode.Preserve);
        }
        foreach (var body in bodies)
            Native.Remove(body);
        // The narrow phase keeps state per thread, made at a thread's first test.
        var sphere = new SphereShape(0.5f);
        NarrowPhase.MprEpa(sphere, sphere, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, JVector.UnitX, out _, out _, out _, out _);
        NarrowPhase.Overlap(sphere, sphere, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, JVector.UnitX);
    }

    /// <summary>Number of the current step; pairs seen in it carry it.</summary>
    public int Stamp { get; private set; }

    public bool IsDisposed { get; private set; }

    // ---- the step ----

    /// <summary>Brings the bodies and static colliders to where game code put their objects, and turns gathered forces into velocity.</summary>
    public void BeforeStep(float dt)
    {
        var gravity = Native.Gravity.ToNumerics();
        for (var i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i];
            var transform = body.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != body.SyncedPosition || rotation != body.SyncedRotation)
                body.Teleport(position, rotation);
            body.StepStartPosition = position;
            body.StepStartRotation = rotation;
            body.ApplyGatheredForces(dt);
            body.BeginStep(gravity, dt);
        }
        for (var i = 0; i < StaticColliders.Count; i++)
        {
            var collider = StaticColliders[i];
            var transform = collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == collider.SyncedPosition && rotation == collider.SyncedRotation)
                continue;
            var native = collider.StaticNative!;
            native.Orientation = rotation.ToJitter();
            native.Position = position.ToJitter();
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
            if (collider is ColliderHeightField ground)
                ground.Moved(this);
        }
    }

    public void StepWheels(float dt)
    {
        var gravity = Native.Gravity.ToNumerics();
        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].Wheels.Count > 0)
                _wheels.Step(Bodies[i], this, dt, gravity);
    }

    public void Step(float dt)
    {
        Stamp++;
        Native.Step(dt, multiThread: false);
    }

    /// <summary>Gives the objects their bodies' poses; a body that has gone wrong is put back where it was, at rest.</summary>
    public void AfterStep()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i];
            var native = body.Native!;
            if (!native.Position.ToNumerics().IsFinite() || !native.Velocity.ToNumerics().IsFinite()
                || !native.AngularVelocity.ToNumerics().IsFinite() || !native.Orientation.ToNumerics().IsFinite())
            {
                _system.ErrorOnce(body, $"{body} left the range of numbers; it is put back where it was, at rest.");
                body.Stop();
                body.Teleport(body.SyncedPosition, body.SyncedRotation);
                continue;
            }
            body.WriteBack();
        }
    }

    /// <summary>Records every solid touch of this step into the pairs (triggers were recorded by the broad-phase filter during the step).</summary>
    public void GatherContacts()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var body = Bodies[i];
            foreach (var arbiter in body.Native!.Contacts)
            {
                var first = arbiter.Body1;
                var second = arbiter.Body2;
                // A touch between two bodies is listed on both; the one that is Body1 reports it.
                if (first.Tag is PhysicsBody owner && owner != body)
                    continue;
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                    continue;
                var a = Owner(first, data.Key.Key1) ?? Owner(first, data.Key.Key2);
                var b = Owner(second, data.Key.Key2) ?? Owner(second, data.Key.Key1);
                if (a is null || b is null || a == b)
                    continue;
                var pair = Find(a, b, isTrigger: false);
                pair.See(Stamp);
                var firstIsA = pair.A == a;
                var origin = first.Position.ToNumerics();
                var before = pair.PointCount;
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                    AddPoint(pair, origin, data.Contact0, firstIsA);
                if ((data.UsageMask & ContactData.MaskContact1) != 0)
                    AddPoint(pair, origin, data.Contact1, firstIsA);
                if ((data.UsageMask & ContactData.MaskContact2) != 0)
                    AddPoint(pair, origin, data.Contact2, firstIsA);
                if ((data.UsageMask & ContactData.MaskContact3) != 0)
                    AddPoint(pair, origin, data.Contact3, firstIsA);
                if (before == 0 && pair.PointCount > 0)
                    pair.RelativeVelocity = StepStartVelocity(pair.A, pair.Point0) - StepStartVelocity(pair.B, pair.Point0);
            }
        }
    }

    static void AddPoint(ContactPair pair, Vector3 origin, in ContactData.Contact contact, bool firstIsA)
    {
        pair.AddPoint(origin + contact.RelativePosition1.ToNumerics());
        // The library's normal points from its first body to its second.
        var normal = contact.Normal.ToNumerics();
        pair.NormalSum += firstIsA ? -normal : normal;
        pair.Impulse += contact.Impulse;
    }

    static Vector3 StepStartVelocity(Collider collider, Vector3 point) =>
        collider.AttachedTo is { Native: not null } body ? body.StepStartPointVelocity(point) : Vector3.Zero;

    static Collider? Owner(RigidBody body, ulong shapeId)
    {
        if (body.Tag is Collider own)
            return own;
        if (body.Tag is not PhysicsBody carrier)
            return null;
        foreach (var collider in carrier.Colliders)
            foreach (var shape in collider.Shapes)
                if (shape.ShapeId == shapeId)
                    return collider;
        return null;
    }

    /// <summary>True when an unseen trigger pair only went unseen because nothing in it is awake to be tested.</summary>
    public bool IsAsleep(ContactPair pair) => SideAsleep(pair.A) && SideAsleep(pair.B);

    bool SideAsleep(Collider collider) =>
        collider.World == this && (collider.AttachedTo is not { } body || (body.Native is not null && !body.Native.IsActive));

    // ---- pairs ----

    public ContactPair Find(Collider x, Collider y, bool isTrigger)
    {
        var (a, b) = x.Sequence < y.Sequence ? (x, y) : (y, x);
        var key = (a.Sequence, b.Sequence);
        if (_pairIndex.TryGetValue(key, out var pair))
            return pair;
        pair = _sparePairs.Count > 0 ? _sparePairs.Pop() : new ContactPair();
        pair.Reset(a, b, isTrigger);
        _pairIndex.Add(key, pair);
        Pairs.Add(pair);
        return pair;
    }

    /// <summary>Drops the pairs marked ended, keeping the others in the order they began.</summary>
    public void RemoveEndedPairs()
    {
        var kept = 0;
        for (var i = 0; i < Pairs.Count; i++)
        {
            var pair = Pairs[i];
            if (pair.Ended)
            {
                _pairIndex.Remove((pair.A.Sequence, pair.B.Sequence));
                pair.A = null!;
                pair.B = null!;
                pair.BodyA = null;
                pair.BodyB = null;
                _sparePairs.Push(pair);
                continue;
            }
            Pairs[kept++] = pair;
        }
        Pairs.RemoveRange(kept, Pairs.Count - kept);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A ground's pairs are found here, triangle by triangle, and never reach the library's narrow phase.
        if (proxyA is GroundProxy groundA)
        {
            MeetGround(groundA, proxyB);
            return false;
        }
        if (proxyB is GroundProxy groundB)
        {
            MeetGround(groundB, proxyA);
            return false;
        }
        if (proxyA is not IColliderShape ownerA || proxyB is not IColliderShape ownerB)
            return true;
        var a = ownerA.Owner;
        var b = ownerB.Owner;
        if (!a.BuiltAsTrigger && !b.BuiltAsTrigger)
            return true;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB || a == b)
            return false;
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            Find(a, b, isTrigger: true).See(Stamp);
        return false;
    }

    void MeetGround(GroundProxy ground, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned)
            return;
        var other = owned.Owner;
        if (other.BuiltAsTrigger || ground.Owner.BuiltAsTrigger)
        {
            if (ground.Overlaps(shape))
                Find(other, ground.Owner, isTrigger: true).See(Stamp);
            return;
        }
        ground.Collide(Native, shape);
    }

    // ---- rays ----

    /// <summary>The first collider along a unit <paramref name="direction"/> within <paramref name="maxDistance"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? ignore, out RayHit hit)
    {
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        var found = Native.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, _rayPre, _rayPost,
            out var proxy, out var jitterNormal, out var lambda);
        var best = found ? lambda : maxDistance;
        var collider = found ? ((IColliderShape)proxy!).Owner : null;
        var normal = found ? jitterNormal.ToNumerics() : Vector3.Zero;
        for (var i = 0; i < Grounds.Count; i++)
        {
            var ground = Grounds[i];
            if (Accepts(ground) && ground.RayCast(origin, direction, best, out var distance, out var groundNormal))
            {
                best = distance;
                collider = ground;
                normal = groundNormal;
            }
        }
        _rayIgnore = null;
        if (collider is null)
        {
            hit = default;
            return false;
        }
        if (normal.LengthSquared() > 0f)
            normal = Vector3.Normalize(normal);
        hit = new RayHit(best, origin + direction * best, normal, collider);
        return true;
    }

    // Grounds are tested exactly by their collider; the tree holds no ray-cast shape for them.
    bool AcceptsProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Owner);

    // A ray that starts inside a shape reports it at distance 0 with no normal: not a hit.
    static bool AcceptsHit(DynamicTree.RayCastResult result) => result.Lambda > 0f && result.Normal.LengthSquared() > 0f;

    bool Accepts(Collider collider) =>
        (_rayMask & (1 << collider.Object.Layer)) != 0
        && (_rayTriggers || !collider.BuiltAsTrigger)
        && (_rayIgnore is null || collider.AttachedTo != _rayIgnore);

    /// <summary>Forgets everything without touching the components, and frees the library's world.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        Pairs.Clear();
        _pairIndex.Clear();
        Native.Dispose();
    }
}
