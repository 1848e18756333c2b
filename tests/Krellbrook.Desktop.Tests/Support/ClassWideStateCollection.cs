namespace Krellbrook.Desktop.Tests.Support;

/// <summary>
/// Tests that set or reset the game's class-wide state (a game host resets it when it is made and when it
/// goes): they run on their own, after the others, so no other test sees that state change under it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideStateCollection
{
    public const string Name = "class-wide state";
}
