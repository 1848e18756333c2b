using System.Numerics;

namespace Krellbrook.Engine.Physics2D;

/// <summary>A rectangular 2-D collider centred on its object (plus <see cref="Collider2D.Offset"/>).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override IReadOnlyList<Vector2>? Outline()
    {
        var half = Size / 2f;
        return [Offset - half, Offset + new Vector2(half.X, -half.Y), Offset + half, Offset + new Vector2(-half.X, half.Y)];
    }
}
