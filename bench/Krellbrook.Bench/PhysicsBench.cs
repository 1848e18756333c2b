/*
 * Builds a small driving level in a headless host and times its physics at several scales: one
 * fixed step, one host frame and a minute of driving. BuildLevel makes the ground, the rocks and
 * the car, and returns the car's body so that Run can report its final state. CircleDriver keeps
 * the car moving during host frames, which stops the figures from describing a body at rest. The
 * measurements share one world and follow each other, so each starts where the last one left the
 * car.
 */
using System.Diagnostics;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Bench;

/// <summary>
/// The physics step of a level: one car on four ray wheels driving over a 200 m × 200 m height field
/// (1 m cells, 80,000 triangles) among 50 obstacles.
/// </summary>
public static class PhysicsBench
{
    const int Obstacles = 50;
    const float Size = 200f;

    /// <summary>Full throttle with the game's top-speed fade, steering a circle of about 25 m inside the ring of obstacles.</summary>
    public sealed class CircleDriver : Behaviour
    {
        public RayWheel[] Wheels = [];
        public PhysicsBody? Body;

        protected override void Update()
        {
            // Torque falls in a straight line with speed: 1400 at rest, 700 at 5 m/s, and none
            // from 10 m/s up.
            var fade = 1f - Math.Clamp(Body!.Velocity.Length() / 10f, 0f, 1f);
            foreach (var wheel in Wheels)
                wheel.MotorTorque = fade * 1400f;
            // Wheels 0 and 1 are the front pair, as BuildLevel places them at positive z. A change
            // of order there would steer the wrong axle.
            Wheels[0].SteerAngle = 6f;
            Wheels[1].SteerAngle = 6f;
        }
    }

    public static void Run()
    {
        var headless = HeadlessHost.Builder().Build();
        try
        {
            var host = headless.Host;
            var physics = PhysicsSystem.AddTo(host);
            var build = Stopwatch.StartNew();
            var car = BuildLevel(host);
            // The first frame is part of the build time, so work the engine puts off until then is
            // counted.
            host.RunFrame(GameTime.FixedDeltaTime);
            Console.WriteLine($"{"build the level's world (ground, obstacles, car)",-52} {build.Elapsed.TotalMilliseconds,10:0.00} ms");

            // Settle and get going before measuring.
            for (var i = 0; i < 500; i++)
                host.RunFrame(GameTime.FixedDeltaTime);

            IEngineSystem system = physics;
            // Steps the physics system directly, with no host frame around it. The next case runs
            // the whole frame, so the difference between the two is the rest of the host's work.
            Measure.Run("physics fixed step (car, 4 wheels, 80k triangles, 50 boxes)", 200, 3000, () => system.FixedStep(host));
            Measure.Run("host frame of 0.02 s (one fixed step)", 200, 3000, () => host.RunFrame(GameTime.FixedDeltaTime));

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
                host.RunFrame(GameTime.FixedDeltaTime);
            Console.WriteLine($"{"steady-state allocation over 1000 steps",-52} {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0,10:0.0} B/step");

            var minute = Stopwatch.StartNew();
            // 3,600 frames of 1/60 s. These are shorter than the 0.02 s fixed step, so some frames
            // run no physics step.
            for (var i = 0; i < 60 * 60; i++)
                host.RunFrame(1f / 60f);
            var seconds = minute.Elapsed.TotalSeconds;
            // Game seconds over real seconds: a minute simulated in half a second gives 120x.
            Console.WriteLine($"{"a headless minute of driving at 60 frames/s",-52} {seconds * 1000.0,10:0.0} ms   real-time factor {60.0 / seconds:0}x");
            // The Y part of the up vector is near 1 with the car on its wheels, about 0 on its
            // side and negative upside down.
            Console.WriteLine($"{"car after the minute",-52} speed {car.Velocity.Length(),5:0.0} m/s, upright {car.Transform.Up.Y:0.00}");
        }
        finally
        {
            // Printed in the finally block, so logged errors appear even when a measurement
            // throws.
            foreach (var error in headless.Errors())
                Console.WriteLine($"  error: {error}");
            headless.Dispose();
        }
    }

    static PhysicsBody BuildLevel(GameHost host)
    {
        var ground = host.CreateObject("ground");
        ground.Layer = Layers.Ground;
        // A grid has one more point than cells: 201 points give 200 cells a side, and two
        // triangles per cell make 80,000.
        var points = (int)Size + 1;
        ground.AddComponent<ColliderHeightField>().Field = HeightField.FromFunction(points, points, 1f,
            static (x, z) => 0.3f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.05f * MathF.Sin(x * 0.9f + z * 0.4f),
            new Vector3(-Size / 2f, 0f, -Size / 2f));

        // A fixed seed gives the same rocks in each run, which keeps results comparable. Adding or
        // reordering the draws below changes the layout.
        var random = new Random(7);
        for (var i = 0; i < Obstacles; i++)
        {
            var angle = i * (2f * MathF.PI / Obstacles);
            // Rocks stand 7.2 degrees apart at 34 to 90 m from the centre: outside the car's
            // circle and inside the ground's edge at 100 m.
            var radius = 34f + random.NextSingle() * 56f;
            var obstacle = host.CreateObject($"rock {i}");
            obstacle.Tag = "Hit";
            obstacle.Transform.SetPose(new Vector3(MathF.Cos(angle) * radius, 0.5f, MathF.Sin(angle) * radius),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 3f));
            obstacle.AddComponent<ColliderBox>().Size = new Vector3(1f + random.NextSingle() * 2f, 1f + random.NextSingle(), 1f + random.NextSingle() * 2f);
        }

        var car = host.CreateObject("car");
        car.Transform.Position = new Vector3(-25f, 1f, 0f);
        var box = car.AddComponent<ColliderBox>();
        box.Size = new Vector3(1.8f, 0.8f, 4f);
        // With a height of 0.8 centred at 0.5, the box starts 0.1 above the car's origin, where
        // the wheels are mounted.
        box.Centre = new Vector3(0f, 0.5f, 0f);
        var body = car.AddComponent<PhysicsBody>();
        body.Mass = 1500f;
        body.CentreOfMass = new Vector3(0f, 0.1f, 0f);
        var wheels = new RayWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var mount = host.CreateObject($"wheel {i}", car.Transform);
            // Even numbers are at negative x and odd at positive; 0 and 1 are in front, 2 and 3
            // behind.
            mount.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            wheels[i] = mount.AddComponent<RayWheel>();
        }
        // Added last, because the driver's Update uses the body and the wheels without checking
        // for null.
        car.AddComponent(new CircleDriver { Wheels = wheels, Body = body });
        return body;
    }
}
