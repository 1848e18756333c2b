namespace Krellbrook.Engine.Sdk.Analytics;

/// <summary>
/// The analytics SDK as the host offers it: an engine system that game code finds with
/// <c>host.GetSystem&lt;IAnalytics&gt;()</c>.
/// </summary>
public interface IAnalytics : IEngineSystem
{
    /// <summary>
    /// Starts the check (and fix) of the SDK's dependencies and returns at once; <paramref name="completed"/>
    /// is later called with the outcome on a worker thread, never on the caller's.
    /// </summary>
    void CheckAndFixDependencies(Action<DependencyStatus> completed);

    /// <summary>Switches the collection of events on or off; while it is off, events are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records one event by name, without parameters. Returns at once.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is null, empty or holds control characters.</exception>
    void LogEvent(string name);
}
