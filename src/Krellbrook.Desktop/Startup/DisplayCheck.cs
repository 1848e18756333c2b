namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Decides before the window opens whether there is a display to open it on, and whether multisampling
/// may be asked for: raylib reports neither failure, it crashes or fails to find a frame-buffer setup.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Set to 0 to keep multisampling off, to 1 to allow it even on a build machine.</summary>
    public const string MultisampleVariable = "KRELLBROOK_MSAA";

    /// <summary>True when an X display or a Wayland compositor (reached through XWayland) is named.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Whether the window may ask for multisampling: not on build machines (CI set) nor on a virtual frame
    /// buffer, where it can fail to find a frame-buffer config, unless the variable forces it.
    /// </summary>
    public static bool MultisampleAllowed(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var forced = environment(MultisampleVariable);
        if (forced == "0")
            return false;
        if (forced == "1")
            return true;
        return string.IsNullOrEmpty(environment("CI")) && string.IsNullOrEmpty(environment("KRELLBROOK_VIRTUAL_DISPLAY"));
    }
}
