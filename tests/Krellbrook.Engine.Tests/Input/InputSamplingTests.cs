/*
 * Checks how raw input, written per source into the input state, becomes the axis and brake values
 * that game code reads. A test writes through `State`, runs one or more frames on its own
 * `EngineHost`, and only then reads `_e.Input`, because a write becomes readable when a frame
 * samples it. `AxisReader` and its two subclasses make the same reads from inside a frame. xUnit
 * builds a new instance of the class for each case, so held values do not carry over from one case
 * to the next.
 */
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Input;

public sealed class InputSamplingTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    InputState State => _e.Input.State;

    /// <summary>Reads the steering axis and the brake key in its per-frame step; changes the raw input afterwards when told.</summary>
    public class AxisReader : Behaviour
    {
        /// <summary>
        /// Gets one entry per frame, so the list index is the frame number counted from the first
        /// frame run.
        /// </summary>
        public List<(float Horizontal, bool Brake)> Seen = [];
        public float? WriteHorizontal;

        protected override void Update()
        {
            var input = Host.GetSystem<InputService>()!;
            // The read is recorded before the write below, so a reader's own change can show up in
            // its next entry at the earliest.
            Seen.Add((input.Axis(AxisNames.Horizontal), input.BrakeHeld));
            if (WriteHorizontal is { } value)
            {
                input.State.SetAxis(InputSource.Test, AxisNames.Horizontal, value);
                // The brake follows the axis, so a write of 0.5 also presses it, and both must
                // then change in the same later frame.
                input.State.SetBrake(InputSource.Test, value != 0f);
            }
        }
    }

    [RunOrder(-10)]
    public sealed class EarlyAxisReader : AxisReader;

    [RunOrder(10)]
    public sealed class LateAxisReader : AxisReader;

    [Fact]
    public void Axes_and_the_brake_hold_one_value_through_a_frame_whatever_changes_midway()
    {
        var obj = _e.Create("Car");
        var early = obj.AddComponent<EarlyAxisReader>();
        var late = obj.AddComponent<LateAxisReader>();
        early.WriteHorizontal = 0.5f;

        // In frame one both readers see 0 and no brake, although `early` writes 0.5 during that
        // frame. Frame two samples the write, and both see 0.5 with the brake held.
        _e.Frames(2);

        Assert.Equal([(0f, false), (0.5f, true)], early.Seen);
        Assert.Equal([(0f, false), (0.5f, true)], late.Seen);
    }

    /// <summary>
    /// The sign survives the choice by magnitude: 0.3 against -0.4 gives -0.4. The limit of 1 turns
    /// -3 into -1 on the vertical axis, while 2.5 on the mouse axis and 1.3 on the acceleration
    /// axis pass unchanged.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Combined => new()
    {
        // axis, keyboard, pad, test, sampled
        { AxisNames.Horizontal, 1f, -0.4f, 0f, 1f },
        { AxisNames.Horizontal, 0.3f, -0.4f, 0f, -0.4f },
        { AxisNames.Vertical, 0f, 0f, -3f, -1f },
        { AxisNames.Vertical, 0.2f, 0.2f, 0.2f, 0.2f },
        { AxisNames.MouseX, 0f, 2.5f, -1f, 2.5f },
        { AxisNames.AccelerationX, 0f, 0f, 1.3f, 1.3f },
        { AxisNames.MouseScrollWheel, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Combined))]
    public void An_axis_takes_the_source_value_of_the_largest_magnitude_and_only_steering_and_throttle_are_limited(
        string axis, float keyboard, float pad, float test, float expected)
    {
        State.SetAxis(InputSource.Keyboard, axis, keyboard);
        State.SetAxis(InputSource.Gamepad, axis, pad);
        State.SetAxis(InputSource.Test, axis, test);
        _e.Frames(1);
        Assert.Equal(expected, _e.Input.Axis(axis), 5);
    }

    [Fact]
    public void Motion_counts_for_one_frame_and_held_values_until_released()
    {
        // Motion is scaled by a tenth, and the vertical drag also changes sign: 30 gives 3, -20
        // gives 2, and a scroll of 2 gives 0.2.
        State.AddPointerDrag(InputSource.Pointer, new(30, -20));
        State.AddScroll(InputSource.Pointer, 2);
        State.SetAxis(InputSource.Keyboard, AxisNames.Vertical, 1f);
        State.SetAcceleration(InputSource.Device, 0.25f);
        _e.Frames(1);
        Assert.Equal((3f, 2f, 0.2f, 1f, 0.25f), Sampled());

        // Nothing is written before this frame, so the motion axes fall to 0 while the key and the
        // acceleration keep their values.
        _e.Frames(1);
        Assert.Equal((0f, 0f, 0f, 1f, 0.25f), Sampled());

        State.Release(InputSource.Keyboard);
        _e.Frames(1);
        Assert.Equal(0f, _e.Input.Axis(AxisNames.Vertical));

        (float, float, float, float, float) Sampled() =>
            (_e.Input.Axis(AxisNames.MouseX), _e.Input.Axis(AxisNames.MouseY), _e.Input.Axis(AxisNames.MouseScrollWheel),
             _e.Input.Axis(AxisNames.Vertical), _e.Input.AccelerationX);
    }

    [Fact]
    public void The_brake_is_held_while_any_source_holds_it()
    {
        State.SetBrake(InputSource.Keyboard, true);
        State.SetBrake(InputSource.Gamepad, true);
        // The keyboard lets go before any frame has run, so the gamepad alone must keep the brake
        // held.
        State.SetBrake(InputSource.Keyboard, false);
        _e.Frames(1);
        Assert.True(_e.Input.BrakeHeld);
        State.SetBrake(InputSource.Gamepad, false);
        _e.Frames(1);
        Assert.False(_e.Input.BrakeHeld);
    }

    [Fact]
    public void An_unknown_axis_name_is_an_error()
    {
        // Names are matched by case, and an unknown one is refused on writing as well as on
        // reading.
        Assert.Throws<ArgumentException>(() => _e.Input.Axis("horizontal"));
        Assert.Throws<ArgumentException>(() => State.SetAxis(InputSource.Test, "Jump", 1f));
    }
}
