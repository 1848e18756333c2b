namespace Krellbrook.Content.Levels;

/// <summary>The look of a mode's obstacles; every kind is a solid tagged "Hit" about 1.4 m across.</summary>
public enum ObstacleKind
{
    HayBale,
    Barrel,
    IceBlock,
    LogPile,
    Boulder,
    LavaRock,
}
