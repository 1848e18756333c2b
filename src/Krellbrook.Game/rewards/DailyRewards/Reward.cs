using Krellbrook.Engine.Rendering;

namespace Thornvale;

/// <summary>One entry of a reward list: an amount of a unit (or a car by its display name) and its picture.</summary>
public sealed class Reward
{
    /// <summary>The unit, or the name of what the reward gives.</summary>
    public string unit = "";

    /// <summary>The amount; 0 or less means the reward has none and only <see cref="unit"/> is shown.</summary>
    public int reward;

    /// <summary>The picture shown for the reward.</summary>
    public SpriteAsset? sprite;

    public override string ToString() => reward > 0 ? $"{reward} {unit}" : unit;
}
