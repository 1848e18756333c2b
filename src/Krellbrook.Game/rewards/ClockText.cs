using System.Globalization;

namespace Krellbrook.Game.Rewards;

/// <summary>A countdown as hours, minutes and seconds of at least two digits each, such as "23:59:07".</summary>
/// <remarks>Formats into a span without a string, so a text set from it every frame allocates nothing.</remarks>
public readonly struct ClockText(int hours, int minutes, int seconds) : ISpanFormattable
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{this}");

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        destination.TryWrite(CultureInfo.InvariantCulture, $"{hours:D2}:{minutes:D2}:{seconds:D2}", out charsWritten);
}
