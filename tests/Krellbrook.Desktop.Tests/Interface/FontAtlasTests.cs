/*
 * Checks on plain numbers how FontSet.FittedHeight trims an atlas's empty rows, with no font
 * loaded.
 */
using Krellbrook.Desktop.Interface;

namespace Krellbrook.Desktop.Tests.Interface;

public class FontAtlasTests
{
    // raylib packs a face into a power-of-two atlas and leaves rows below the glyphs empty.
    [Theory]
    [InlineData(1024, 469, 512)]
    [InlineData(1024, 547, 1024)]
    [InlineData(512, 256, 256)]
    [InlineData(512, 257, 512)]
    [InlineData(256, 164, 256)]
    [InlineData(512, 900, 512)]
    [InlineData(64, 0, 1)]
    public void An_atlas_keeps_the_smallest_power_of_two_rows_that_hold_its_glyphs_and_never_grows(int height, int usedRows, int expected)
    {
        var fitted = FontSet.FittedHeight(height, usedRows);
        Assert.Equal(expected, fitted);
        // A power of two shares no bit with the number below it, as in 512 & 511 = 0; the empty
        // atlas passes too, with 1 & 0.
        Assert.Equal(0, fitted & (fitted - 1));
        Assert.True(fitted >= Math.Min(usedRows, height), $"{fitted} rows cut glyphs reaching row {usedRows}");
    }
}
