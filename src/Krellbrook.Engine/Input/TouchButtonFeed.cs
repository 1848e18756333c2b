namespace Krellbrook.Engine.Input;

/// <summary>What an on-screen button feeds while held.</summary>
public enum TouchButtonFeed
{
    /// <summary>Its value on its axis (steering left or right, the pedals).</summary>
    Axis,

    /// <summary>The brake key.</summary>
    Brake,
}
