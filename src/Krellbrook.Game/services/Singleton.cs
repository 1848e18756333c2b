using Krellbrook.Engine;

namespace Krellbrook.Game.Services;

/// <summary>
/// Base of a scene component that others reach through one class-wide handle: <see cref="GetInstance"/>
/// binds the live component of type <typeparamref name="T"/> on first use and removes a second one.
/// </summary>
/// <typeparam name="T">The component type that derives from this class.</typeparam>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    // One per T. Only GetInstance writes it; the component never registers itself.
    static T? instance;

    /// <summary>Only constructs the base component.</summary>
    protected Singleton()
    {
    }

    /// <summary>
    /// The bound component, or null when none is bound and none of type <typeparamref name="T"/> is loaded
    /// in <paramref name="host"/>. Call it from a component with its own host: <c>AdvertManager.GetInstance(Host)</c>.
    /// </summary>
    /// <remarks>
    /// Empty, destroyed, or bound in another host: search <paramref name="host"/> and bind what it finds.
    /// Otherwise search again, and when the search finds another component of the type, destroy that
    /// component (not its object) at the end of the frame. Main thread only; once per request, not per frame.
    /// </remarks>
    public static T? GetInstance(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!instance.IsAlive() || instance.Host != host)
        {
            instance = host.FindFirst<T>();
        }
        else if (host.FindFirst<T>() != instance)
        {
            var duplicate = host.FindFirst<T>();
            if (duplicate is not null && duplicate != instance)
                host.Destroy(duplicate);
        }
        return instance;
    }

    /// <summary>Forgets the binding, as at process start.</summary>
    internal static void ResetInstance() => instance = null;
}
