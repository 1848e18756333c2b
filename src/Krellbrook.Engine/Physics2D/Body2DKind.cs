namespace Krellbrook.Engine.Physics2D;

/// <summary>How a 2-D body moves.</summary>
public enum Body2DKind
{
    /// <summary>Never moves.</summary>
    Static,

    /// <summary>Follows its transform, moved by velocity each step so fast turns sweep through what they pass.</summary>
    Kinematic,

    /// <summary>Moved by the physics; its pose is written back to its transform.</summary>
    Dynamic,

    /// <summary>
    /// A dynamic body pinned to its transform: put back on its transform's pose before each step, so it meets
    /// kinematic bodies (which a static body never does) without being pushed away (a wheel's pointer).
    /// </summary>
    Held,
}
