using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A choice of one text among <see cref="Options"/>; the window draws the chosen text and, while it is
/// open, the list of options below it.
/// </summary>
public sealed class DropdownWidget : ValueWidget<int>
{
    public List<string> Options = [];

    /// <summary>The chosen option's text, or "" without options.</summary>
    public string SelectedText => Options.Count == 0 ? "" : Options[Value];

    /// <summary>True while the list of options is shown.</summary>
    public bool IsOpen { get; internal set; }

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

    /// <summary>The index kept within the options (0 when there are none).</summary>
    protected override int Fit(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    /// <summary>A binding without a fixed argument gets the option's text (a method taking text) or its index.</summary>
    protected override void CallBindings(ILog log, int value)
    {
        var text = SelectedText;
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            Bindings[i].Invoke(log, value, text);
    }
}
