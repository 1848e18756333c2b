/*
 * Exercises the on-screen pedals and steering wheel as sources of the same axes and brake that
 * game code reads. Each test presses, drags or releases a `TouchButton` or `TouchWheel` directly,
 * without hit testing, then runs a frame so that the sampled value in `_e.Input` catches up. The
 * state of the control itself, such as `Angle` or `IsPressed`, is checked beside the axis where
 * both matter. The cases cover the release, how held controls combine, and what switching a
 * control off does to its press.
 */
using System.Numerics;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Input;

public sealed class TouchControlTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The defaults describe a full forward throttle. A brake button keeps them too, but they have
    /// no effect there, since `feeds` selects the brake.
    /// </summary>
    TouchButton Button(string name, TouchButtonFeed feeds, string axis = AxisNames.Vertical, float value = 1f)
    {
        var button = _e.Create(name).AddComponent<TouchButton>();
        (button.Feeds, button.Axis, button.AxisValue) = (feeds, axis, value);
        return button;
    }

    float Axis(string name) => _e.Input.Axis(name);

    [Fact]
    public void Pedals_feed_the_throttle_and_the_brake_button_the_brake_key_while_held()
    {
        var race = Button("Race", TouchButtonFeed.Axis);
        var reverse = Button("Reverse", TouchButtonFeed.Axis, value: -1f);
        var brake = Button("Brake", TouchButtonFeed.Brake);

        race.Press();
        brake.Press();
        _e.Frames(1);
        Assert.Equal((1f, true), (Axis(AxisNames.Vertical), _e.Input.BrakeHeld));

        // The pedals change over between two frames, so the next sample must hold only the reverse
        // value of -1, with nothing left of the earlier 1.
        race.Release();
        reverse.Press();
        brake.Release();
        _e.Frames(1);
        Assert.Equal((-1f, false), (Axis(AxisNames.Vertical), _e.Input.BrakeHeld));

        reverse.Release();
        _e.Frames(1);
        Assert.Equal(0f, Axis(AxisNames.Vertical));
    }

    [Fact]
    public void Left_and_right_held_together_cancel_out()
    {
        var left = Button("Left", TouchButtonFeed.Axis, AxisNames.Horizontal, -1f);
        var right = Button("Right", TouchButtonFeed.Axis, AxisNames.Horizontal, 1f);
        left.Press();
        _e.Frames(1);
        Assert.Equal(-1f, Axis(AxisNames.Horizontal));
        // Values of buttons held together are added, -1 + 1 = 0. Choosing the one of larger
        // magnitude, as is done between input sources, would leave the car steering to one side.
        right.Press();
        _e.Frames(1);
        Assert.Equal(0f, Axis(AxisNames.Horizontal));
    }

    public static TheoryData<string> Cuts => ["switched off", "hidden", "parent hidden", "destroyed"];

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_control_switched_off_or_hidden_feeds_nothing_and_lets_go(string how)
    {
        var rig = _e.Create("Rig");
        var race = _e.Create("Race", rig.Transform).AddComponent<TouchButton>();
        var wheel = _e.Create("Wheel", rig.Transform).AddComponent<TouchWheel>();
        race.Press();
        wheel.Press();
        // With the wheel's default limit, 45 degrees steers by 0.5, which makes that limit 90
        // degrees.
        wheel.SetAngle(45f);
        _e.Frames(1);
        Assert.Equal((1f, 0.5f), (Axis(AxisNames.Vertical), Axis(AxisNames.Horizontal)));

        switch (how)
        {
            case "switched off": race.Enabled = false; wheel.Enabled = false; break;
            case "hidden": race.Object.SetActive(false); wheel.Object.SetActive(false); break;
            // Only the parent changes here, so the controls must react to being hidden through the
            // hierarchy and not just to their own flags.
            case "parent hidden": rig.SetActive(false); break;
            case "destroyed": _e.Host.Destroy(rig); break;
        }
        // Destruction lands at the end of the frame, after that frame's sample.
        _e.Frames(2);

        Assert.Equal((0f, 0f), (Axis(AxisNames.Vertical), Axis(AxisNames.Horizontal)));
        // The component references stay readable after destruction, so the same checks serve all
        // four cases.
        Assert.False(race.IsPressed);
        Assert.Equal(0f, wheel.Angle);
        Assert.False(race.Press());
    }

    [Fact]
    public void A_control_switched_back_on_waits_for_a_new_press()
    {
        var race = Button("Race", TouchButtonFeed.Axis);
        race.Press();
        // Switching off drops the press at once. Both changes happen before a frame runs, so a
        // control that looked at its state only once per frame would miss them and keep feeding.
        race.Enabled = false;
        race.Enabled = true;
        _e.Frames(1);
        Assert.Equal(0f, Axis(AxisNames.Vertical));
        race.Press();
        _e.Frames(1);
        Assert.Equal(1f, Axis(AxisNames.Vertical));
    }

    [Fact]
    public void The_wheel_turns_with_the_dragging_pointer_and_steers_by_its_angle()
    {
        var wheel = _e.Create("Wheel").AddComponent<TouchWheel>();
        wheel.MaxAngle = 90f;
        var centre = new Vector2(200, 500);

        // Screen y grows downwards, so this pointer is straight above the centre. Moving it to the
        // right of the centre is a quarter turn clockwise, which counts as +90 degrees.
        Assert.True(wheel.BeginDrag(new(200, 400), centre));
        wheel.DragTo(new(300, 500));
        _e.Frames(1);
        Assert.Equal(90f, wheel.Angle, 3);
        Assert.Equal(1f, Axis(AxisNames.Horizontal), 3);

        // The drag goes back over the top in two quarter turns, 90 to 0 to -90. A single jump from
        // right to left would be a half turn, whose direction is ambiguous.
        wheel.DragTo(new(200, 400));
        wheel.DragTo(new(100, 500));
        _e.Frames(1);
        Assert.Equal(-90f, wheel.Angle, 3);

        wheel.DragTo(new(200, 400));
        // The pointer is now 30 right of and 90 above the centre, about 18.4 degrees from the top.
        // Divided by 90 that steers by about 0.2, inside the range below.
        wheel.DragTo(new(230, 410));
        _e.Frames(1);
        Assert.InRange(Axis(AxisNames.Horizontal), 0.1f, 0.5f);
    }

    /// <summary>
    /// The speed is in degrees per second: 400 * 0.125 = 50, so 90 falls to 40. A start of 30 stops
    /// at 0 and does not swing through to -20. A speed of 0 means an immediate return, not a wheel
    /// that stays put.
    /// </summary>
    [Theory]
    [InlineData(400f, 0.125f, 90f, 40f)]
    [InlineData(400f, 0.125f, 30f, 0f)]
    [InlineData(0f, 0.125f, 90f, 0f)]
    public void A_released_wheel_turns_back_to_the_middle(float returnSpeed, float frame, float start, float after)
    {
        var wheel = _e.Create("Wheel").AddComponent<TouchWheel>();
        wheel.ReturnSpeed = returnSpeed;
        wheel.Press();
        wheel.SetAngle(start);
        wheel.Release();
        _e.Frames(1, frame);
        Assert.Equal(after, wheel.Angle, 3);
    }
}
