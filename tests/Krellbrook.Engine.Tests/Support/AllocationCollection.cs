namespace Krellbrook.Engine.Tests.Support;

/// <summary>Allocation measurements run alone, so no other test's collections land inside their window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measurements";
}
