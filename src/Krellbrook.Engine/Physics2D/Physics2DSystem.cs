using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Krellbrook.Engine.Physics2D;

/// <summary>
/// The engine's 2-D physics, in the world's x-y plane: stepped at each fixed step (0.02 s of scaled time),
/// then the contacts that began in the step are delivered to <see cref="IContactListener2D"/>s on the main
/// thread. Add it once with <see cref="AddTo"/>.
/// </summary>
/// <remarks>
/// Colliders join at the first step after they are switched on, with the shape and place they have then
/// relative to their body, and leave at once when switched off or destroyed. Kinematic and held bodies
/// follow their transforms; a step in which a kinematic body turns or moves far is cut into parts (see <see cref="Body2DKind"/>); dynamic bodies write their pose back.
/// </remarks>
public sealed class Physics2DSystem : IEngineSystem
{
    readonly World _world = new(AetherVector2.Zero);
    readonly HashSet<Collider2D> _pending = [];
    readonly List<Collider2D> _pendingScratch = [];
    readonly Dictionary<Body2D, Body> _bodies = [];
    readonly List<Body2D> _bodyScratch = [];
    readonly List<(Body Body, AetherVector2 Position, float Angle)> _held = [];
    readonly Dictionary<Collider2D, Body> _ownBodies = [];
    readonly List<(Collider2D Self, Collider2D Other, bool Trigger)> _began = [];
    readonly List<(Collider2D Self, Collider2D Other, bool Trigger)> _delivering = [];
    readonly List<IContactListener2D> _listeners = [];
    readonly List<TriggerShape> _triggers = [];
    readonly HashSet<(Collider2D Trigger, Collider2D Other)> _touching = new(64);
    readonly List<(Collider2D Self, Collider2D Other, bool Trigger)> _triggersBegan = [];
    readonly Vector2[] _pointsA = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    readonly Vector2[] _pointsB = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
    readonly Predicate<(Collider2D Trigger, Collider2D Other)> _isLeaving;
    Collider2D? _leaving;
    readonly GameHost _host;

    // The library's time-of-impact pass, which the step's cutting into parts of at most 5° makes needless,
    // allocates its shapes' proxies for every pair each step: off (the setting is the library's, for every world).
    static Physics2DSystem() => nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;

    Physics2DSystem(GameHost host)
    {
        _host = host;
        _world.ContactManager.BeginContact = OnCollision;
        _isLeaving = pair => pair.Trigger == _leaving || pair.Other == _leaving;
    }

