namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>The error value of a failed-to-load event.</summary>
/// <param name="Code">What went wrong.</param>
/// <param name="Message">A sentence for the log.</param>
public readonly record struct AdError(AdErrorCode Code, string Message);
