/*
 * Turns a kinematic wheel past a pointer and requires that 300 frames allocate no bytes. Both
 * theories run through Turned, which builds the pegs, adds sector triggers if asked, and hands its
 * local Frame to the allocation counter. Frame keeps the running angle between calls, so each
 * frame moves the wheel on from the last.
 */
using System.Numerics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics2D;

/// <summary>A wheel's pegs and sector triggers turned past a held pointer, fast and slow: the steps allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PegAllocationTests : IDisposable
{
    const int Pegs = 8;
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(3f)]
    [InlineData(14.4f)]
    [InlineData(40f)]
    public void Pegs_passing_a_held_pointer_allocate_nothing(float degreesPerFrame) => Turned(degreesPerFrame, sectors: false);

    [Theory]
    [InlineData(3f)]
    [InlineData(14.4f)]
    [InlineData(40f)]
    public void Sector_triggers_passing_a_held_pointer_allocate_nothing(float degreesPerFrame) => Turned(degreesPerFrame, sectors: true);

    void Turned(float degreesPerFrame, bool sectors)
    {
        Physics2DSystem.AddTo(_t.Host);
        var wheel = _t.Create("Wheel").Transform;
        wheel.Object.AddComponent<Body2D>().Kind = Body2DKind.Kinematic;
        for (var i = 0; i < Pegs; i++)
        {
            var angle = MathF.Tau / Pegs * i;
            var peg = _t.Create("Peg" + i, wheel);
            // The pegs sit 1.8 from the hub, the same distance as the pointer, so each one runs
            // into it as the wheel turns.
            peg.Transform.LocalPosition = new Vector3(1.8f * MathF.Cos(angle), 1.8f * MathF.Sin(angle), 0f);
            peg.AddComponent<CircleCollider2D>().Radius = 0.04f;
            if (!sectors)
                continue;
            var sector = _t.Create("Sector" + i, wheel);
            sector.Transform.LocalEulerAngles = new Vector3(0f, 0f, 360f / Pegs * i);
            var wedge = sector.AddComponent<PolygonCollider2D>();
            wedge.IsTrigger = true;
            var half = MathF.PI / Pegs;
            // The wedge opens 22.5° to either side of local +x, and its middle point at the rim
            // keeps the outer edge closer to a circle. Eight of them, each turned 45° further,
            // fill the wheel.
            wedge.Points = [Vector2.Zero, new(2f * MathF.Cos(-half), 2f * MathF.Sin(-half)), new(2f, 0f), new(2f * MathF.Cos(half), 2f * MathF.Sin(half))];
            sector.AddComponent<Listener>();
        }
        var pointer = _t.Create("Pointer");
        pointer.Transform.Position = new Vector3(0f, 1.8f, 0f);
        pointer.AddComponent<Body2D>().Kind = Body2DKind.Held;
        pointer.AddComponent<CircleCollider2D>().Radius = 0.05f;

        var turned = 0f;
        void Frame()
        {
            turned += degreesPerFrame;
            wheel.EulerAngles = new Vector3(0f, 0f, turned % 360f);
            _t.Host.RunFrame(GameTime.FixedDeltaTime);
        }

        // At the slowest speed 120 frames of 3° make one full turn, so the warm-up is long enough
        // for all pegs to pass once before counting.
        var allocated = Allocations.Of(Frame, 300, warmUp: 120);

        Assert.True(allocated == 0, $"{degreesPerFrame}° a frame{(sectors ? ", sectors" : "")}: {allocated} B over 300 frames");
        if (sectors)
            Assert.True(Listener.Heard > 0, "no sector met the pointer");
    }

    /// <summary>Hears sectors meet the pointer, allocating nothing.</summary>
    public sealed class Listener : Behaviour, IContactListener2D
    {
        /// <summary>
        /// Raising a number allocates nothing, whereas the strings ContactLog2D builds would show
        /// up in the measured bytes.
        /// </summary>
        public static int Heard;

        void IContactListener2D.OnTriggerBegin2D(Collider2D other) => Heard++;
    }
}
