namespace Krellbrook.Engine.Scenes;

/// <summary>The parts of a frame that <see cref="FrameCosts"/> times.</summary>
public enum FramePart
{
    /// <summary>Building a scene's objects from data (a template instance built in a start counts here too).</summary>
    Build,

    /// <summary>Destroying the objects of the scene a load replaces.</summary>
    Teardown,

    /// <summary>The creation and switch-on calls of a freshly built scene, systems' registrations included.</summary>
    Awaken,

    /// <summary>Behaviours' first-frame starts.</summary>
    Starts,

    /// <summary>Every system's fixed steps (the physics world's step and its flush of new bodies).</summary>
    FixedSystems,
}

/// <summary>
/// Where the main thread's time went in the last frame, by part and by engine system. Nothing is timed
/// until a <see cref="Clock"/> is set (the window sets one for its report); times are in the clock's ticks.
/// </summary>
public sealed class FrameCosts
{
    readonly long[] _parts = new long[Enum.GetValues<FramePart>().Length];
    readonly List<IEngineSystem> _systems = [];
    readonly List<long> _systemTicks = [];
    int _depth;

    /// <summary>A monotonic tick source; null (the default) times nothing.</summary>
    public Func<long>? Clock { get; set; }

    /// <summary>Ticks spent in <paramref name="part"/> during the last frame.</summary>
    public long Ticks(FramePart part) => _parts[(int)part];

    /// <summary>Systems timed so far, in the order first timed.</summary>
    public int SystemCount => _systems.Count;

    /// <summary>The system at <paramref name="index"/> (see <see cref="SystemCount"/>).</summary>
    public IEngineSystem System(int index) => _systems[index];

    /// <summary>Ticks the system at <paramref name="index"/> spent in its frame hooks during the last frame.</summary>
    public long SystemTicks(int index) => _systemTicks[index];

    internal void BeginFrame()
    {
        Array.Clear(_parts);
        for (var i = 0; i < _systemTicks.Count; i++)
            _systemTicks[i] = 0;
    }

    internal long Now() => Clock is { } clock ? clock() : 0;

    /// <summary>Starts timing a part; parts nested in the same part (a build inside a build) count once.</summary>
    internal long Enter(FramePart part)
    {
        if (Clock is null)
            return 0;
        if (part == FramePart.Build && _depth++ > 0)
            return -1;
        return Clock();
    }

    internal void Leave(FramePart part, long started)
    {
        if (Clock is not { } clock)
            return;
        if (part == FramePart.Build)
            _depth--;
        if (started >= 0)
            _parts[(int)part] += clock() - started;
    }

    internal void AddSystem(IEngineSystem system, long started)
    {
        if (Clock is not { } clock)
            return;
        var ticks = clock() - started;
        var index = _systems.IndexOf(system);
        if (index < 0)
        {
            _systems.Add(system);
            _systemTicks.Add(ticks);
            return;
        }
        _systemTicks[index] += ticks;
    }
}
