using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Steps a small physics scene in a host of its own, so that the collision code a level's first step runs
/// (the ground against boxes, spheres and capsules, bodies against bodies, a trigger, wheel rays and the
/// contact solver) is compiled before the game needs it rather than in the level's first frame.
/// </summary>
/// <remarks>
/// The host shares only the game's platform services and settings store, which physics never writes; its
/// scene is unloaded at the end, so its physics world is freed with it.
/// </remarks>
public static class PhysicsWarmup
{
    const string EmptyScene = "warm-up done";

    /// <summary>What the warm-up scene met, so a test can see that each kind of contact really ran.</summary>
    public readonly record struct Met(int Contacts, int Triggers, int WheelsGrounded, bool RayHit, int BodiesLeft);

    /// <summary>Builds the scene in its own host and steps it <paramref name="frames"/> fixed steps; on the calling thread.</summary>
    public static Met Run(PlatformServices platform, SavedSettings settings, int frames = 90)
    {
        var host = new GameHost(platform, settings);
        var physics = PhysicsSystem.AddTo(host);
        var counter = Build(host);
        var wheels = new List<RayWheel>();
        host.FindAll(wheels);

        var grounded = 0;
        var rayHit = false;
        for (var frame = 0; frame < frames; frame++)
        {
            // Drive and steer, as a car does from its first frames.
            foreach (var wheel in wheels)
            {
                wheel.MotorTorque = frame < frames / 2 ? 400f : 0f;
                wheel.BrakeTorque = frame < frames / 2 ? 0f : 800f;
                wheel.SteerAngle = frame % 40 < 20 ? 10f : -10f;
            }
            host.RunFrame(GameTime.FixedDeltaTime);
            rayHit |= physics.RayCast(new Vector3(2f, 10f, 2f), -Vector3.UnitY, out _, 30f);
            var now = 0;
            foreach (var wheel in wheels)
                now += wheel.IsGrounded ? 1 : 0;
            grounded = Math.Max(grounded, now);
        }

        host.Catalog.Add(EmptyScene, new SceneDocument(EmptyScene, [], []));
        host.LoadScene(EmptyScene);
        host.RunFrame(GameTime.FixedDeltaTime);
        var left = new List<PhysicsBody>();
        physics.GetBodies(left);
        return new Met(counter.Contacts, counter.Triggers, grounded, rayHit, left.Count);
    }

    static ContactCounter Build(GameHost host)
    {
        var ground = host.CreateObject("warm-up ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<ColliderHeightField>().Field =
            HeightField.FromFunction(41, 41, 1f, static (x, z) => 0.4f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.3f), new Vector3(-20f, 0f, -20f));

        var wall = host.CreateObject("warm-up wall");
        wall.Transform.Position = new Vector3(-6f, 1f, 0f);
        wall.AddComponent<ColliderBox>().Size = new Vector3(1f, 2f, 6f);

        var trigger = host.CreateObject("warm-up trigger");
        trigger.Transform.Position = new Vector3(4f, 0.5f, 4f);
        var zone = trigger.AddComponent<ColliderSphere>();
        zone.Radius = 1.5f;
        zone.IsTrigger = true;
        var counter = trigger.AddComponent<ContactCounter>();

        // Falling shapes: each against the ground, the second box on the first, the sphere through the trigger.
        Faller(host, new Vector3(0f, 2f, 0f), obj => obj.AddComponent<ColliderBox>().Size = Vector3.One);
        var stacked = Faller(host, new Vector3(0.2f, 4f, 0.1f), obj => obj.AddComponent<ColliderBox>().Size = new Vector3(0.8f, 0.5f, 0.8f));
        stacked.Object.AddComponent<ContactCounter>().Shared = counter;
        Faller(host, new Vector3(4f, 3f, 4f), obj => obj.AddComponent<ColliderSphere>().Radius = 0.5f);
        Faller(host, new Vector3(-3f, 2f, 3f), obj =>
        {
            var capsule = obj.AddComponent<ColliderCapsule>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.4f;
        });

        var car = Faller(host, new Vector3(-2f, 1.5f, -6f), obj => obj.AddComponent<ColliderBox>().Size = new Vector3(1.8f, 0.7f, 4f), mass: 1200f);
        car.CentreOfMass = new Vector3(0f, -0.2f, 0.1f);
        car.Object.AddComponent<ContactCounter>().Shared = counter;
        foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
        {
            var mount = host.CreateObject("warm-up wheel", car.Object.Transform);
            mount.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wheel = mount.AddComponent<RayWheel>();
            wheel.Radius = 0.4f;
            wheel.SuspensionTravel = 0.3f;
            var model = host.CreateObject("warm-up tyre", car.Object.Transform);
            model.AddComponent<WheelModel>().Wheel = wheel;
        }
        return counter;
    }

    static PhysicsBody Faller(GameHost host, Vector3 position, Action<SceneObject> shape, float mass = 10f)
    {
        var obj = host.CreateObject("warm-up body");
        obj.Transform.Position = position;
        shape(obj);
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Counts the contacts it hears, into <see cref="Shared"/> when set; reads each contact as game code does.</summary>
    sealed class ContactCounter : Behaviour, IContactListener
    {
        public ContactCounter? Shared;
        public int Contacts;
        public int Triggers;
        public float Heard;

        ContactCounter Target => Shared ?? this;

        public void OnCollisionBegin(CollisionContact contact) => Hear(contact);

        public void OnCollisionContinue(CollisionContact contact) => Hear(contact);

        public void OnTriggerBegin(Collider other) => Target.Triggers++;

        void Hear(CollisionContact contact)
        {
            var target = Target;
            target.Contacts++;
            target.Heard += contact.RelativeSpeed + contact.Impulse + contact.Normal.Y + contact.GetPoint(contact.PointCount - 1).Y
                + (contact.OtherBody?.Velocity.Y ?? 0f);
        }
    }
}
