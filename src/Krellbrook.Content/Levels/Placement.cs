using System.Numerics;

namespace Krellbrook.Content.Levels;

/// <summary>Where a thing of a level stands (in the level's own space) and which way it faces (degrees about up).</summary>
public readonly record struct Placement(Vector3 Position, float Yaw);
