using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Support;

/// <summary>
/// Tests that build the game's scenes run its components, whose class-wide state is one per process:
/// they run one at a time. Each builds its host with <see cref="HeadlessHost"/>, which resets that state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentCollection
{
    public const string Name = "Game content";
}
