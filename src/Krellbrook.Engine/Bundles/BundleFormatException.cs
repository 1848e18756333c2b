namespace Krellbrook.Engine.Bundles;

/// <summary>A bundle that fails a check: its message says which and why.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
