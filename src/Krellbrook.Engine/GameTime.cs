namespace Krellbrook.Engine;

/// <summary>
/// The host's clock. Scaled time drives waits, delayed calls and fixed steps; time scale 0 stops all
/// three. Unscaled time follows the frames as they come.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed step, in seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    float _timeScale = 1f;
    float _frameDelta;

    /// <summary>The longest frame the scaled clock accepts; longer frames are cut to it.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplier of scaled time; 0 stops it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Seconds of this frame as they passed, unscaled and uncut.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Now { get; private set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public double FixedNow { get; private set; }

    /// <summary>Number of the current frame, from 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the host runs fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    /// <summary>
    /// How far scaled time has run past the last fixed step, as a share (0 to 1) of a step: drawing blends a
    /// body's pose this far from its last step's start to its end.
    /// </summary>
    public float FixedStepFraction => (float)Math.Clamp(FixedAccumulator / FixedDeltaTime, 0.0, 1.0);

    internal void BeginFrame(float realDelta)
    {
        var delta = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        FrameCount++;
        UnscaledDeltaTime = delta;
        UnscaledNow += delta;
        _frameDelta = Math.Min(delta, MaxDeltaTime) * _timeScale;
        Now += _frameDelta;
        FixedAccumulator += _frameDelta;
    }

    /// <summary>True when another fixed step is due in this frame.</summary>
    internal bool TakeFixedStep()
    {
        // A hair of tolerance so that 0.02 s frames run exactly one step each despite float sums.
        if (FixedAccumulator + 1e-7 < FixedDeltaTime)
            return false;
        FixedAccumulator -= FixedDeltaTime;
        FixedNow += FixedDeltaTime;
        return true;
    }
}
