namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Whether the view hands each pass to the driver as it ends (see <see cref="GlCalls.Flush"/>). With a software
/// rasteriser on free cores that shades one part of a frame while the next is sent, a fifth off the frame; on a
/// machine whose cores are all busy, every hand-over makes all the pixel threads wait for the slowest, and the
/// frame is longer. So the two are tried in turn, frame by frame, and the faster kept for a while.
/// </summary>
/// <remarks>Both ways draw the same pixels: only when the driver starts on them differs.</remarks>
public sealed class FlushChoice
{
    /// <summary>Frames of each way in one trial (alternating, so both meet the same part of the drive).</summary>
    public const int TrialFrames = 16;

    /// <summary>Frames the faster way is kept after a trial, before the next.</summary>
    public const int HoldFrames = 600;

    /// <summary>A frame longer than this (a switch, a frame after one without a view) says nothing of either way.</summary>
    public const double LongestUsefulMs = 250.0;

    readonly double[] _with = new double[TrialFrames];
    readonly double[] _without = new double[TrialFrames];
    int _withCount;
    int _withoutCount;
    int _held;
    bool _trying = true;
    bool _last;

    /// <summary>Whether the frame being drawn hands its passes on.</summary>
    public bool Flushing { get; private set; } = true;

    /// <summary>
    /// At the start of a frame's view: <paramref name="lastFrameMs"/> is how long the frame before it took (NaN when
    /// unknown); sets <see cref="Flushing"/> for this frame.
    /// </summary>
    public void Next(double lastFrameMs)
    {
        if (_trying)
        {
            if (double.IsFinite(lastFrameMs) && lastFrameMs >= 0 && lastFrameMs <= LongestUsefulMs)
            {
                if (_last && _withCount < TrialFrames)
                    _with[_withCount++] = lastFrameMs;
                else if (!_last && _withoutCount < TrialFrames)
                    _without[_withoutCount++] = lastFrameMs;
            }
            if (_withCount == TrialFrames && _withoutCount == TrialFrames)
            {
                Flushing = Median(_with) <= Median(_without);
                _trying = false;
                _held = 0;
            }
            else
            {
                // Each way in turn; once one has its frames, the other until it has too.
                Flushing = _withCount < TrialFrames && (_withoutCount == TrialFrames || !_last);
            }
        }
        else if (++_held >= HoldFrames)
        {
            _trying = true;
            _withCount = _withoutCount = 0;
            Flushing = true;
        }
        _last = Flushing;
    }

    static double Median(double[] values)
    {
        Array.Sort(values);
        return (values[(values.Length - 1) / 2] + values[values.Length / 2]) * 0.5;
    }
}
