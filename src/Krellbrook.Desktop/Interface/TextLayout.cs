using System.Text;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Interface;

/// <summary>Breaks text into lines and places the lines in a widget's rectangle; allocates nothing.</summary>
public static class TextLayout
{
    /// <summary>
    /// Breaks UTF-8 text into lines: at every line feed and, with <paramref name="wrap"/>, before a word
    /// that would pass <paramref name="maxWidth"/> (a word longer than the whole width is cut where it
    /// overflows). Spaces at a break belong to neither line. Returns the number of lines; only as many as
    /// fit are written to <paramref name="lines"/>.
    /// </summary>
    public static int Break<TMetrics>(ReadOnlySpan<byte> utf8, float maxWidth, bool wrap, ref TMetrics metrics, Span<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        var count = 0;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var afterWrap = false;
        var i = 0;
        while (i < utf8.Length)
        {
            Rune.DecodeFromUtf8(utf8[i..], out var rune, out var size);
            if (rune.Value == '\n')
            {
                Emit(lines, ref count, lineStart, i, TrimRight(utf8, lineStart, i, lineWidth, ref metrics));
                lineStart = i + size;
                lineWidth = 0f;
                lastSpace = -1;
                afterWrap = false;
                i += size;
                continue;
            }
            var advance = metrics.Advance(rune.Value);
            if (wrap && rune.Value != ' ' && i > lineStart && lineWidth + advance > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    Emit(lines, ref count, lineStart, lastSpace, widthAtSpace);
                    lineStart = SkipSpaces(utf8, lastSpace);
                    lineWidth = Measure(utf8, lineStart, i, ref metrics);
                }
                else
                {
                    Emit(lines, ref count, lineStart, i, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
                afterWrap = true;
            }
            if (rune.Value == ' ' && i > lineStart)
            {
                if (lastSpace < 0 || lastSpace + 1 != i)
                    widthAtSpace = lineWidth;
                lastSpace = i;
            }
            if (rune.Value == ' ' && i == lineStart && afterWrap)
            {
                // Spaces that start a wrapped line are swallowed by the break.
                lineStart = i + size;
                i += size;
                continue;
            }
            lineWidth += advance;
            i += size;
        }
        if (lineStart < utf8.Length || count == 0 || (utf8.Length > 0 && utf8[^1] == '\n'))
            Emit(lines, ref count, lineStart, utf8.Length, TrimRight(utf8, lineStart, utf8.Length, lineWidth, ref metrics));
        return count;
    }

    /// <summary>The widest line's width.</summary>
    public static float Widest(ReadOnlySpan<TextLine> lines)
    {
        var widest = 0f;
        foreach (var line in lines)
            widest = Math.Max(widest, line.Width);
        return widest;
    }

    /// <summary>The left edge of a line of <paramref name="width"/> in <paramref name="rect"/>.</summary>
    public static float LineX(ScreenRect rect, float width, TextAlignment alignment) => Column(alignment) switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) * 0.5f,
        _ => rect.Right - width,
    };

    /// <summary>The top of a block of <paramref name="height"/> in <paramref name="rect"/>; a block taller than the rectangle overflows evenly (or away from its anchored edge).</summary>
    public static float BlockY(ScreenRect rect, float height, TextAlignment alignment) => Row(alignment) switch
    {
        0 => rect.Y,
        1 => rect.Y + (rect.Height - height) * 0.5f,
        _ => rect.Bottom - height,
    };

    static int Column(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
        _ => 1,
    };

    static int Row(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 2,
        _ => 1,
    };

    static void Emit(Span<TextLine> lines, ref int count, int start, int end, float width)
    {
        if (count < lines.Length)
            lines[count] = new TextLine(start, end - start, width);
        count++;
    }

    static int SkipSpaces(ReadOnlySpan<byte> utf8, int index)
    {
        while (index < utf8.Length && utf8[index] == (byte)' ')
            index++;
        return index;
    }

    static float Measure<TMetrics>(ReadOnlySpan<byte> utf8, int start, int end, ref TMetrics metrics) where TMetrics : IGlyphMetrics
    {
        var width = 0f;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf8(utf8[i..end], out var rune, out var size);
            width += metrics.Advance(rune.Value);
            i += size;
        }
        return width;
    }

    static float TrimRight<TMetrics>(ReadOnlySpan<byte> utf8, int start, int end, float width, ref TMetrics metrics) where TMetrics : IGlyphMetrics
    {
        while (end > start && utf8[end - 1] == (byte)' ')
        {
            width -= metrics.Advance(' ');
            end--;
        }
        return Math.Max(0f, width);
    }
}
