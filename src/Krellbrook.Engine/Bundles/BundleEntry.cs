namespace Krellbrook.Engine.Bundles;

/// <summary>One file of a bundle: its name (a content file name, never a path) and its unpacked bytes.</summary>
public sealed record BundleEntry(string Name, byte[] Data);
