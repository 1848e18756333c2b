/*
 * Folds a rising stream of frame numbers into inclusive ranges as each arrives, so only the last
 * range ever changes, and joins them into text on request.
 */
using System.Globalization;
using System.Text;

namespace Krellbrook.WindowBench;

/// <summary>Window frame numbers, added in rising order, written as ranges: "561-1044,1302-1718".</summary>
internal sealed class FrameRanges
{
    readonly List<(int First, int Last)> _ranges = [];

    public void Add(int frame)
    {
        // A frame just past the last range extends it, a higher one opens a new range, and a
        // repeated or lower one is dropped: 5, 6, 6, 9 gives "5-6,9-9".
        if (_ranges.Count > 0 && _ranges[^1].Last + 1 == frame)
            _ranges[^1] = (_ranges[^1].First, frame);
        else if (_ranges.Count == 0 || _ranges[^1].Last < frame)
            _ranges.Add((frame, frame));
    }

    public override string ToString()
    {
        if (_ranges.Count == 0)
            return "none";
        var text = new StringBuilder();
        // The text is still empty at the first range, so no comma leads it.
        foreach (var (first, last) in _ranges)
            text.Append(CultureInfo.InvariantCulture, $"{(text.Length > 0 ? "," : "")}{first}-{last}");
        return text.ToString();
    }
}
