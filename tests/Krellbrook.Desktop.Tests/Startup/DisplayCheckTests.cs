/*
 * Feeds DisplayCheck a made-up environment: each test wraps its inline values in a local lookup
 * function and passes that in, with null as the answer for any other name.
 */
using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Startup;

public class DisplayCheckTests
{
    /// <summary>
    /// Blank counts as unset: two spaces in DISPLAY give false, just as null does.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData("  ", null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_there_when_X_or_Wayland_is_named(string? display, string? wayland, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DisplayCheck.HasDisplay(Environment));
    }

    /// <summary>
    /// The forced value decides over the other two: "1" gives true although CI is "true", and "0"
    /// gives false with nothing else set.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData("true", null, null, false)]
    [InlineData(null, "1", null, false)]
    [InlineData("true", null, "1", true)]
    [InlineData(null, null, "0", false)]
    public void Multisampling_stays_off_on_build_machines_and_virtual_displays_unless_forced(string? ci, string? virtualDisplay, string? forced, bool expected)
    {
        string? Environment(string name) => name switch
        {
            "CI" => ci,
            "KRELLBROOK_VIRTUAL_DISPLAY" => virtualDisplay,
            DisplayCheck.MultisampleVariable => forced,
            _ => null,
        };

        Assert.Equal(expected, DisplayCheck.MultisampleAllowed(Environment));
    }
}
