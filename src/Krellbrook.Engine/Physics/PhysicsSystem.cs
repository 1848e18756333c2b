using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// The engine's physics: one world per loaded scene, stepped at each fixed step (0.02 s of scaled time,
/// so nothing moves while the time scale is 0), then contacts delivered to <see cref="IContactListener"/>s.
/// Add it once with <see cref="AddTo"/>.
/// </summary>
/// <remarks>
/// <para>A world is made when the first physics component of its scene appears and freed when the scene
/// unloads. Objects kept across scene loads belong to the loaded scene's world and move into the next
/// scene's world when it loads, keeping their pose but not their velocity.</para>
/// <para>Components join and leave the world at the next fixed step or ray cast after they are switched
/// on or off, never in the middle of a step. Stepping is single-threaded and deterministic: the same
/// scene and inputs give the same poses.</para>
/// </remarks>
public sealed class PhysicsSystem : IEngineSystem
{
    readonly GameHost _host;
    readonly List<PhysicsWorld> _worlds = [];
    /// <summary>
    /// Components waiting for Flush, each held once because its own Queued flag guards the entry.
    /// </summary>
    readonly List<Component> _queue = [];
    /// <summary>
    /// Bodies whose mass must be worked out again at the end of the running flush, after their
    /// shapes have settled.
    /// </summary>
    readonly List<PhysicsBody> _massDirty = [];
    /// <summary>
    /// This list and the wheel one below are reused by QueueSubtree and left empty after each use,
    /// so they keep no components alive.
    /// </summary>
    readonly List<Collider> _colliderScratch = [];
    readonly List<RayWheel> _wheelScratch = [];
    /// <summary>
    /// Objects that ErrorOnce has already logged about.
    /// </summary>
    readonly HashSet<EngineObject> _reported = [];
    Vector3 _gravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// Goes up whenever a contact listener is added or removed. A ListenerSet starts at -1, so its
    /// first lookup at version 0 already fills it.
    /// </summary>
    int _listenerVersion;

    PhysicsSystem(GameHost host) => _host = host;

