namespace Krellbrook.Engine.Physics2D;

/// <summary>A round 2-D collider; the radius grows with the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override IReadOnlyList<System.Numerics.Vector2>? Outline() => null;
}
