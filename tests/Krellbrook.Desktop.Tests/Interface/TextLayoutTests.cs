/*
 * Checks how TextLayout breaks UTF-8 text into lines and where it places a block of text in a
 * rectangle. Break measures with the Monospace metrics, 10 units a character here, fills the
 * caller's TextLine buffer and returns the number of lines. A line's Start and Length count bytes
 * of the source, while its Width is in layout units. LineX and BlockY work from sizes alone and
 * need no earlier call to Break.
 */
using System.Text;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Tests.Interface;

public class TextLayoutTests
{
    /// <summary>
    /// Runs Break and cuts each line's bytes back out of the source. Trailing spaces are trimmed so
    /// the expected text does not depend on whether a line's Length includes them. The buffer
    /// limits a case to 32 lines.
    /// </summary>
    static string[] Lines(string text, float width, bool wrap = true)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var metrics = new Monospace(10f);
        var lines = new TextLine[32];
        var count = TextLayout.Break(utf8, width, wrap, ref metrics, lines);
        return lines.Take(count).Select(l => Encoding.UTF8.GetString(utf8, l.Start, l.Length).TrimEnd(' ')).ToArray();
    }

    /// <summary>
    /// The width is inclusive: "Collect" is exactly 70 and still fits in 70. A run of spaces at a
    /// break disappears, and a word wider than the line is split, four letters to each 40. Even a
    /// width of 0 takes one letter per line, so breaking always moves forward. Empty text is still
    /// one line.
    /// </summary>
    [Theory]
    [InlineData("Collect the coins", 1000f, new[] { "Collect the coins" })]
    [InlineData("Collect the coins", 120f, new[] { "Collect the", "coins" })]
    [InlineData("Collect the coins", 70f, new[] { "Collect", "the", "coins" })]
    [InlineData("Collect   the coins", 90f, new[] { "Collect", "the coins" })]
    [InlineData("Unbreakable", 40f, new[] { "Unbr", "eaka", "ble" })]
    [InlineData("Home\nRestart", 1000f, new[] { "Home", "Restart" })]
    [InlineData("Home\n\nRestart", 1000f, new[] { "Home", "", "Restart" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("Level 1", 0f, new[] { "L", "e", "v", "e", "l", "1" })]
    public void Lines_break_at_spaces_before_the_width_and_at_line_feeds(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_only_line_feeds_break()
    {
        // The width of 20 would hold two letters, so this also shows that it is ignored when
        // wrapping is off.
        Assert.Equal(["A long heading that runs on", "then more"], Lines("A long heading that runs on\nthen more", 20f, wrap: false));
    }

    [Fact]
    public void A_line_is_as_wide_as_its_letters_not_its_trailing_spaces()
    {
        var utf8 = "ab  cd"u8.ToArray();
        var metrics = new Monospace(10f);
        var lines = new TextLine[4];

        var count = TextLayout.Break(utf8, 35f, wrap: true, ref metrics, lines);

        Assert.Equal(2, count);
        // "ab  " with its spaces would be 40, more than the limit of 35, but only the two letters
        // count: 2 * 10 = 20.
        Assert.Equal(20f, lines[0].Width);
        Assert.Equal(20f, lines[1].Width);
    }

    [Fact]
    public void Letters_beyond_ascii_count_once_each()
    {
        // "Señor €5" is 8 characters in 11 bytes: the width must follow the characters.
        var utf8 = Encoding.UTF8.GetBytes("Señor €5");
        var metrics = new Monospace(10f);
        var lines = new TextLine[2];

        TextLayout.Break(utf8, 1000f, wrap: true, ref metrics, lines);

        Assert.Equal(80f, lines[0].Width);
        // Length stays in bytes, 11 here, because it is used to slice the UTF-8 source.
        Assert.Equal(utf8.Length, lines[0].Length);
    }

    [Fact]
    public void More_lines_than_the_buffer_holds_are_counted_but_not_written()
    {
        var utf8 = "a\nb\nc\nd"u8.ToArray();
        var metrics = new Monospace(10f);
        var lines = new TextLine[2];

        // The result can exceed the buffer, here 4 against 2, so a caller must limit it to the
        // buffer's length before reading lines.
        Assert.Equal(4, TextLayout.Break(utf8, 100f, wrap: true, ref metrics, lines));
    }

    /// <summary>
    /// The block is 100 by 40 in a rectangle of 200 by 100 at (100, 50). Centred, it starts at 100
    /// + (200 - 100) / 2 = 150 and 50 + (100 - 40) / 2 = 80. At the far sides it starts at 200 and
    /// 110, the whole free space along.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 50f)]
    [InlineData(TextAlignment.Top, 150f, 50f)]
    [InlineData(TextAlignment.TopRight, 200f, 50f)]
    [InlineData(TextAlignment.Left, 100f, 80f)]
    [InlineData(TextAlignment.Centre, 150f, 80f)]
    [InlineData(TextAlignment.Right, 200f, 80f)]
    [InlineData(TextAlignment.BottomLeft, 100f, 110f)]
    [InlineData(TextAlignment.Bottom, 150f, 110f)]
    [InlineData(TextAlignment.BottomRight, 200f, 110f)]
    public void A_block_sits_where_its_alignment_puts_it(TextAlignment alignment, float x, float y)
    {
        var rect = new ScreenRect(100f, 50f, 200f, 100f);

        Assert.Equal(x, TextLayout.LineX(rect, 100f, alignment));
        Assert.Equal(y, TextLayout.BlockY(rect, 40f, alignment));
    }
}
