using System.Runtime.CompilerServices;

namespace Krellbrook.Engine.Input;

/// <summary>
/// The input the game reads: the virtual axes, the brake key and the device tilt, sampled once at the
/// start of each frame from <see cref="State"/> and the on-screen controls, and held for the whole frame
/// however the sources change meanwhile.
/// </summary>
public sealed class InputService : IEngineSystem
{
    readonly float[] _axes = new float[AxisNames.Count];
    readonly List<TouchControl> _controls = [];
    bool _brake;

    /// <summary>The raw values the keyboard, pad, pointer, device and tests write.</summary>
    public InputState State { get; } = new();

    /// <summary>The on-screen controls of the loaded scenes, in the order they were added.</summary>
    public IReadOnlyList<TouchControl> Controls => _controls;

    /// <summary>True while the brake key (Space) is held, as sampled for this frame.</summary>
    public bool BrakeHeld => _brake;

    /// <summary>The device's acceleration along x in g, as sampled for this frame.</summary>
    public float AccelerationX => _axes[5];

    /// <summary>The value of the virtual axis <paramref name="name"/> for this frame; see <see cref="AxisNames"/>.</summary>
    /// <exception cref="ArgumentException">The name is not an axis.</exception>
    public float Axis(string name)
    {
        var index = AxisNames.IndexOf(name);
        return index >= 0 ? _axes[index] : throw new ArgumentException($"'{name}' is not an input axis.", nameof(name));
    }

    /// <summary>Samples now, as the start of a frame does (for tools that step input without frames).</summary>
    public void Sample(float unscaledDelta)
    {
        State.Release(InputSource.OnScreen);
        foreach (var control in _controls)
            control.Feed(State, unscaledDelta);
        _brake = State.Sample(_axes);
    }

    void IEngineSystem.BeginFrame(GameHost host) => Sample(host.Time.UnscaledDeltaTime);

    // Called for each component a scene wakes or tears down, often in the first frames: optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentAdded(Component component)
    {
        if (component is TouchControl control)
            _controls.Add(control);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is TouchControl control)
            _controls.RemoveSame(control);
    }
}
