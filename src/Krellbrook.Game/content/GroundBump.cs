namespace Krellbrook.Game.Content;

/// <summary>A smooth hump across the road: a ramp when long and high, a bump when short.</summary>
public struct GroundBump
{
    /// <summary>Distance along the road, in metres, where the hump begins.</summary>
    public float At;

    /// <summary>Length of the hump along the road, in metres.</summary>
    public float Length;

    /// <summary>Height of its top above the road, in metres.</summary>
    public float Height;
}
