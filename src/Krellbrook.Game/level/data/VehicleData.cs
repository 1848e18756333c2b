using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Level.Data;

/// <summary>The car templates, one per car, indexed by the saved "car" (the garage's order).</summary>
public sealed class VehicleData
{
    public Template[] JeepsPrefabs = [];
}
