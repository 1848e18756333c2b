using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Level.Data;

/// <summary>The level templates of one mode, indexed by level number - 1.</summary>
public sealed class LevelsObjects
{
    public Template[] LevelsPrefabs = [];
}
