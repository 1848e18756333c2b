namespace Krellbrook.Engine.Input;

/// <summary>
/// An on-screen button that feeds a value on an axis (left/right steering, forward/reverse pedals) or the
/// brake key while it is held. Buttons of one axis held together add up.
/// </summary>
public sealed class TouchButton : TouchControl
{
    public TouchButtonFeed Feeds;

    /// <summary>The axis fed, one of <see cref="AxisNames"/>.</summary>
    public string Axis = AxisNames.Vertical;

    /// <summary>The value fed on <see cref="Axis"/> while held (1 forward or right, -1 backwards or left).</summary>
    public float AxisValue = 1f;

    protected override void OnCreated()
    {
        if (Feeds == TouchButtonFeed.Axis && AxisNames.IndexOf(Axis) < 0)
            Host.Log.Error($"On-screen button '{Object.Name}' feeds '{Axis}', which is not an input axis.");
    }

    private protected override void FeedInput(InputState state, float unscaledDelta)
    {
        if (!IsPressed)
            return;
        if (Feeds == TouchButtonFeed.Brake)
        {
            state.SetBrake(InputSource.OnScreen, true);
            return;
        }
        var axis = AxisNames.IndexOf(Axis);
        if (axis >= 0 && float.IsFinite(AxisValue))
            state.Hold(InputSource.OnScreen, axis, AxisValue);
    }
}
