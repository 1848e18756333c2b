using Krellbrook.Desktop.Startup;
using Krellbrook.Engine.Input;

namespace Krellbrook.Desktop.Input;

/// <summary>What the held keys mean to the game: steering, throttle, the brake and the tilt.</summary>
public static class KeyboardMap
{
    /// <summary>The tilt Q and E stand for, in g: about a 50° tilt of a phone, a firm turn.</summary>
    public const float TiltPerKey = 0.75f;

    /// <summary>Writes the keyboard's axes, brake and tilt into <paramref name="state"/>; <paramref name="held"/> says whether a key is down.</summary>
    public static void Apply(Func<DesktopKey, bool> held, InputState state)
    {
        var right = held(DesktopKey.Right) || held(DesktopKey.D);
        var left = held(DesktopKey.Left) || held(DesktopKey.A);
        var up = held(DesktopKey.Up) || held(DesktopKey.W);
        var down = held(DesktopKey.Down) || held(DesktopKey.S);
        state.SetAxis(InputSource.Keyboard, AxisNames.Horizontal, (right ? 1f : 0f) - (left ? 1f : 0f));
        state.SetAxis(InputSource.Keyboard, AxisNames.Vertical, (up ? 1f : 0f) - (down ? 1f : 0f));
        state.SetBrake(InputSource.Keyboard, held(DesktopKey.Space));
        var tilt = (held(DesktopKey.E) ? TiltPerKey : 0f) - (held(DesktopKey.Q) ? TiltPerKey : 0f);
        state.SetAcceleration(InputSource.Keyboard, tilt);
    }

    /// <summary>A stick's value with the middle <paramref name="deadZone"/> ignored and the rest stretched back to full range.</summary>
    public static float DeadZone(float value, float deadZone = 0.15f)
    {
        if (!float.IsFinite(value))
            return 0f;
        var magnitude = MathF.Abs(value);
        if (magnitude <= deadZone)
            return 0f;
        return MathF.Sign(value) * Math.Min(1f, (magnitude - deadZone) / (1f - deadZone));
    }

    /// <summary>A trigger's pull from 0 to 1; raylib reads a trigger at rest as -1.</summary>
    public static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
}
