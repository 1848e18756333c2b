namespace Krellbrook.Desktop.Input;

/// <summary>
/// Finds the clicks that raylib's polled button state misses: a press and release that reach the window
/// in one batch of events (a touchpad tap, an instant click) leave the button up before and after, so the
/// frame sees nothing. The raw presses and releases of the device are counted beside it; a raw press that
/// raylib has not reported a couple of frames after it came, and whose release came too, was lost, and is
/// handed back as a whole click.
/// </summary>
/// <remarks>Knows nothing of raylib or X, so tests drive it with made-up frames.</remarks>
public sealed class LostTaps
{
    /// <summary>Frames a raw press waits for raylib to report it: the two event streams reach their readers up to a frame apart.</summary>
    public const int Grace = 2;

    readonly List<Pending> _pending = new(4);
    int _seenAhead;

    /// <summary>
    /// One frame: the device's raw button events read since the last frame, in order (true for a press,
    /// false for a release), and whether raylib reported a press this frame. Returns the clicks that were lost.
    /// </summary>
    public int Frame(int frame, IReadOnlyList<bool> raw, bool seenPress)
    {
        for (var i = 0; i < raw.Count; i++)
        {
            if (!raw[i])
                Release();
            // raylib already reported this press before its raw event was read.
            else if (_seenAhead > 0)
                _seenAhead--;
            else
                _pending.Add(new Pending(frame));
        }
        if (seenPress && !Take(static p => !p.Released) && !Take(static _ => true))
            _seenAhead++;
        var lost = 0;
        while (_pending.Count > 0 && _pending[0].Released && frame - _pending[0].Frame >= Grace)
        {
            _pending.RemoveAt(0);
            lost++;
        }
        return lost;
    }

    /// <summary>Forgets every press waiting (the window lost focus or the pointer left it).</summary>
    public void Clear()
    {
        _pending.Clear();
        _seenAhead = 0;
    }

    // The oldest press still held is the one let go; a release with none waiting ends a press raylib saw.
    void Release()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (!_pending[i].Released)
            {
                _pending[i] = _pending[i] with { Released = true };
                return;
            }
        }
    }

    // The press raylib reported is the one still held if there is one (it is down now), else the oldest.
    bool Take(Func<Pending, bool> which)
    {
        var index = _pending.FindIndex(p => which(p));
        if (index < 0)
            return false;
        _pending.RemoveAt(index);
        return true;
    }

    readonly record struct Pending(int Frame, bool Released = false);
}
