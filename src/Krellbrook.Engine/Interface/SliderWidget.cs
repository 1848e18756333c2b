using System.Numerics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, drawn as a bar filled from the left.</summary>
public sealed class SliderWidget : Behaviour
{
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>The value is rounded to a whole number.</summary>
    public bool WholeNumbers;

    /// <summary>The player can drag it; a gauge the game drives leaves this off.</summary>
    public bool Interactable = true;

    /// <summary>Calls set up in scene data when the value changes; one without a fixed argument gets the new value.</summary>
    public List<WidgetBinding> Bindings = [];

    [Stored("Value")] float _value;

    readonly ListenerList<Action<float>> _changed = new();

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>), in the order added.</summary>
    public event Action<float>? ValueChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>The value, always within the range (and whole when <see cref="WholeNumbers"/> is set); setting it notifies on a change.</summary>
    public float Value
    {
        get => Fit(_value);
        set => Set(value, notify: true);
    }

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

    /// <summary>Sets the value (kept within the range) without telling listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Sets the value from a pointer at <paramref name="point"/> over the slider's rectangle, as a drag would.</summary>
    public void SetFromPoint(ScreenRect rect, Vector2 point)
    {
        if (!Interactable || !IsActiveAndEnabled || rect.Width <= 0f)
            return;
        NormalizedValue = (point.X - rect.X) / rect.Width;
    }

    (float Low, float High) Range => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    float Fit(float value)
    {
        var (low, high) = Range;
        if (float.IsNaN(value))
            value = low;
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), low, high) : value;
    }

    void Set(float value, bool notify)
    {
        var before = Value;
        _value = Fit(value);
        if (!notify || _value == before)
            return;
        if (IsAttached && !IsDestroyed)
            Notify(_value);
    }

    void Notify(float value)
    {
        var log = Host.Log;
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            Bindings[i].Invoke(log, value);
        _changed.CallEach(value, static (listener, changed) => listener(changed), log, "Value", this);
    }
}
