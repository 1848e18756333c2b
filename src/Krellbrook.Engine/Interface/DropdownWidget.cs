using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A choice of one text among <see cref="Options"/>; the window draws the chosen text and, while it is
/// open, the list of options below it.
/// </summary>
public sealed class DropdownWidget : Behaviour
{
    public List<string> Options = [];
    public bool Interactable = true;

    /// <summary>Calls set up in scene data when the value changes; one without a fixed argument gets the option's text (a method taking text) or its index.</summary>
    public List<WidgetBinding> Bindings = [];

    [Stored("Value")] int _value;

    readonly ListenerList<Action<int>> _changed = new();

    /// <summary>Raised with the new index whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>), in the order added.</summary>
    public event Action<int>? ValueChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>The index of the chosen option, kept within the options (0 when there are none); setting it notifies only on a change.</summary>
    public int Value
    {
        get => Fit(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's text, or "" without options.</summary>
    public string SelectedText => Options.Count == 0 ? "" : Options[Value];

    /// <summary>True while the list of options is shown.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>Sets the index (kept within the options) without telling listeners.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The player picks option <paramref name="index"/> from the open list: the list closes and the value is set.</summary>
    public void Choose(int index)
    {
        IsOpen = false;
        if (Interactable && IsActiveAndEnabled)
            Value = index;
    }

    /// <summary>Where the window draws option <paramref name="index"/> of the open list: rows of the dropdown's own height below it.</summary>
    public static ScreenRect OptionRect(ScreenRect dropdown, int index) =>
        new(dropdown.X, dropdown.Bottom + index * dropdown.Height, dropdown.Width, dropdown.Height);

    protected override void OnSwitchedOff() => IsOpen = false;

    int Fit(int index) => Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);

    void Set(int index, bool notify)
    {
        var before = Value;
        _value = Fit(index);
        if (!notify || _value == before || !IsAttached || IsDestroyed)
            return;
        var log = Host.Log;
        var value = _value;
        var text = SelectedText;
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            Bindings[i].Invoke(log, value, text);
        _changed.CallEach(value, static (listener, index) => listener(index), log, "Value", this);
    }
}
