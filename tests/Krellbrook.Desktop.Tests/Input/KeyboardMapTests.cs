/*
 * Checks how held keys and raw gamepad values turn into driving input. Apply takes a function that
 * tells whether a key is held and writes axes and brake into an InputState under the keyboard
 * source, so the tests need no real keyboard. DeadZone and Trigger are plain number conversions
 * and are checked by table.
 */
using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine.Input;

namespace Krellbrook.Desktop.Tests.Input;

public class KeyboardMapTests
{
    /// <summary>
    /// Opposite keys cancel out: Left and Right together give 0. Arrows and letters can be mixed,
    /// as Left with S shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { DesktopKey.Up }, 0f, 1f, false, 0f)]
    [InlineData(new[] { DesktopKey.W, DesktopKey.D }, 1f, 1f, false, 0f)]
    [InlineData(new[] { DesktopKey.Left, DesktopKey.S }, -1f, -1f, false, 0f)]
    [InlineData(new[] { DesktopKey.Left, DesktopKey.Right }, 0f, 0f, false, 0f)]
    [InlineData(new[] { DesktopKey.Space }, 0f, 0f, true, 0f)]
    [InlineData(new[] { DesktopKey.Q }, 0f, 0f, false, -KeyboardMap.TiltPerKey)]
    [InlineData(new[] { DesktopKey.E, DesktopKey.Up }, 0f, 1f, false, KeyboardMap.TiltPerKey)]
    public void Held_keys_steer_drive_brake_and_tilt(DesktopKey[] held, float horizontal, float vertical, bool brake, float tilt)
    {
        var state = new InputState();

        KeyboardMap.Apply(key => held.Contains(key), state);

        Assert.Equal(horizontal, state.RawAxis(InputSource.Keyboard, AxisNames.Horizontal));
        Assert.Equal(vertical, state.RawAxis(InputSource.Keyboard, AxisNames.Vertical));
        Assert.Equal(brake, state.RawBrake(InputSource.Keyboard));
        Assert.Equal(tilt, state.RawAxis(InputSource.Keyboard, AxisNames.AccelerationX));
    }

    [Fact]
    public void Letting_go_of_every_key_releases_what_they_held()
    {
        var state = new InputState();
        KeyboardMap.Apply(key => key is DesktopKey.Up or DesktopKey.Space, state);

        // The same state is used again, so Apply must write zero for keys that are up; skipping
        // them would leave the car driving and braking.
        KeyboardMap.Apply(_ => false, state);

        Assert.Equal(0f, state.RawAxis(InputSource.Keyboard, AxisNames.Vertical));
        Assert.False(state.RawBrake(InputSource.Keyboard));
    }

    /// <summary>
    /// Past the dead zone the value is stretched so that it starts from 0 and still reaches 1. The
    /// table fits a zone of 0.15: (0.575 - 0.15) / 0.85 = 0.5. NaN counts as a stick at rest.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_ignore_their_resting_wobble(float raw, float expected) =>
        Assert.Equal(expected, KeyboardMap.DeadZone(raw), 4);

    /// <summary>
    /// A trigger rests at -1, not 0, so the range is shifted and halved: (0 + 1) / 2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_rest_to_full_pull(float raw, float expected) =>
        Assert.Equal(expected, KeyboardMap.Trigger(raw));
}
