using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// One triangle of a height-field ground in the ground body's own frame, for the narrow phase. Its support
/// point and centre are worked out as the library's own triangle shape works them out, vertex by vertex.
/// </summary>
internal readonly struct GroundTriangle(in JVector a, in JVector b, in JVector c) : ISupportMappable
{
    public readonly JVector A = a;
    public readonly JVector B = b;
    public readonly JVector C = c;

    /// <summary>The unit normal of the front face, (B − A) × (C − A) normalised.</summary>
    public JVector Normal => JVector.Normalize((B - A) % (C - A));

    public void SupportMap(in JVector direction, out JVector result)
    {
        var best = JVector.Dot(A, direction);
        var next = JVector.Dot(B, direction);
        result = A;
        if (next > best)
        {
            best = next;
            result = B;
        }
        next = JVector.Dot(C, direction);
        if (next > best)
            result = C;
    }

    public void GetCenter(out JVector point) => point = 1f / 3f * (A + B + C);

    /// <summary>The triangle's box in world space, as the broad phase boxes a triangle: its turned corners, 1 cm wider all round.</summary>
    public JBoundingBox WorldBox(in JQuaternion orientation, in JVector position)
    {
        JVector.Transform(A, orientation, out var a);
        JVector.Transform(B, orientation, out var b);
        JVector.Transform(C, orientation, out var c);
        var box = JBoundingBox.SmallBox;
        JBoundingBox.AddPointInPlace(ref box, a);
        JBoundingBox.AddPointInPlace(ref box, b);
        JBoundingBox.AddPointInPlace(ref box, c);
        var margin = new JVector(0.01f);
        box.Min += position - margin;
        box.Max += position + margin;
        return box;
    }
}
