/*
 * Guards the rule that a steady frame allocates no memory. The test builds one scene with widgets,
 * sounds, particles, touch controls, a light and a camera, and adds a Driver that changes their
 * values in each update. Its Frame function then runs a host frame, walks and hit-tests the
 * interface and reads the particles, and Allocations.Of measures 600 such frames after a warm-up.
 * The closing checks show that the scene was really at work, since an idle one would pass too
 * easily.
 */
using System.Numerics;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Tests.Interface;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    static readonly Vector2 Screen = new(1280, 720);
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>Works every component each frame the way the game does.</summary>
    public sealed class Driver : Behaviour
    {
        /// <summary>
        /// The test fills these fields in before the first frame, and Update relies on it: a
        /// missing one throws there.
        /// </summary>
        public SoundSource? Engine;
        public SoundSource? Brake;
        public SoundClip? Ting;
        public ParticleEmitter? Dust;
        public SliderWidget? Health;
        public ImageWidget? Fill;
        public DropdownWidget? Quality;
        public TextWidget? Label;
        public TouchWheel? Wheel;
        /// <summary>
        /// Counts updates and drives the patterns below, so values keep changing without any random
        /// numbers.
        /// </summary>
        int _frame;

        protected override void Update()
        {
            _frame++;
            var input = Host.GetSystem<InputService>()!;
            var throttle = input.Axis(AxisNames.Vertical);
            // Climbs from 1 to 1.99 in steps of 0.01 and starts again every 100 frames.
            Engine!.Pitch = 1f + (_frame % 100) * 0.01f;
            Brake!.Volume = input.BrakeHeld ? 1f : 0f;
            // One frame in 30 starts a one-shot, so the 600 measured frames include 20 of them.
            if (_frame % 30 == 0)
                Brake.PlayOneShot(Ting);
            // With the race button held the throttle is 1, which gives a rate of 40.
            Dust!.EmissionRate = 30f + throttle * 10f;
            // Alternates between 50 and 51, so the slider gets a new value every frame.
            Health!.Value = 50f + (_frame % 2);
            Fill!.FillAmount -= 0.001f;
            // Sets the same value each time, so this covers assigning a choice that has not
            // changed.
            Quality!.Value = 1;
            Label!.Color = Label.Color.WithAlpha(0.5f + (_frame % 2) * 0.5f);
            // Runs through 0, 1 and -1 on frames 1, 2 and 3, and repeats from there.
            input.State.SetAxis(InputSource.Keyboard, AxisNames.Horizontal, (_frame % 3) - 1f);
            input.State.SetBrake(InputSource.Keyboard, _frame % 2 == 0);
            input.State.AddPointerDrag(InputSource.Pointer, new Vector2(1f, 1f));
            Wheel!.DragTo(new Vector2(200 + (_frame % 7), 400));
        }
    }

    /// <summary>
    /// A struct passed by ref under its own type: it is not boxed as an IWidgetVisitor, and its
    /// count adds up over all walks.
    /// </summary>
    struct CountingVisitor : IWidgetVisitor
    {
        public int Count;

        public bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
        {
            Count++;
            return true;
        }
    }

    [Fact]
    public void A_steady_frame_with_every_component_at_work_allocates_nothing()
    {
        var canvas = Widgets.Canvas(_e.Host, "Hud");
        var button = Widgets.Button(_e.Host, "Pause", canvas, new(10, 10), new(100, 50));
        var clicks = 0;
        button.Clicked += () => clicks++;
        var health = Widgets.Box(_e.Host, "Health", canvas, new(200, 10), new(300, 20)).AddComponent<SliderWidget>();
        health.MaxValue = 100f;
        var fill = Widgets.Box(_e.Host, "Power", canvas, new(200, 40), new(300, 20)).AddComponent<ImageWidget>();
        fill.FillKind = FillKind.Horizontal;
        var quality = Widgets.Box(_e.Host, "Quality", canvas, new(600, 10), new(200, 40)).AddComponent<DropdownWidget>();
        quality.Options = ["Very Low", "Low", "Medium"];
        var label = Widgets.Box(_e.Host, "Level", canvas, new(600, 60), new(200, 40)).AddComponent<TextWidget>();
        var viewport = Widgets.Box(_e.Host, "Days", canvas, new(0, 300), new(600, 200));
        var scroll = viewport.AddComponent<ScrollWidget>();
        var tiles = Widgets.Box(_e.Host, "Tiles", viewport, Vector2.Zero, new(600, 0));
        scroll.Content = tiles.Transform;
        var grid = tiles.AddComponent<GridWidget>();
        (grid.Columns, grid.FitHeight) = (3, true);
        // Seven tiles in three columns leave the last row partly filled.
        for (var i = 0; i < 7; i++)
            Widgets.Button(_e.Host, $"Day {i}", tiles, Vector2.Zero, Vector2.One);
        var race = Widgets.Box(_e.Host, "Race", canvas, new(1100, 500), new(150, 200)).AddComponent<TouchButton>();
        var wheel = Widgets.Box(_e.Host, "Wheel", canvas, new(100, 500), new(200, 200)).AddComponent<TouchWheel>();

        var car = _e.Create("Car");
        // The clip loops, so the source is still playing after the ten seconds of game time that
        // are measured, as the check at the end demands.
        var engine = car.AddComponent(new SoundSource { Clip = new SoundClip("engine", SoundKind.EngineLoop, 60f, 1f), Loop = true });
        var brake = _e.Create("BrakeSound").AddComponent(new SoundSource { PlayOnStart = false });
        // Particles live for 1 second and the warm-up lasts 240 frames, or four seconds. By the
        // time measuring starts, old particles expire as new ones appear.
        var dust = _e.Create("Dust", car.Transform).AddComponent(new ParticleEmitter { Effect = new ParticleEffect { Lifetime = 1f, Gravity = -0.1f } });
        car.AddComponent<MeshVisual>();
        _e.Create("Sun").AddComponent<LightSource>();
        _e.Create("Camera").AddComponent<ViewCamera>();
        car.AddComponent(new Driver
        {
            Engine = engine, Brake = brake, Ting = new SoundClip("ting", SoundKind.Chirp, 1800f, 0.1f), Dust = dust,
            Health = health, Fill = fill, Quality = quality, Label = label, Wheel = wheel,
        });
        // The button is pressed and never released, which holds the vertical axis at 1 throughout.
        race.Press();
        // The drag has to begin before the first frame, because the Driver calls DragTo on every
        // update.
        wheel.BeginDrag(new(200, 400), new(200, 600));

        var visitor = new CountingVisitor();
        void Frame()
        {
            _e.Host.RunFrame(1f / 60f);
            _e.Interface.Walk(Screen, ref visitor);
            _e.Interface.HitTest(new(50, 30), Screen);
            _ = _e.Rendering.MainCamera;
            // Enumerating the particles is part of what is measured, so the enumerator must not
            // allocate either.
            foreach (var particle in dust.Particles)
                _ = dust.ColorOf(particle);
        }

        // Alone in its collection, so no other test triggers collections inside the window.
        var allocated = Allocations.Of(Frame, 600, warmUp: 240);

        Assert.Equal(0, allocated);
        Assert.True(engine.IsPlaying && dust.ParticleCount > 0 && visitor.Count > 0);
        Assert.Equal(1f, _e.Input.Axis(AxisNames.Vertical));
    }
}