    /// <summary>Adds the physics system to <paramref name="host"/> (once) and registers the physics components for scene data.</summary>
    public static PhysicsSystem AddTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var existing = host.GetSystem<PhysicsSystem>();
        // A second call returns here, so the component types are registered only along with the
        // system itself.
        if (existing is not null)
            return existing;
        var system = new PhysicsSystem(host);
        host.Components.Register<PhysicsBody>();
        host.Components.Register<ColliderBox>();
        host.Components.Register<ColliderSphere>();
        host.Components.Register<ColliderCapsule>();
        host.Components.Register<ColliderHeightField>();
        host.Components.Register<RayWheel>();
        host.Components.Register<WheelModel>();
        host.AddSystem(system);
        return system;
    }

    /// <summary>Acceleration of falling bodies, in m/s²; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!value.IsFinite())
                throw new ArgumentException("Gravity must be finite.", nameof(value));
            // Kept as well as passed on, because WorldFor gives this value to worlds made later.
            _gravity = value;
            foreach (var world in _worlds)
                world.Native.Gravity = value.ToJitter();
        }
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but 0) for up
    /// to <paramref name="maxDistance"/> metres (unlimited by default) and gives the first collider met on
    /// the layers of <paramref name="layerMask"/>. Triggers are passed through unless
    /// <paramref name="hitTriggers"/>; colliders of <paramref name="ignoreBody"/> are always passed through;
    /// so is a collider the ray starts inside.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRayMask, bool hitTriggers = false, PhysicsBody? ignoreBody = null)
    {
        if (!origin.IsFinite())
            throw new ArgumentException("A ray's origin must be finite.", nameof(origin));
        var length = direction.Length();
        // Written as a negated comparison so that NaN fails too; a direction so long that its
        // length overflows to infinity is also refused.
        if (!(length > 1e-9f) || !float.IsFinite(length))
            throw new ArgumentException("A ray needs a finite direction of some length.", nameof(direction));
        // NaN fails this test, while positive infinity passes and means no limit.
        if (!(maxDistance >= 0f))
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length is 0 or more.");
        // Lets the ray meet colliders switched on since the last step and miss those switched off.
        Flush();
        var world = Existing(_host.ActiveScene);
        // The lookup does not create a world: a scene no physics component has joined simply gives
        // a miss.
        if (world is null)
        {
            hit = default;
            return false;
        }
        // Dividing by the length makes a unit direction, so (0, 0, 5) becomes (0, 0, 1) and
        // maxDistance is measured in metres whatever length the caller passed.
        return world.CastRay(origin, direction / length, maxDistance, layerMask, hitTriggers, ignoreBody, out hit);
    }

    // ---- engine hooks ----

    void IEngineSystem.FixedStep(GameHost host)
    {
        // Must come before the loop: a flush can add a world to the list, which would break a
        // foreach running over it.
        Flush();
        const float Dt = GameTime.FixedDeltaTime;
        foreach (var world in _worlds)
        {
            world.BeforeStep(Dt);
            world.StepWheels(Dt);
            world.Step(Dt);
            world.AfterStep();
            world.GatherContacts();
        }
        // Listeners run only after all worlds have stepped. The loop goes by index because a
        // listener may cast a ray, and the flush in RayCast can add a world; a foreach would then
        // throw.
        for (var i = 0; i < _worlds.Count; i++)
            Deliver(_worlds[i]);
    }

    // Called for each component a scene wakes or tears down, often in the first frames: optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentAdded(Component component)
    {
        // Other components leave the version alone, so the cached listener lists stay valid when
        // they come and go.
        if (component is IContactListener)
            _listenerVersion++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is IContactListener)
            _listenerVersion++;
    }

    void IEngineSystem.CopyBuiltAhead(SceneObject copy)
    {
        // A waiting copy's static colliders get their shapes now: joining the world in play builds nothing.
        copy.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        foreach (var collider in _colliderScratch)
        {
            if (collider.World is not null || collider.Reshaped || collider is ColliderHeightField
                || (collider.CanJoinBody && collider.Object.GetComponentInParent<PhysicsBody>() is not null))
                continue;
            collider.Shapes.Clear();
            collider.ShapesScale = Vector3.Abs(collider.Transform.LossyScale);
            collider.CreateShapes(collider.Shapes, Vector3.Zero, Quaternion.Identity, collider.ShapesScale);
            collider.ShapesKept = true;
        }
        _colliderScratch.Clear();
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = _worlds.Count - 1; i >= 0; i--)
        {
            var world = _worlds[i];
            if (world.Scene != scene)
                continue;
            // Taken off the list before it is freed, so Existing can no longer hand this world to
            // a component that is joining.
            _worlds.RemoveAt(i);
            Free(world);
        }
    }

    // ---- bookkeeping ----

    /// <summary>The worlds in use, for diagnostics and tests.</summary>
    /// <summary>Fills <paramref name="bodies"/> (cleared first) with the bodies of every loaded scene's world.</summary>
    public void GetBodies(List<PhysicsBody> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        bodies.Clear();
        foreach (var world in _worlds)
            bodies.AddRange(world.Bodies);
    }

    internal int WorldCount => _worlds.Count;

    internal PhysicsWorld? ActiveWorld => Existing(_host.ActiveScene);

    /// <summary>
    /// Returns null after logging when the host has no physics system; PhysicsBody then keeps a
    /// null System and its queue calls do nothing.
    /// </summary>
    internal static PhysicsSystem? Find(Component component)
    {
        var system = component.Host.GetSystem<PhysicsSystem>();
        if (system is null)
            component.Host.Log.Error($"{component} needs the physics system: call PhysicsSystem.AddTo(host) when the host is set up.");
        return system;
    }

    internal void ErrorOnce(EngineObject about, string message)
    {
        // Add is false for an object already in the set. The object alone is the key, so a later,
        // different message about it is dropped as well.
        if (_reported.Add(about))
            _host.Log.Error(message);
    }

    internal void Queue(PhysicsBody body)
    {
        if (body.Queued)
            return;
        // The flag stays set until the end of the flush, so asking again meanwhile adds no second
        // entry.
        body.Queued = true;
        _queue.Add(body);
    }

    internal void Queue(Collider collider)
    {
        if (collider.Queued)
            return;
        collider.Queued = true;
        _queue.Add(collider);
    }

    internal void Queue(RayWheel wheel)
    {
        if (wheel.Queued)
            return;
        wheel.Queued = true;
        _queue.Add(wheel);
    }

    /// <summary>Carries out the joins and departures asked for since the last one: bodies first, then their colliders, then wheels.</summary>
    internal void Flush()
    {
        if (_queue.Count == 0)
            return;
        // Bodies go first because colliders and wheels check whether their owner has a Native.
        // Loops go by index since FlushBody appends the colliders and wheels below a body to this
        // same queue, and the later passes pick them up in the same flush.
        for (var i = 0; i < _queue.Count; i++)
            if (_queue[i] is PhysicsBody body)
                FlushBody(body);
        for (var i = 0; i < _queue.Count; i++)
            if (_queue[i] is Collider collider)
                FlushCollider(collider);
        for (var i = 0; i < _queue.Count; i++)
            if (_queue[i] is RayWheel wheel)
                FlushWheel(wheel);
        // Flags are lowered only after all three passes; lowering them earlier would let a
        // component enter the queue twice.
        foreach (var item in _queue)
        {
            switch (item)
            {
                case PhysicsBody body: body.Queued = false; break;
                case Collider collider: collider.Queued = false; break;
                case RayWheel wheel: wheel.Queued = false; break;
            }
        }
        _queue.Clear();
        // Mass comes last, so a body that gains five colliders in one flush is summed once, with
        // all five in place. RefreshMass clears the flag.
        foreach (var body in _massDirty)
            if (body.MassDirty)
                body.RefreshMass();
        _massDirty.Clear();
    }

    void FlushBody(PhysicsBody body)
    {
        var wanted = body.IsActiveAndEnabled && !body.IsDestroyed;
        var world = wanted ? WorldFor(body.Object) : null;
        var moved = false;
        // Cycled catches a body switched off and on again between two flushes: it looks wanted as
        // before, but must still be released so that it returns at its object's pose and at rest.
        if (body.Native is not null && (world is null || body.Cycled || body.World != world))
        {
            body.Release(removeNative: true);
            moved = true;
        }
        body.Cycled = false;
        if (world is not null && body.Native is null)
        {
            body.Build(world);
            moved = true;
        }
        // A body that appears or goes changes who owns the colliders and wheels below it; a
        // collider that stood alone may now have to join it. Those Release has already queued are
        // not added twice.
        if (moved && !body.IsDestroyed)
            QueueSubtree(body.Object);
        if (body.MassDirty)
            _massDirty.Add(body);
    }

    void QueueSubtree(SceneObject obj)
    {
        // Inactive objects are included because their colliders may still be attached and need to
        // be taken out.
        obj.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        foreach (var collider in _colliderScratch)
            Queue(collider);
        _colliderScratch.Clear();
        obj.GetComponentsInChildren(_wheelScratch, includeInactive: true);
        foreach (var wheel in _wheelScratch)
            Queue(wheel);
        _wheelScratch.Clear();
    }

    /// <summary>
    /// Works out where the collider should be, compares that with where it is, and detaches and
    /// attaches again only if something differs.
    /// </summary>
    void FlushCollider(Collider collider)
    {
        var wanted = collider.IsActiveAndEnabled && !collider.IsDestroyed;
        PhysicsBody? owner = null;
        // A collider that cannot join a body keeps a null owner and stands in the world on its
        // own.
        if (wanted && collider.CanJoinBody)
        {
            owner = collider.Object.GetComponentInParent<PhysicsBody>();
            // A collider of a body that is switched off leaves with it.
            if (owner is { Native: null })
                wanted = false;
        }
        var world = !wanted ? null : owner is not null ? owner.World : WorldFor(collider.Object);
        // A switch off and on, or a changed shape, forces a rebuild even when world and owner are
        // the same. A collider in no world gives false here, but the check below then skips
        // Detach.
        var keep = collider.World is not null && collider.World == world && collider.AttachedTo == owner
            && !collider.Cycled && !collider.ShapeChanged;
        if (collider.World is not null && !keep)
            Detach(collider);
        collider.Cycled = false;
        collider.ShapeChanged = false;
        if (world is not null && collider.World is null)
            Attach(collider, world, owner);
    }

    void Attach(Collider collider, PhysicsWorld world, PhysicsBody? owner)
    {
        var transform = collider.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var kept = collider.ShapesKept && !collider.Reshaped && collider.ShapesScale == scale;
        collider.ShapesKept = false;
        if (!kept)
            collider.Shapes.Clear();
        collider.BuiltAsTrigger = collider.IsTrigger;
        collider.World = world;
        collider.AttachedTo = owner;
        if (owner is null)
        {
            // A collider joining again, or for the first time from a copy built ahead, does so in play.
            var native = kept ? world.TakeStatic() : world.NewStatic();
            native.Tag = collider;
            native.Friction = PhysicsBody.DefaultFriction;
            var position = transform.Position;
            var rotation = transform.Rotation;
            native.Orientation = rotation.ToJitter();
            native.Position = position.ToJitter();
            // Asleep from the start: its shapes join the broad phase as resting ones instead of being
            // tracked for movement for a second, until the library would put the body to sleep.
            world.Native.ForceSleepIsland(native.Island);
            collider.StaticNative = native;
            if (collider is ColliderHeightField ground)
            {
                ground.Join(world, native, scale);
                world.Grounds.Add(ground);
            }
            else
            {
                if (!kept)
                    collider.CreateShapes(collider.Shapes, Vector3.Zero, Quaternion.Identity, scale);
                collider.ShapesScale = scale;
                // One at a time: the list overload walks the list through a boxed enumerator.
                foreach (var shape in collider.Shapes)
                    native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
            world.StaticColliders.Add(collider);
            return;
        }
        if (kept)
            collider.Shapes.Clear();
        var carrier = owner.Transform;
        var inverse = Quaternion.Conjugate(carrier.Rotation);
        var offset = Vector3.Transform(transform.Position - carrier.Position, inverse);
        var turn = Quaternion.Normalize(inverse * transform.Rotation);
        collider.CreateShapes(collider.Shapes, offset, turn, scale);
        if (collider.Shapes.Count > 0)
            owner.Native!.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        owner.Colliders.Add(collider);
        MarkMass(owner);
    }

    void Detach(Collider collider)
    {
        var world = collider.World!;
        if (collider.StaticNative is { } native)
        {
            if (collider is ColliderHeightField ground)
            {
                ground.Leave(world);
                world.Grounds.RemoveSame(ground);
            }
            if (!world.IsDisposed)
                world.Native.Remove(native);
            world.StaticColliders.RemoveSame(collider);
            collider.StaticNative = null;
            // The library let go of the shapes with the body: they can join again as they are.
            collider.ShapesKept = !world.IsDisposed && !collider.IsDestroyed && !collider.Reshaped && collider is not ColliderHeightField;
        }
        else if (collider.AttachedTo is { } body)
        {
            if (body.Native is not null && !world.IsDisposed && collider.Shapes.Count > 0)
                body.Native.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            body.Colliders.RemoveSame(collider);
            MarkMass(body);
        }
        if (!collider.ShapesKept)
            collider.Shapes.Clear();
        collider.World = null;
        collider.AttachedTo = null;
    }

    /// <summary>
    /// Adds straight to the mass list rather than the queue, since the body pass is already over
    /// when colliders attach or detach during a flush.
    /// </summary>
    void MarkMass(PhysicsBody body)
    {
        if (body.Native is null || body.MassDirty)
            return;
        body.MassDirty = true;
        _massDirty.Add(body);
    }

    void FlushWheel(RayWheel wheel)
    {
        var wanted = wheel.IsActiveAndEnabled && !wheel.IsDestroyed;
        var owner = wanted ? wheel.Object.GetComponentInParent<PhysicsBody>() : null;
        if (owner is { Native: null })
            owner = null;
        if (wheel.Body != owner && wheel.Body is { } previous)
        {
            previous.Wheels.RemoveSame(wheel);
            previous.ApplySleepPolicy();
            wheel.Body = null;
        }
        if (owner is not null && wheel.Body is null)
        {
            owner.Wheels.Add(wheel);
            wheel.Body = owner;
            owner.ApplySleepPolicy();
        }
        if (wanted && owner is null && !wheel.WarnedNoBody)
        {
            wheel.WarnedNoBody = true;
            _host.Log.Error($"{wheel} needs a switched-on PhysicsBody on its object or above it; the wheel does nothing.");
        }
    }

    PhysicsWorld? Existing(Scene scene)
    {
        foreach (var world in _worlds)
            if (world.Scene == scene)
                return world;
        return null;
    }

    PhysicsWorld? WorldFor(SceneObject obj)
    {
        // Objects kept across loads live in the active scene's world, not in one for the scene
        // that holds them.
        var scene = obj.Scene.IsKept ? _host.ActiveScene : obj.Scene;
        // Callers treat null as not wanted, so nothing is built for a scene that is not loaded.
        if (!scene.IsLoaded)
            return null;
        var world = Existing(scene);
        if (world is null)
        {
            world = new PhysicsWorld(scene, _gravity, this);
            _worlds.Add(world);
        }
        return world;
    }

    /// <summary>Frees an unloaded scene's world; what survives of it (kept objects) is queued to join the next one.</summary>
    void Free(PhysicsWorld world)
    {
        // Disposing first makes Detach skip its native removals; Release is told to skip them
        // through its argument.
        world.Dispose();
        // Release removes the body from this list, so taking the last one each time empties it; a
        // foreach would throw. Destroyed components are queued too, and the next flush leaves them
        // out.
        while (world.Bodies.Count > 0)
        {
            var body = world.Bodies[^1];
            body.Release(removeNative: false);
            Queue(body);
        }
        while (world.StaticColliders.Count > 0)
        {
            var collider = world.StaticColliders[^1];
            Detach(collider);
            Queue(collider);
        }
    }

    // ---- contacts ----

    void Deliver(PhysicsWorld world)
    {
        var pairs = world.Pairs;
        var stamp = world.Stamp;
        var ended = false;
        // Listeners may start new contacts only through the next step, so the list holds still here.
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            // A pair counts as touching when this step stamped it. A trigger pair that was
            // touching and is now asleep also counts without a fresh stamp, so sleep does not look
            // like leaving.
            var seen = pair.Stamp == stamp || (pair.IsTrigger && pair.Touching && world.IsAsleep(pair));
            if (seen)
            {
                // A pair stamped in two steps and then missed sends Begin, Continue and End in
                // turn.
                var kind = pair.Touching ? ContactKind.Continue : ContactKind.Begin;
                pair.Touching = true;
                Send(pair, kind);
            }
            else
            {
                // A pair that never sent Begin goes without an End.
                if (pair.Touching)
                    Send(pair, ContactKind.End);
                // Only marked here; removing it at once would shift the indexes of the pairs still
                // to come.
                pair.Ended = true;
                ended = true;
            }
        }
        if (ended)
            world.RemoveEndedPairs();
    }

    enum ContactKind
    {
        Begin,
        Continue,
        End,
    }

    void Send(ContactPair pair, ContactKind kind)
    {
        SendSide(pair, kind, sideA: true);
        SendSide(pair, kind, sideA: false);
    }

    void SendSide(ContactPair pair, ContactKind kind, bool sideA)
    {
        var own = sideA ? pair.A : pair.B;
        var body = sideA ? pair.BodyA : pair.BodyB;
        SendTo(own.Listeners.For(own.Object, _listenerVersion), pair, kind, sideA);
        // When collider and body share an object, the first call has reached its listeners
        // already, and a second would tell them twice.
        if (body is not null && body.Object != own.Object)
            SendTo(body.Listeners.For(body.Object, _listenerVersion), pair, kind, sideA);
    }

    void SendTo(List<IContactListener> listeners, ContactPair pair, ContactKind kind, bool sideA)
    {
        // A listener added during these calls does not enter this list until the next lookup sees
        // the new version.
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            // Checked just before each call, since an earlier listener may have switched this one
            // off or destroyed it. A switched-off Behaviour gets no calls at all, End included;
            // other components are skipped only once destroyed.
            if (listener is Behaviour behaviour ? !behaviour.IsActiveAndEnabled : listener is Component { IsDestroyed: true })
                continue;
            // Each call has its own try, so one failing listener is logged and the rest still hear
            // of the contact.
            try
            {
                if (pair.IsTrigger)
                {
                    var other = sideA ? pair.B : pair.A;
                    switch (kind)
                    {
                        case ContactKind.Begin: listener.OnTriggerBegin(other); break;
                        case ContactKind.Continue: listener.OnTriggerContinue(other); break;
                        default: listener.OnTriggerEnd(other); break;
                    }
                }
                else
                {
                    // Collision listeners get the contact seen from their own side, whereas
                    // trigger listeners get just the other collider.
                    var contact = pair.ViewFrom(sideA);
                    switch (kind)
                    {
                        case ContactKind.Begin: listener.OnCollisionBegin(contact); break;
                        case ContactKind.Continue: listener.OnCollisionContinue(contact); break;
                        default: listener.OnCollisionEnd(contact); break;
                    }
                }
            }
            catch (Exception e)
            {
                _host.Log.Error($"Contact call on '{listener}' failed: {e}");
            }
        }
    }
}
