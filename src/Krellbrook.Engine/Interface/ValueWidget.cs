using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A widget holding one value the player can change, kept fitted by <see cref="Fit"/>; the calls set up in scene
/// data and the run-time listeners hear of each change.
/// </summary>
public abstract class ValueWidget<T> : Behaviour where T : struct, IEquatable<T>
{
    /// <summary>The player can change it; a gauge the game drives leaves this off.</summary>
    public bool Interactable = true;

    /// <summary>Calls set up in scene data when the value changes.</summary>
    public List<WidgetBinding> Bindings = [];

    [Stored("Value")] T _value;

    readonly ListenerList<Action<T>> _changed = new();

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>), in the order added.</summary>
    public event Action<T>? ValueChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>The value, always fitted; setting it notifies only on a change.</summary>
    public T Value
    {
        get => Fit(_value);
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value (fitted) without telling listeners.</summary>
    public void SetValueWithoutNotify(T value) => Set(value, notify: false);

    /// <summary>The value as the widget keeps it: within its range or its options.</summary>
    protected abstract T Fit(T value);

    /// <summary>Calls each of <see cref="Bindings"/> for a change to <paramref name="value"/>.</summary>
    protected abstract void CallBindings(ILog log, T value);

    void Set(T value, bool notify)
    {
        var before = Value;
        _value = Fit(value);
        if (!notify || _value.Equals(before) || !IsAttached || IsDestroyed)
            return;
        var log = Host.Log;
        var changed = _value;
        CallBindings(log, changed);
        _changed.CallEach(changed, static (listener, now) => listener(now), log, "Value", this);
    }
}
