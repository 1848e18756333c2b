using System.Diagnostics.CodeAnalysis;

namespace Krellbrook.Engine;

/// <summary>The one liveness test of the engine: a handle is live when it is set and not destroyed.</summary>
public static class Live
{
    /// <summary>True when <paramref name="obj"/> is set and its object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
