namespace Krellbrook.Engine.Mathematics;

/// <summary>
/// A value over time given by keys, with a cubic Hermite segment between each pair of neighbours
/// (shaped by the left key's out-tangent and the right key's in-tangent). Before the first key the
/// curve holds the first value and after the last key the last value; a single key makes it
/// constant. Two keys at the same time make a step: from that time on the later one applies.
/// Immutable, so one curve can be shared freely.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;

    /// <summary>A curve through the given keys, in any order (keys at equal times keep their order).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="keys"/> is null.</exception>
    /// <exception cref="ArgumentException">There are no keys, or a key holds a NaN or infinite number.</exception>
    public AnimationCurve(params Keyframe[] keys)
        : this((IEnumerable<Keyframe>)keys)
    {
    }

    /// <summary>A curve through the given keys, in any order (keys at equal times keep their order).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="keys"/> is null.</exception>
    /// <exception cref="ArgumentException">There are no keys, or a key holds a NaN or infinite number.</exception>
    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = keys.ToArray();
        if (copy.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (var i = 0; i < copy.Length; i++)
        {
            var key = copy[i];
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value)
                || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
                throw new ArgumentException($"Key {i} ({key}) holds a number that is not finite.", nameof(keys));
        }
        // A stable sort, so that keys sharing a time keep the order they were given in.
        _keys = copy.Select((key, index) => (key, index))
            .OrderBy(pair => pair.key.Time)
            .ThenBy(pair => pair.index)
            .Select(pair => pair.key)
            .ToArray();
    }

    /// <summary>The keys, sorted by time.</summary>
    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>The time of the first key.</summary>
    public float StartTime => _keys[0].Time;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>); equal times make a step from <paramref name="v0"/> to <paramref name="v1"/>.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
            return new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));
        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A curve that is <paramref name="value"/> at every time.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>The curve's value at <paramref name="time"/>; allocates nothing.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (float.IsNaN(time) || time < keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;

        // The last key at or before time; the one after it is strictly later.
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >>> 1;
            if (keys[mid].Time <= time)
                low = mid;
            else
                high = mid;
        }
        return Hermite(keys[low], keys[high], time);
    }

    static float Hermite(Keyframe left, Keyframe right, float time)
    {
        var span = right.Time - left.Time;
        var s = (time - left.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * left.Value + h10 * span * left.OutTangent + h01 * right.Value + h11 * span * right.InTangent;
    }
}
