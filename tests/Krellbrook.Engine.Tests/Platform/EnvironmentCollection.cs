namespace Krellbrook.Engine.Tests.Platform;

/// <summary>Tests that set process-wide environment variables: one at a time, and alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "Environment variables";
}
