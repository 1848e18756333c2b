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
    readonly GameHost _host;

    // The library's time-of-impact pass, which the step's cutting into parts of at most 5° makes needless,
    // allocates its shapes' proxies for every pair each step: off (the setting is the library's, for every world).
    static Physics2DSystem() => nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;

    Physics2DSystem(GameHost host)
    {
        _host = host;
        _world.ContactManager.BeginContact = OnCollision;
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
            return count;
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
            _world.Step(GameTime.FixedDeltaTime / parts);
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

        var fixture = body.CreateFixture(shape);
        fixture.IsSensor = collider.IsTrigger;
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

    void Detach(Collider2D collider)
    {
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
