using Krellbrook.Desktop.Startup;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Input;

/// <summary>
/// Keys that press an on-screen button, as a click on it would: each key names the buttons it stands for
/// (by their objects' names) in the order they are tried, and presses the first one that is shown and
/// can be clicked. So Escape pauses while the pause button shows and resumes while the pause panel does,
/// and one key switches a pair of on and off buttons, whichever of the two is shown.
/// </summary>
public static class KeyboardButtons
{
    /// <summary>The keys and their buttons: Escape closes the open dialog or settings first, then resumes or pauses.</summary>
    public static readonly IReadOnlyList<(DesktopKey Key, string[] Buttons)> Map =
    [
        (DesktopKey.Escape, ["No", "Close", "RESUME", "Pause"]),
        (DesktopKey.C, ["CameraSwitch"]),
        (DesktopKey.L, ["HeadLightOn", "HeadLightOff"]),
        (DesktopKey.X, ["PowerModeOn", "PowerModeOff"]),
        (DesktopKey.G, ["GearButton"]),
    ];

    /// <summary>Presses the first clickable button of <paramref name="names"/> on a shown canvas; returns it, or null when none could be pressed.</summary>
    public static ButtonWidget? Press(InterfaceSystem ui, IReadOnlyList<string> names, List<ButtonWidget> scratch)
    {
        for (var n = 0; n < names.Count; n++)
        {
            var canvases = ui.Canvases;
            for (var c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                if (!canvas.IsActiveAndEnabled)
                    continue;
                scratch.Clear();
                canvas.Object.GetComponentsInChildren(scratch);
                foreach (var button in scratch)
                    if (button.CanClick && string.Equals(button.Object.Name, names[n], StringComparison.Ordinal) && button.Click())
                        return button;
            }
        }
        return null;
    }
}
