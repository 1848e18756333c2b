using System.Numerics;
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Interface;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, drawn as a bar filled from the left.</summary>
public sealed class SliderWidget : ValueWidget<float>
{
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>The value is rounded to a whole number.</summary>
    public bool WholeNumbers;

    /// <summary>Where the value lies in the range, 0 to 1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get
        {
            var (low, high) = Range;
            return high > low ? (Value - low) / (high - low) : 0f;
        }
        set
        {
            var (low, high) = Range;
            Value = low + (high - low) * Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Sets the value from a pointer at <paramref name="point"/> over the slider's rectangle, as a drag would.</summary>
    public void SetFromPoint(ScreenRect rect, Vector2 point)
    {
        if (!Interactable || !IsActiveAndEnabled || rect.Width <= 0f)
            return;
        NormalizedValue = (point.X - rect.X) / rect.Width;
    }

    (float Low, float High) Range => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    /// <summary>The value within the range, and whole when <see cref="WholeNumbers"/> is set.</summary>
    protected override float Fit(float value)
    {
        var (low, high) = Range;
        if (float.IsNaN(value))
            value = low;
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), low, high) : value;
    }

    /// <summary>A binding without a fixed argument gets the new value.</summary>
    protected override void CallBindings(ILog log, float value)
    {
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            Bindings[i].Invoke(log, value);
    }
}