    /// <summary>Adds the 2-D physics to <paramref name="host"/> (once) and registers its components for scene data.</summary>
    public static Physics2DSystem AddTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var existing = host.GetSystem<Physics2DSystem>();
        if (existing is not null)
            return existing;
        var system = new Physics2DSystem(host);
        host.Components.Register<Body2D>();
        host.Components.Register<CircleCollider2D>();
        host.Components.Register<BoxCollider2D>();
        host.Components.Register<PolygonCollider2D>();
        host.AddSystem(system);
        return system;
    }

    /// <summary>Acceleration of dynamic bodies in the plane, in m/s²; zero unless set.</summary>
    public Vector2 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AetherVector2(value.X, value.Y);
    }

    /// <summary>Number of colliders in the 2-D world now, for tests and diagnostics.</summary>
    public int ColliderCount
    {
        get
        {
            var count = 0;
            foreach (var body in _world.BodyList)
                count += body.FixtureList.Count;
            return count + _triggers.Count;
        }
    }

    internal void Changed(Collider2D collider)
    {
        if (collider.IsActiveAndEnabled && !collider.IsDestroyed)
        {
            _pending.Add(collider);
            return;
        }
        _pending.Remove(collider);
        Detach(collider);
    }

    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is Collider2D collider)
        {
            _pending.Remove(collider);
            Detach(collider);
        }
        else if (component is Body2D owner && _bodies.Remove(owner, out var body))
        {
            // Its colliders go over to whatever body is above them now, at the next step.
            foreach (var fixture in body.FixtureList)
                if (fixture.Tag is Collider2D orphan && orphan.IsAlive())
                {
                    orphan.Fixture = null;
                    _pending.Add(orphan);
                }
            for (var i = _triggers.Count - 1; i >= 0; i--)
            {
                if (_triggers[i].Body != body)
                    continue;
                var orphan = _triggers[i].Collider;
                Detach(orphan);
                if (orphan.IsAlive())
                    _pending.Add(orphan);
            }
            _world.Remove(body);
        }
    }

    void IEngineSystem.FixedStep(GameHost host)
    {
        AttachPending();
        var parts = DriveBodies();
        // A fast turn is cut into small steps so that a thin trigger or peg on the way is still met.
        for (var i = 0; i < parts; i++)
        {
            PinHeld();
            // Triggers are tested where the library tests its contacts, at the poses a part starts from, and
            // heard after what the library heard in it.
            TestTriggers();
            _world.Step(GameTime.FixedDeltaTime / parts);
            _began.AddRange(_triggersBegan);
            _triggersBegan.Clear();
        }
        WriteBackDynamics();
        Deliver();
    }

    void AttachPending()
    {
        if (_pending.Count == 0)
            return;
        _pendingScratch.Clear();
        _pendingScratch.AddRange(_pending);
        _pending.Clear();
        foreach (var collider in _pendingScratch)
        {
            if (collider.IsDestroyed || !collider.IsActiveAndEnabled)
                continue;
            Detach(collider);
            try
            {
                Attach(collider);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A bad shape keeps only its own collider out of the world.
                _host.Log.Error($"The 2-D collider '{collider}' cannot join the world: {e.Message}");
            }
        }
        _pendingScratch.Clear();
    }

    void Attach(Collider2D collider)
    {
        var owner = collider.Object.GetComponentInParent<Body2D>();
        var frame = owner?.Transform ?? collider.Transform;
        // The shape first: a bad one leaves no body behind.
        var shape = MakeShape(collider, frame);
        Body body;
        if (owner is not null)
        {
            if (!_bodies.TryGetValue(owner, out body!))
            {
                body = MakeBody(frame, owner.Kind);
                _bodies[owner] = body;
            }
        }
        else
        {
            body = MakeBody(frame, Body2DKind.Static);
            _ownBodies[collider] = body;
        }

        if (collider.IsTrigger)
        {
            // Kept out of the library, whose overlap test of a trigger makes its shapes' proxies every step.
            collider.Trigger = new TriggerShape(collider, body, shape);
            _triggers.Add(collider.Trigger);
            return;
        }
        var fixture = body.CreateFixture(shape);
        fixture.Tag = collider;
        collider.Fixture = fixture;
    }

    Body MakeBody(Transform frame, Body2DKind kind)
    {
        var (position, angle) = PoseOf(frame);
        var body = _world.CreateBody(position, angle, kind switch
        {
            Body2DKind.Static => BodyType.Static,
            Body2DKind.Kinematic => BodyType.Kinematic,
            _ => BodyType.Dynamic,
        });
        body.SleepingAllowed = false;
        body.Tag = frame;
        return body;
    }

    static Shape MakeShape(Collider2D collider, Transform frame)
    {
        var (origin, angle) = PoseOf(frame);
        var outline = collider.Outline();
        if (outline is null)
        {
            var centre = ToFrame(collider.Transform.TransformPoint(new Vector3(collider.Offset, 0f)), origin, angle);
            return new CircleShape(((CircleCollider2D)collider).ScaledRadius, 1f) { Position = centre };
        }
        if (outline.Count < 3)
            throw new InvalidOperationException($"The 2-D collider '{collider}' needs at least 3 points.");
        var vertices = new Vertices(outline.Count);
        foreach (var point in outline)
            vertices.Add(ToFrame(collider.Transform.TransformPoint(new Vector3(point, 0f)), origin, angle));
        // The library wants counter-clockwise points.
        if (vertices.GetSignedArea() < 0f)
            vertices.Reverse();
        return new PolygonShape(vertices, 1f);
    }

    static AetherVector2 ToFrame(Vector3 world, AetherVector2 origin, float angle)
    {
        var dx = world.X - origin.X;
        var dy = world.Y - origin.Y;
        var (sin, cos) = MathF.SinCos(-angle);
        return new AetherVector2(dx * cos - dy * sin, dx * sin + dy * cos);
    }

    /// <summary>A transform's place in the plane: world x and y, and its turn about z in radians.</summary>
    static (AetherVector2 Position, float Angle) PoseOf(Transform transform)
    {
        var position = transform.Position;
        var right = transform.Right;
        return (new AetherVector2(position.X, position.Y), MathF.Atan2(right.Y, right.X));
    }

    // Returns how many parts the step needs so that no kinematic body turns or moves too far in one.
    int DriveBodies()
    {
        const float Dt = GameTime.FixedDeltaTime;
        var parts = 1;
        _held.Clear();
        _bodyScratch.Clear();
        _bodyScratch.AddRange(_bodies.Keys);
        foreach (var owner in _bodyScratch)
        {
            var body = _bodies[owner];
            if (!owner.IsAlive())
                continue;
            var (position, angle) = PoseOf(owner.Transform);
            switch (owner.Kind)
            {
                case Body2DKind.Kinematic:
                    // Velocity, not a jump, so the step sweeps the turn and every trigger it passes.
                    var move = position - body.Position;
                    var turn = Wrap(angle - body.Rotation);
                    body.LinearVelocity = move / Dt;
                    body.AngularVelocity = turn / Dt;
                    parts = Math.Max(parts, PartsFor(move.Length(), MathF.Abs(turn)));
                    break;
                case Body2DKind.Held:
                    _held.Add((body, position, body.Rotation + Wrap(angle - body.Rotation)));
                    break;
                case Body2DKind.Static:
                    if (body.Position != position || body.Rotation != angle)
                        body.SetTransform(position, angle);
                    break;
            }
        }
        _bodyScratch.Clear();
        foreach (var (collider, body) in _ownBodies)
        {
            var (position, angle) = PoseOf(collider.Transform);
            if (body.Position != position || body.Rotation != angle)
                body.SetTransform(position, angle);
        }
        return parts;
    }

    // Held bodies go back to their transforms' poses before every part of a step, whatever pushed them.
    void PinHeld()
    {
        foreach (var (body, position, angle) in _held)
        {
            body.SetTransform(position, angle);
            body.LinearVelocity = AetherVector2.Zero;
            body.AngularVelocity = 0f;
        }
    }

    /// <summary>Largest turn of a kinematic body in one part of a step, in radians (5°).</summary>
    public const float MaxTurnPerPart = MathF.PI / 36f;

    /// <summary>Largest move of a kinematic body in one part of a step, in metres.</summary>
    public const float MaxMovePerPart = 0.1f;

    const int MaxParts = 32;

    static int PartsFor(float move, float turn) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Max(move / MaxMovePerPart, turn / MaxTurnPerPart)), 1, MaxParts);

    /// <summary>An angle brought into (-π, π].</summary>
    static float Wrap(float radians)
    {
        var turn = MathF.IEEERemainder(radians, MathF.Tau);
        return turn <= -MathF.PI ? turn + MathF.Tau : turn;
    }

    void WriteBackDynamics()
    {
        foreach (var (owner, body) in _bodies)
        {
            if (owner.Kind != Body2DKind.Dynamic || !owner.IsAlive())
                continue;
            var transform = owner.Transform;
            var position = transform.Position;
            transform.SetPose(new Vector3(body.Position.X, body.Position.Y, position.Z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation));
        }
    }

    // One handler for the world rather than one on each fixture, which the library would call through a
    // fresh list of its handlers at every contact's start: each side hears the other, the first fixture first.
    bool OnCollision(Contact contact)
    {
        if (contact.FixtureA is { Tag: Collider2D a } first && contact.FixtureB is { Tag: Collider2D b } second)
        {
            var trigger = first.IsSensor || second.IsSensor;
            _began.Add((a, b, trigger));
            _began.Add((b, a, trigger));
        }
        return true;
    }

    void Deliver()
    {
        if (_began.Count == 0)
            return;
        // Listeners may switch colliders off or destroy them; what they start waits for the next step.
        _delivering.Clear();
        _delivering.AddRange(_began);
        _began.Clear();
        foreach (var (self, other, trigger) in _delivering)
        {
            if (!self.IsAlive() || !other.IsAlive())
                continue;
            SendTo(self.Object, other, trigger);
            var owner = self.Object.GetComponentInParent<Body2D>();
            if (owner is not null && owner.Object != self.Object)
                SendTo(owner.Object, other, trigger);
        }
        _delivering.Clear();
    }

    void SendTo(SceneObject obj, Collider2D other, bool trigger)
    {
        _listeners.Clear();
        obj.GetComponents(_listeners);
        foreach (var listener in _listeners)
        {
            if (listener is not Behaviour { IsActiveAndEnabled: true } behaviour || !other.IsAlive())
                continue;
            try
            {
                if (trigger)
                    listener.OnTriggerBegin2D(other);
                else
                    listener.OnCollisionBegin2D(other);
            }
            catch (Exception e)
            {
                _host.Log.Error($"2-D contact of '{behaviour}' failed: {e}");
            }
        }
        _listeners.Clear();
    }

    /// <summary>A trigger's shape in its body's frame, as the library would have held it.</summary>
    internal sealed class TriggerShape(Collider2D collider, Body body, Shape shape)
    {
        public Collider2D Collider { get; } = collider;

        public Body Body { get; } = body;

        public Shape Shape { get; } = shape;
    }

    // As the library pairs bodies: never two parts of one body, and one of them moved by the physics.
    static bool MayMeet(Body a, Body b) => a != b && (a.BodyType == BodyType.Dynamic || b.BodyType == BodyType.Dynamic);

    // Each trigger against every other collider: a pair that starts to overlap begins a contact.
    void TestTriggers()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var bodies = _world.BodyList;
            for (var b = 0; b < bodies.Count; b++)
            {
                var body = bodies[b];
                if (!MayMeet(trigger.Body, body))
                    continue;
                var fixtures = body.FixtureList;
                for (var f = 0; f < fixtures.Count; f++)
                    if (fixtures[f].Tag is Collider2D other)
                        Meet(trigger, other, fixtures[f].Shape, body);
            }
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var other = _triggers[j];
                if (MayMeet(trigger.Body, other.Body))
                    Meet(trigger, other.Collider, other.Shape, other.Body);
            }
        }
    }

    void Meet(TriggerShape trigger, Collider2D other, Shape shape, Body body)
    {
        var pair = (trigger.Collider, other);
        if (!Overlap(trigger.Shape, trigger.Body, shape, body))
        {
            _touching.Remove(pair);
            return;
        }
        if (!_touching.Add(pair))
            return;
        _triggersBegan.Add((trigger.Collider, other, true));
        _triggersBegan.Add((other, trigger.Collider, true));
    }

    bool Overlap(Shape a, Body bodyA, Shape b, Body bodyB)
    {
        var countA = InWorld(a, bodyA, _pointsA, out var centreA, out var radiusA);
        var countB = InWorld(b, bodyB, _pointsB, out var centreB, out var radiusB);
        var reach = radiusA + radiusB;
        if (countA == 0 && countB == 0)
            return Vector2.DistanceSquared(centreA, centreB) <= reach * reach;
        if (countA == 0)
            return PolygonMeetsCircle(_pointsB.AsSpan(0, countB), centreA, reach);
        if (countB == 0)
            return PolygonMeetsCircle(_pointsA.AsSpan(0, countA), centreB, reach);
        return !Separates(_pointsA.AsSpan(0, countA), _pointsB.AsSpan(0, countB), reach)
            && !Separates(_pointsB.AsSpan(0, countB), _pointsA.AsSpan(0, countA), reach);
    }

    // A circle gives no points, its centre and radius; a polygon its corners and the library's skin round them.
    static int InWorld(Shape shape, Body body, Vector2[] points, out Vector2 centre, out float radius)
    {
        var (sin, cos) = MathF.SinCos(body.Rotation);
        var origin = new Vector2(body.Position.X, body.Position.Y);
        Vector2 Place(AetherVector2 local) => origin + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        radius = shape.Radius;
        if (shape is CircleShape circle)
        {
            centre = Place(circle.Position);
            return 0;
        }
        var vertices = ((PolygonShape)shape).Vertices;
        for (var i = 0; i < vertices.Count; i++)
            points[i] = Place(vertices[i]);
        centre = origin;
        return vertices.Count;
    }

    // The corners run counter-clockwise: a centre inside every edge is inside.
    static bool PolygonMeetsCircle(ReadOnlySpan<Vector2> corners, Vector2 centre, float reach)
    {
        var inside = true;
        var nearest = float.MaxValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var from = corners[i];
            var edge = corners[(i + 1) % corners.Length] - from;
            var offset = centre - from;
            if (edge.X * offset.Y - edge.Y * offset.X < 0f)
                inside = false;
            var along = Math.Clamp(Vector2.Dot(offset, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.DistanceSquared(centre, from + edge * along));
        }
        return inside || nearest <= reach * reach;
    }

    // True when an edge of the first polygon has every corner of the second farther than reach beyond it.
    static bool Separates(ReadOnlySpan<Vector2> first, ReadOnlySpan<Vector2> second, float reach)
    {
        for (var i = 0; i < first.Length; i++)
        {
            var edge = first[(i + 1) % first.Length] - first[i];
            var length = edge.Length();
            if (length < 1e-6f)
                continue;
            var outward = new Vector2(edge.Y, -edge.X) / length;
            var least = float.MaxValue;
            foreach (var corner in second)
                least = MathF.Min(least, Vector2.Dot(outward, corner - first[i]));
            if (least > reach)
                return true;
        }
        return false;
    }

    void Detach(Collider2D collider)
    {
        if (_touching.Count > 0)
        {
            _leaving = collider;
            _touching.RemoveWhere(_isLeaving);
            _leaving = null;
        }
        if (collider.Trigger is { } trigger)
        {
            collider.Trigger = null;
            _triggers.Remove(trigger);
            if (_ownBodies.Remove(collider, out var body))
                _world.Remove(body);
            return;
        }
        var fixture = collider.Fixture;
        if (fixture is null)
            return;
        collider.Fixture = null;
        if (_ownBodies.Remove(collider, out var own))
        {
            _world.Remove(own);
            return;
        }
        fixture.Body?.Remove(fixture);
    }
}
