namespace Krellbrook.Engine.Mathematics;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the curve passes through <paramref name="Value"/> at
/// <paramref name="Time"/>, arriving with slope <paramref name="InTangent"/> and leaving with slope
/// <paramref name="OutTangent"/> (value per unit of time).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A flat key: both tangents zero.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}
