namespace Krellbrook.Engine.Physics2D;

/// <summary>
/// A 2-D body: the colliders on its object and below it (down to another body) move with it. It lies in the
/// world's x-y plane; its pose is its object's world x and y and its turn about z.
/// </summary>
public sealed class Body2D : Component
{
    public Body2DKind Kind = Body2DKind.Kinematic;
}
