using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Support;

/// <summary>
/// Tests that touch the game's class-wide state, which is one per process: they run one at a time and
/// never beside other tests. Every such test class carries <c>[Collection(GameStateCollection.Name)]</c>
/// and builds its host with <see cref="HeadlessHost"/>, which resets that state.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game class-wide state";
}
