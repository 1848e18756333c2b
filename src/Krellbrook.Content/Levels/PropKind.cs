namespace Krellbrook.Content.Levels;

/// <summary>The scenery a mode dresses its open ground with.</summary>
public enum PropKind
{
    Tree,
    Cactus,
    Pine,
    DeadTree,
    RockPillar,
    SmokeVent,
}
