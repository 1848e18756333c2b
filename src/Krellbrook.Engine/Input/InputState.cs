using System.Numerics;

namespace Krellbrook.Engine.Input;

/// <summary>
/// The raw input as its sources write it: held axis values and motion of each source, and whether each
/// holds the brake key. The input service combines them once at the start of every frame: an axis takes
/// the source value of the largest magnitude (steering and throttle limited to -1..1), the brake is held
/// when any source holds it, and motion counts for the one frame it was added in.
/// </summary>
/// <remarks>Main thread only, like the frame.</remarks>
public sealed class InputState
{
    /// <summary>Axis units per pixel of pointer drag, for "Mouse X" and "Mouse Y".</summary>
    public const float DragUnitsPerPixel = 0.1f;

    /// <summary>"Mouse ScrollWheel" units per notch of a wheel (or step of a pinch).</summary>
    public const float ScrollUnitsPerNotch = 0.1f;

    const int SourceCount = 6;

    readonly float[] _held = new float[AxisNames.Count * SourceCount];
    readonly float[] _motion = new float[AxisNames.Count * SourceCount];
    readonly bool[] _brake = new bool[SourceCount];

    /// <summary>Sets the value <paramref name="source"/> holds on <paramref name="axis"/> until it sets another.</summary>
    public void SetAxis(InputSource source, string axis, float value) => _held[Slot(source, axis)] = Finite(value);

    /// <summary>Adds motion (a drag, a wheel turn) that counts in the next sample only.</summary>
    public void AddMotion(InputSource source, string axis, float delta) => _motion[Slot(source, axis)] += Finite(delta);

    /// <summary>A pointer drag of <paramref name="pixels"/> (screen y grows downwards) as "Mouse X" and "Mouse Y" motion.</summary>
    public void AddPointerDrag(InputSource source, Vector2 pixels)
    {
        AddMotion(source, AxisNames.MouseX, pixels.X * DragUnitsPerPixel);
        AddMotion(source, AxisNames.MouseY, -pixels.Y * DragUnitsPerPixel);
    }

    /// <summary>A wheel turn of <paramref name="notches"/> (positive away from the player) as "Mouse ScrollWheel" motion.</summary>
    public void AddScroll(InputSource source, float notches) => AddMotion(source, AxisNames.MouseScrollWheel, notches * ScrollUnitsPerNotch);

    /// <summary>Sets whether <paramref name="source"/> holds the brake key (Space).</summary>
    public void SetBrake(InputSource source, bool held) => _brake[(int)source] = held;

    /// <summary>Sets the device's acceleration along x, in g.</summary>
    public void SetAcceleration(InputSource source, float x) => SetAxis(source, AxisNames.AccelerationX, x);

    /// <summary>Lets go of everything <paramref name="source"/> holds (the window lost focus, a pad was unplugged).</summary>
    public void Release(InputSource source)
    {
        var first = (int)source * AxisNames.Count;
        Array.Clear(_held, first, AxisNames.Count);
        Array.Clear(_motion, first, AxisNames.Count);
        _brake[(int)source] = false;
    }

    /// <summary>What <paramref name="source"/> holds on <paramref name="axis"/> now, motion not counted.</summary>
    public float RawAxis(InputSource source, string axis) => _held[Slot(source, axis)];

    /// <summary>True while <paramref name="source"/> holds the brake key.</summary>
    public bool RawBrake(InputSource source) => _brake[(int)source];

    internal void Hold(InputSource source, int axis, float value) => _held[(int)source * AxisNames.Count + axis] += value;

    /// <summary>Combines the sources into <paramref name="axes"/> and uses up the motion.</summary>
    internal bool Sample(float[] axes)
    {
        for (var axis = 0; axis < AxisNames.Count; axis++)
        {
            var best = 0f;
            for (var source = 0; source < SourceCount; source++)
            {
                var slot = source * AxisNames.Count + axis;
                var value = _held[slot] + _motion[slot];
                if (MathF.Abs(value) > MathF.Abs(best))
                    best = value;
            }
            axes[axis] = AxisNames.IsLimited(axis) ? Math.Clamp(best, -1f, 1f) : best;
        }
        Array.Clear(_motion);
        var brake = false;
        foreach (var held in _brake)
            brake |= held;
        return brake;
    }

    static int Slot(InputSource source, string axis)
    {
        if ((uint)source >= SourceCount)
            throw new ArgumentOutOfRangeException(nameof(source), source, "Not an input source.");
        var index = AxisNames.IndexOf(axis);
        if (index < 0)
            throw new ArgumentException($"'{axis}' is not an input axis.", nameof(axis));
        return (int)source * AxisNames.Count + index;
    }

    static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
