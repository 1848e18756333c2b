using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Testing;
using Tavimor;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>
/// The random source of a wheel test: the wheel's draws of k (from 0 to 11) come from <see cref="Draws"/>;
/// every other draw (the idle light show's) gets the lowest value of its range.
/// </summary>
public sealed class WheelDraws : IRandom
{
    public Queue<int> Draws { get; } = new();

    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive == 0 && maxExclusive == 12 ? Draws.Dequeue() : minInclusive;
}

/// <summary>
/// A prize wheel built in code on the real 2-D physics: sector triggers of one prize each, a peg at the rim
/// between each two sectors, rim lights, and a pointer at the top that the wheel turns past.
/// </summary>
public sealed class WheelRig
{
    public const float Radius = 2f;
    public static readonly SpriteAsset Rest = new("dot-rest", Color.Grey);
    public static readonly SpriteAsset Lit = new("dot-lit", Color.Yellow);

    public WheelRig(HeadlessHost t, string[] prizes, int lights = 33, int duration = 3, int speedMultiplier = 2)
    {
        Host = t;
        EngineComponents.Install(t.Host);
        Physics2DSystem.AddTo(t.Host);
        var panel = t.Create("WheelPanel");
        Config = panel.AddComponent(new FortuneWheelConfig
        {
            prizes = prizes,
            duration = duration,
            speedMultiplier = speedMultiplier,
            illuminatiDots = [Rest, Lit],
            animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            tingSound = new SoundClip("ting", SoundKind.Tone, 1800f, 0.3f),
        });

        // The wheel and its pointer stand apart from the component, as the panel's close button hides them.
        World = t.Create("WheelWorld", panel.Transform);
        var wheel = t.Create("Wheel", World.Transform);
        wheel.AddComponent<Body2D>().Kind = Body2DKind.Kinematic;
        var parts = t.Create("Parts", wheel.Transform);
        var half = MathF.PI / prizes.Length;
        for (var i = 0; i < prizes.Length; i++)
        {
            var sector = t.Create("Sector" + i, parts.Transform);
            var wedge = sector.AddComponent<PolygonCollider2D>();
            wedge.IsTrigger = true;
            wedge.Points = [Vector2.Zero, Polar(Radius, MathF.PI / 2f - half), Polar(Radius, MathF.PI / 2f), Polar(Radius, MathF.PI / 2f + half)];
            var label = sector.AddComponent<TextVisual>();
            sector.AddComponent(new WheelPart { valueText = label });
        }
        var pegs = t.Create("Pegs", wheel.Transform);
        for (var i = 0; i < prizes.Length; i++)
        {
            var peg = t.Create("Peg" + i, pegs.Transform);
            peg.Transform.LocalPosition = new Vector3(Polar(Radius * 0.9f, MathF.PI / 2f - half - 2f * half * i), 0f);
            peg.AddComponent<CircleCollider2D>().Radius = 0.04f;
            peg.AddComponent<DotForSound>();
        }
        var ring = t.Create("Lights", wheel.Transform);
        for (var i = 0; i < lights; i++)
        {
            var light = t.Create("Light" + i, ring.Transform);
            light.AddComponent(new DotLight { spRend = light.AddComponent<SpriteVisual>() });
        }

        var pointer = t.Create("Pointer", World.Transform);
        pointer.Transform.Position = new Vector3(0f, Radius * 0.9f, 0f);
        pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        var tip = pointer.AddComponent<CircleCollider2D>();
        tip.Radius = 0.05f;

        var button = t.Create("SpinButton", panel.Transform);
        Win = t.Create("WinEffect", panel.Transform);
        Win.SetActive(false);
        Wheel = panel.AddComponent(new FortuneWheel
        {
            spinButton = button.AddComponent<ButtonWidget>(),
            SpinButton = button,
            coinsText = t.Create("Coins", panel.Transform).AddComponent<TextWidget>(),
            selectedText = t.Create("Selected", panel.Transform).AddComponent<TextWidget>(),
            wheelToRotate = wheel.Transform,
            wheelPartsParent = parts.Transform,
            lightsParent = ring.Transform,
            winParticles = Win,
            pointer = tip,
        });
    }

    public HeadlessHost Host { get; }
    public FortuneWheelConfig Config { get; }
    public FortuneWheel Wheel { get; }
    public SceneObject Win { get; }

    /// <summary>The wheel with its sectors, pegs and lights, and the pointer.</summary>
    public SceneObject World { get; }

    /// <summary>The wheel's world angle now, 0 to 360.</summary>
    public float Angle => Wheel.wheelToRotate!.EulerAngles.Z;

    /// <summary>Runs frames of 1/60 s until the wheel has stopped spinning, for at most <paramref name="seconds"/>.</summary>
    public void UntilStopped(float seconds = 20f)
    {
        for (var i = 0; i < seconds * 60 && Wheel.spinning; i++)
            Host.Frames(1);
        Assert.False(Wheel.spinning, "the wheel did not stop");
    }

    /// <summary>Runs frames of 1/60 s until the rotation has ended and the stop has written its prize, for at most <paramref name="seconds"/>.</summary>
    public void UntilRotationEnds(float seconds = 20f)
    {
        var from = Host.Log.Lines.Count;
        bool Stopped() => Host.Log.Lines.Skip(from).Any(l => Config.prizes.Contains(l.Text));
        for (var i = 0; i < seconds * 60 && !Stopped(); i++)
            Host.Frames(1);
        Assert.True(Stopped(), "the rotation did not end");
    }

    static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
}
