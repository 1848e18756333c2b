using System.Collections;
using System.Reflection;
using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine;

/// <summary>
/// A component with game logic. The host calls its steps at fixed moments of a frame; see
/// <see cref="GameHost"/> for the order. A behaviour is switched on while it is enabled and its object
/// is active in the hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool SwitchedOn;
    internal bool InStepLists;
    internal readonly BehaviourType RunInfo;

    protected Behaviour() => RunInfo = BehaviourType.Of(GetType());

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed)
                Host.RefreshBehaviour(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => SwitchedOn;

    /// <summary>The host's game clock.</summary>
    public GameTime Time => Host.Time;

    /// <summary>Once, when the component comes into being on an active object (or when the object first becomes active).</summary>
    protected virtual void OnCreated() { }

    /// <summary>Once, before the first fixed or per-frame step.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame while switched on.</summary>
    protected virtual void Update() { }

    /// <summary>Every fixed step (0.02 s of scaled time) while switched on, before physics steps.</summary>
    protected virtual void FixedStep() { }

    /// <summary>Whenever the behaviour becomes switched on.</summary>
    protected virtual void OnSwitchedOn() { }

    /// <summary>Whenever the behaviour stops being switched on, also before it is destroyed.</summary>
    protected virtual void OnSwitchedOff() { }

    /// <summary>Once, when the behaviour or its object is destroyed (only if it was created).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>When the application pauses (true) or resumes (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void RunCreated() => OnCreated();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedStep() => FixedStep();
    internal void RunSwitchedOn() => OnSwitchedOn();
    internal void RunSwitchedOff() => OnSwitchedOff();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator steps, string? name = null) => Host.Routines.Start(this, steps, name);

    /// <summary>
    /// Starts the routine made by this behaviour's method <paramref name="methodName"/> (taking no argument,
    /// or one when <paramref name="argument"/> is given); null when there is no such method.
    /// </summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var steps = MethodCache.MakeRoutine(this, methodName, argument, Host.Log);
        return steps is null ? null : Host.Routines.Start(this, steps, methodName);
    }

    /// <summary>Stops every running routine of this behaviour started under <paramref name="methodName"/>.</summary>
    public void StopRoutine(string methodName) => Host.Routines.StopByName(this, methodName);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every running routine of this behaviour.</summary>
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void CallLater(string methodName, float seconds) => Host.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelCall(string methodName) => Host.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelAllCalls() => Host.DelayedCalls.Cancel(this, null);

    /// <summary>True while a delayed call of <paramref name="methodName"/> is pending on this behaviour.</summary>
    public bool IsCallPending(string methodName) => Host.DelayedCalls.IsPending(this, methodName);

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f) => Host.Destroy(target, delay);
}

/// <summary>What the host needs to know about a behaviour type, worked out once per type.</summary>
internal sealed class BehaviourType
{
    static readonly Dictionary<Type, BehaviourType> Cache = [];

    public readonly int Order;
    public readonly bool HasUpdate;
    public readonly bool HasFixedStep;

    BehaviourType(Type type)
    {
        Order = type.GetCustomAttribute<RunOrderAttribute>()?.Order ?? 0;
        HasUpdate = Overrides(type, "Update");
        HasFixedStep = Overrides(type, "FixedStep");
        MethodCache.Describe(type);
    }

    public static BehaviourType Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var kind))
                Cache[type] = kind = new BehaviourType(type);
            return kind;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
