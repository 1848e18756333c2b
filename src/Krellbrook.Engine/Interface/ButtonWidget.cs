using Krellbrook.Engine.Rendering;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A pressable widget: a click runs its scene bindings, then its run-time listeners. A button that is not
/// interactable, is switched off or is not active in the hierarchy ignores clicks.
/// </summary>
public sealed class ButtonWidget : Behaviour
{
    public bool Interactable = true;

    /// <summary>Calls set up in scene data, run first, in order.</summary>
    public List<WidgetBinding> Bindings = [];

    /// <summary>The image that shows the button (its sprite is swapped, its tint dims); null: the image on the button's own object.</summary>
    public ImageWidget? TargetImage;

    /// <summary>Tint the window multiplies into the image while the button is not interactable.</summary>
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    readonly ListenerList<Action> _clicked = new();

    /// <summary>Listeners added at run time, called after the bindings, in the order added.</summary>
    public event Action? Clicked
    {
        add => _clicked.Add(value);
        remove => _clicked.Remove(value);
    }

    /// <summary>The image that shows the button, or null when there is none.</summary>
    public ImageWidget? Image => TargetImage.IsAlive() ? TargetImage : GetComponent<ImageWidget>();

    /// <summary>True when a click would do something now.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Removes every run-time listener (the scene bindings stay).</summary>
    public void RemoveAllListeners() => _clicked.Clear();

    /// <summary>Clicks the button as the player would; false (and nothing happens) when it can't be clicked.</summary>
    /// <remarks>A failing binding or listener is logged and the others still run.</remarks>
    public bool Click()
    {
        if (!CanClick)
            return false;
        var log = Host.Log;
        var bindings = Bindings.Count;
        for (var i = 0; i < bindings && i < Bindings.Count; i++)
            Bindings[i].Invoke(log);
        _clicked.CallEach(0, static (listener, _) => listener(), log, "Click", this);
        return true;
    }
}
