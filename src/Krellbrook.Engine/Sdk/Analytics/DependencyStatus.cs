namespace Krellbrook.Engine.Sdk.Analytics;

/// <summary>The outcome of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the SDK needs is there; it may be used.</summary>
    Available,

    /// <summary>A component the SDK needs is missing.</summary>
    UnavailableMissing,

    /// <summary>A component the SDK needs is being updated.</summary>
    UnavailableUpdating,

    /// <summary>A component the SDK needs is switched off.</summary>
    UnavailableDisabled,

    /// <summary>Unavailable for another reason.</summary>
    UnavailableOther,
}
