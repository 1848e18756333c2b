namespace Krellbrook.Engine.Physics2D;

/// <summary>A round 2-D collider; the radius grows with the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    /// <summary>The radius in the world: grown by the larger of the object's x and y scale.</summary>
    internal float ScaledRadius
    {
        get
        {
            var scale = Transform.LossyScale;
            return MathF.Max(0.001f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        }
    }

    internal override IReadOnlyList<System.Numerics.Vector2>? Outline() => null;
}
