namespace Krellbrook.Server.Tests.Support;

/// <summary>Download tests run the game's components, whose class-wide state is one per process: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerCollection
{
    public const string Name = "Game downloads";
}
