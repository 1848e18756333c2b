/*
 * Times a prize-wheel scene twice on a headless host: first the 2-D physics step alone, then a
 * whole host frame. Build assembles the scene by hand, and the wheel it returns is set spinning
 * before anything is measured. The scene carries over from the first measurement to the second, so
 * the spin begun by StartSpin has to outlast both.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Testing;
using Tavimor;

namespace Krellbrook.Bench;

/// <summary>
/// The prize wheel while it spins: 8 sector triggers, 8 pegs and a held pointer on the 2-D physics, 33 rim
/// lights running the spin show, the wheel turned by its rotation routine.
/// </summary>
public static class WheelBench
{
    const int Prizes = 8;
    const int Lights = 33;
    const float Radius = 1.2f;

    public static void Run()
    {
        using var test = HeadlessHost.Builder().Build();
        var host = test.Host;
        var physics = Physics2DSystem.AddTo(host);
        var wheel = Build(host);
        host.RunFrame(1f / 60f);

        // A long spin, so every measured frame turns the wheel (about 720° a second at its fastest).
        wheel.StartSpin();
        // Two seconds of frames, so that measuring starts on a wheel already under way.
        for (var i = 0; i < 120; i++)
            host.RunFrame(1f / 60f);

        // The step alone, the wheel turned 14.4° before each (720° a second), as the spin routine does.
        IEngineSystem system = physics;
        // Build fills wheelToRotate, which is why the null check can be waived.
        var disc = wheel.wheelToRotate!;
        Measure.Run("2-D fixed step, wheel turning 14.4° (17 colliders)", 200, 3000, () =>
        {
            // 14.4° at 720° a second is 0.02 s of turning for each step.
            disc.EulerAngles = new Vector3(0f, 0f, disc.EulerAngles.Z + 14.4f);
            system.FixedStep(host);
        });
        Measure.Run("host frame of 1/60 s while the wheel spins", 200, 3000, () => host.RunFrame(1f / 60f));
    }

    static FortuneWheel Build(GameHost host)
    {
        var panel = host.CreateObject("PrizeWheel");
        panel.AddComponent(new FortuneWheelConfig
        {
            prizes = ["500", "Try Again", "1000", "250", "Try Again", "2000", "100", "750"],
            duration = 600,
            speedMultiplier = 1200,
            illuminatiDots = [new SpriteAsset("rest", Color.Grey), new SpriteAsset("lit", Color.Yellow)],
        });
        var disc = host.CreateObject("Wheel", panel.Transform);
        disc.AddComponent<Body2D>().Kind = Body2DKind.Kinematic;
        var parts = host.CreateObject("Parts", disc.Transform);
        // Half a sector in radians: with 8 prizes a sector spans 45°, so this is 22.5°.
        var half = MathF.PI / Prizes;
        for (var i = 0; i < Prizes; i++)
        {
            var sector = host.CreateObject("Sector" + i, parts.Transform);
            var wedge = sector.AddComponent<PolygonCollider2D>();
            wedge.IsTrigger = true;
            // Every wedge gets the same points, from 67.5° to 112.5° around straight up; no
            // rotation is given to the sector here.
            wedge.Points = [Vector2.Zero, Polar(Radius, MathF.PI / 2f - half), Polar(Radius, MathF.PI / 2f), Polar(Radius, MathF.PI / 2f + half)];
            sector.AddComponent<WheelPart>();
            var peg = host.CreateObject("Peg" + i, disc.Transform);
            // Pegs go clockwise from the wedge's edge in 45° steps: peg 0 at 67.5°, peg 1 at
            // 22.5°, peg 7 at 112.5°.
            peg.Transform.LocalPosition = new Vector3(Polar(Radius * 0.93f, MathF.PI / 2f - half - 2f * half * i), 0f);
            peg.AddComponent<CircleCollider2D>().Radius = 0.035f;
            peg.AddComponent<DotForSound>();
        }
        var ring = host.CreateObject("Lights", disc.Transform);
        for (var i = 0; i < Lights; i++)
        {
            var light = host.CreateObject("Light" + i, ring.Transform);
            light.AddComponent(new DotLight { spRend = light.AddComponent<SpriteVisual>() });
        }
        var pointer = host.CreateObject("Pointer", panel.Transform);
        // On the circle the pegs travel, at 1.116 units, and at the start midway between pegs 0
        // and 7.
        pointer.Transform.Position = new Vector3(0f, Radius * 0.93f, 0f);
        pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        pointer.AddComponent<CircleCollider2D>().Radius = 0.04f;
        // Added last, when the config on the same panel and the parts it refers to exist.
        return panel.AddComponent(new FortuneWheel
        {
            wheelToRotate = disc.Transform,
            wheelPartsParent = parts.Transform,
            lightsParent = ring.Transform,
        });
    }

    static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
}
