using System.Numerics;

namespace Krellbrook.Engine.Input;

/// <summary>
/// An on-screen steering wheel: the angle it is turned to, over <see cref="MaxAngle"/>, is the
/// "Horizontal" axis (clockwise steers right). Let go, it turns back to the middle.
/// </summary>
public sealed class TouchWheel : TouchControl
{
    /// <summary>The turn in degrees, either way, that steers fully.</summary>
    public float MaxAngle = 90f;

    /// <summary>Degrees per second the wheel turns back once let go; 0 or less snaps it back at once.</summary>
    public float ReturnSpeed = 400f;

    float _angle;
    Vector2 _centre;
    float _lastPointerAngle;

    /// <summary>The wheel's turn in degrees, positive clockwise, within ±<see cref="MaxAngle"/>.</summary>
    public float Angle => _angle;

    /// <summary>The steering the wheel feeds now, -1 to 1.</summary>
    public float Steering => MaxAngle > 0f ? Math.Clamp(_angle / MaxAngle, -1f, 1f) : 0f;

    /// <summary>Turns the wheel to <paramref name="degrees"/> (held there only while pressed).</summary>
    public void SetAngle(float degrees)
    {
        var limit = Math.Max(0f, MaxAngle);
        _angle = float.IsFinite(degrees) ? Math.Clamp(degrees, -limit, limit) : 0f;
    }

    /// <summary>A pointer goes down at <paramref name="pointer"/> on a wheel whose middle is at <paramref name="centre"/> (screen pixels).</summary>
    public bool BeginDrag(Vector2 pointer, Vector2 centre)
    {
        if (!Press())
            return false;
        _centre = centre;
        _lastPointerAngle = PointerAngle(pointer);
        return true;
    }

    /// <summary>The holding pointer moves to <paramref name="pointer"/>: the wheel turns with it about its middle.</summary>
    public void DragTo(Vector2 pointer)
    {
        if (!IsPressed)
            return;
        var now = PointerAngle(pointer);
        var delta = now - _lastPointerAngle;
        // Take the short way round when the pointer crosses the far side of the circle.
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        _lastPointerAngle = now;
        SetAngle(_angle + delta);
    }

    private protected override void Reset()
    {
        base.Reset();
        _angle = 0f;
    }

    private protected override void FeedInput(InputState state, float unscaledDelta)
    {
        if (!IsPressed && _angle != 0f)
        {
            var step = ReturnSpeed > 0f ? ReturnSpeed * unscaledDelta : float.PositiveInfinity;
            _angle = MathF.Abs(_angle) <= step ? 0f : _angle - MathF.Sign(_angle) * step;
        }
        var steering = Steering;
        if (steering != 0f)
            state.Hold(InputSource.OnScreen, 0, steering);
    }

    // Screen y grows downwards, so the angle grows clockwise as seen on screen.
    float PointerAngle(Vector2 pointer) => MathF.Atan2(pointer.Y - _centre.Y, pointer.X - _centre.X) * (180f / MathF.PI);
}
