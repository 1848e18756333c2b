namespace Krellbrook.Engine.Tests.Support;

/// <summary>A probe whose steps run before ordinary behaviours'.</summary>
[RunOrder(-100)]
public sealed class EarlyProbe : Probe;
