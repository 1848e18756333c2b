using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A height-field ground as one entry of the broad phase, in place of a proxy for each of its triangles. The
/// world's broad-phase filter hands it every shape whose box meets the ground's box; it tests only the
/// triangles under that shape's box, each as the library would test a triangle of a mesh (narrow phase,
/// ghost-edge correction, contact manifold), and registers the contacts on the ground's static body.
/// </summary>
/// <remarks>
/// Triangle t of the field (two per cell, row by row, the cell's (c, r)–(c + 1, r + 1) diagonal first) has
/// the contact id <see cref="FirstId"/> + t. The ground is always the first body of its contacts.
/// </remarks>
internal sealed class GroundProxy : IDynamicTreeProxy
{
    // The library's defaults for telling a contact on a triangle's edge from one on its face.
    const float EdgeThreshold = 0.01f;
    const float CosAngle = 0.999f;
    const float ProjectionThreshold = 0.5f;

    // Wider than any of its triangles' boxes, so the broad phase never misses a pair.
    const float BoxMargin = 0.05f;

    // A cell this far clear of a shape's box (in metres, upright in the ground's frame) is not tested.
    const float CellClearance = 0.05f;

    readonly HeightField _field;
    readonly Vector3 _centre;
    readonly Vector3 _scale;

    public GroundProxy(ColliderHeightField owner, HeightField field, Vector3 centre, Vector3 scale, RigidBody body)
    {
        Owner = owner;
        _field = field;
        _centre = centre;
        _scale = scale;
        Body = body;
        FirstId = World.RequestId(field.TriangleCount).min;
        UpdateBox();
    }

    /// <summary>The collider the ground belongs to.</summary>
    public ColliderHeightField Owner { get; }

    /// <summary>The static body that carries the ground's pose and its contacts.</summary>
    public RigidBody Body { get; }

    /// <summary>The contact id of triangle 0.</summary>
    public ulong FirstId { get; }

    public int NodePtr { get; set; }

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Boxes the whole field at the body's pose; call after the body moved, then update the tree.</summary>
    public void UpdateBox()
    {
        var f = _field;
        var low = (_centre + f.Origin + new Vector3(0f, f.MinHeight, 0f)) * _scale;
        var high = (_centre + f.Origin + new Vector3(f.Width, f.MaxHeight, f.Depth)) * _scale;
        var orientation = Body.Orientation;
        var box = JBoundingBox.SmallBox;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new JVector((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
            JBoundingBox.AddPointInPlace(ref box, JVector.Transform(local, orientation));
        }
        var margin = new JVector(BoxMargin);
        var position = Body.Position;
        box.Min += position - margin;
        box.Max += position + margin;
        WorldBoundingBox = box;
    }

    /// <summary>Triangle <paramref name="kind"/> (0 or 1) of cell (<paramref name="column"/>, <paramref name="row"/>) in the body's frame.</summary>
    public GroundTriangle Triangle(int column, int row, int kind)
    {
        var v00 = Vertex(column, row);
        var v11 = Vertex(column + 1, row + 1);
        // Counter-clockwise seen from above, so the front faces point up.
        return kind == 0
            ? new GroundTriangle(v00, v11, Vertex(column + 1, row))
            : new GroundTriangle(v00, Vertex(column, row + 1), v11);
    }

    JVector Vertex(int column, int row) => ((_centre + _field.PointAt(column, row)) * _scale).ToJitter();

    /// <summary>Registers the contacts of the ground with a solid shape of a moving body.</summary>
    public void Collide(World world, RigidBodyShape shape)
    {
        var other = shape.RigidBody;
        if ((!Body.IsActive && !other.IsActive) || other.MotionType != MotionType.Dynamic)
            return;
        Meet(world, shape);
    }

    /// <summary>True when <paramref name="shape"/> overlaps any triangle of the ground (for a trigger).</summary>
    public bool Overlaps(RigidBodyShape shape) => Meet(null, shape);

    // Each triangle whose box meets the shape's, in the order of the field. With a world, the contacts of
    // each are registered in it; without one, the first overlap ends the search.
    bool Meet(World? world, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        if (!CellsUnder(box, out var c0, out var c1, out var r0, out var r1, out var lowest, out var highest))
            return false;
        var other = shape.RigidBody;
        var orientation = Body.Orientation;
        var position = Body.Position;
        var otherOrientation = other.Orientation;
        var otherPosition = other.Position;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                // A cell wholly below (or above) the box cannot touch the shape inside it.
                if (!CellMeets(c, r, lowest, highest))
                    continue;
                for (var kind = 0; kind < 2; kind++)
                {
                    var triangle = Triangle(c, r, kind);
                    if (JBoundingBox.Disjoint(triangle.WorldBox(orientation, position), box))
                        continue;
                    if (world is null)
                    {
                        if (NarrowPhase.Overlap(triangle, shape, orientation, otherOrientation, position, otherPosition))
                            return true;
                        continue;
                    }
                    if (!NarrowPhase.MprEpa(triangle, shape, orientation, otherOrientation, position, otherPosition,
                            out var pointA, out var pointB, out var normal, out var penetration))
                        continue;
                    if (!KeepEdgeContact(c, r, kind, triangle, shape, orientation, otherOrientation, position, otherPosition,
                            ref pointA, ref pointB, ref normal, ref penetration))
                        continue;
                    var id = FirstId + (ulong)TriangleIndex(c, r, kind);
                    if (world.EnableAuxiliaryContactPoints)
                    {
                        CollisionManifold manifold = default;
                        manifold.BuildManifold(triangle, shape, orientation, otherOrientation, position, otherPosition, pointA, pointB, normal);
                        world.RegisterContact(id, shape.ShapeId, Body, other, normal, ref manifold);
                    }
                    else
                    {
                        world.RegisterContact(id, shape.ShapeId, Body, other, pointA, pointB, normal);
                    }
                }
            }
        return false;
    }

    bool CellMeets(int column, int row, float lowest, float highest)
    {
        var f = _field;
        var a = f.RawHeight(column, row);
        var b = f.RawHeight(column + 1, row);
        var c = f.RawHeight(column, row + 1);
        var d = f.RawHeight(column + 1, row + 1);
        return MathF.Max(MathF.Max(a, b), MathF.Max(c, d)) >= lowest && MathF.Min(MathF.Min(a, b), MathF.Min(c, d)) <= highest;
    }

    public int TriangleIndex(int column, int row, int kind) => 2 * (row * (_field.Columns - 1) + column) + kind;

    /// <summary>
    /// The cells (with one to spare all round) under a world-space box, and the span of stored heights the box
    /// covers (a little wider); false when no cell is under it.
    /// </summary>
    bool CellsUnder(in JBoundingBox box, out int c0, out int c1, out int r0, out int r1, out float lowest, out float highest)
    {
        var inverse = JQuaternion.Conjugate(Body.Orientation);
        var position = Body.Position;
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var world = new JVector((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var local = JVector.Transform(world - position, inverse).ToNumerics() / _scale - _centre - _field.Origin;
            low = Vector3.Min(low, local);
            high = Vector3.Max(high, local);
        }
        // In the field's stored heights, with room to spare.
        var spare = CellClearance / _scale.Y;
        lowest = low.Y - spare;
        highest = high.Y + spare;
        var cell = _field.CellSize;
        var lastColumn = _field.Columns - 2;
        var lastRow = _field.Rows - 2;
        c0 = Math.Max(0, Cell(low.X / cell) - 1);
        r0 = Math.Max(0, Cell(low.Z / cell) - 1);
        c1 = Math.Min(lastColumn, Cell(high.X / cell) + 1);
        r1 = Math.Min(lastRow, Cell(high.Z / cell) + 1);
        return c0 <= c1 && r0 <= r1;
    }

    // Far outside the field (or not a number) clamps to a cell index past either end.
    static int Cell(float u) => u >= 1e6f ? 1_000_000 : u <= -1e6f || float.IsNaN(u) ? -1_000_000 : (int)MathF.Floor(u);

    /// <summary>An edge of a ground triangle, by its corners.</summary>
    public enum TriangleEdge
    {
        AB,
        AC,
        BC,
    }

    enum EdgeContact
    {
        Keep,
        Discard,
        Edge,
    }

    /// <summary>
    /// Removes ghost contacts: a contact on an edge shared with a neighbour gets a normal the two faces allow,
    /// as the library's triangle-edge filter does for a mesh. False drops the contact.
    /// </summary>
    bool KeepEdgeContact(int column, int row, int kind, in GroundTriangle triangle, RigidBodyShape shape,
        in JQuaternion orientation, in JQuaternion otherOrientation, in JVector position, in JVector otherPosition,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        switch (Evaluate(column, row, kind, triangle, orientation, position, pointA, normal, out var faceNormal, out var neighbourNormal))
        {
            case EdgeContact.Discard:
                return false;
            case EdgeContact.Keep:
                return true;
        }
        var speculative = penetration < 0f;
        if (!speculative)
        {
            // Once more with the exact depth, and judged again.
            if (!NarrowPhase.MprEpa(triangle, shape, orientation, otherOrientation, position, otherPosition,
                    out pointA, out pointB, out normal, out penetration, 0f))
                return false;
            switch (Evaluate(column, row, kind, triangle, orientation, position, pointA, normal, out faceNormal, out neighbourNormal))
            {
                case EdgeContact.Discard:
                    return false;
                case EdgeContact.Keep:
                    return true;
            }
        }
        var middle = 0.5f * (pointA + pointB);
        if (JVector.Dot(faceNormal, neighbourNormal) > CosAngle)
        {
            SnapToFace(ref normal, faceNormal, neighbourNormal, speculative, middle, ref pointA, ref pointB, ref penetration);
            return true;
        }
        var edge = neighbourNormal % faceNormal;
        var edgeLengthSquared = edge.LengthSquared();
        var across = normal - edge * normal / edgeLengthSquared * edge;
        if (across.LengthSquared() < ProjectionThreshold * ProjectionThreshold)
            return false;
        var towardsNeighbour = across % neighbourNormal * edge;
        var towardsFace = across % faceNormal * edge;
        if (!(towardsNeighbour <= 0f) || !(towardsFace >= 0f))
            SnapToFace(ref normal, faceNormal, neighbourNormal, speculative, middle, ref pointA, ref pointB, ref penetration);
        return true;
    }

    static void SnapToFace(ref JVector normal, in JVector faceNormal, in JVector neighbourNormal, bool speculative, in JVector middle,
        ref JVector pointA, ref JVector pointB, ref float penetration)
    {
        if (!speculative)
        {
            penetration = 0f;
            pointA = pointB = middle;
        }
        normal = JVector.Dot(normal, neighbourNormal) > JVector.Dot(normal, faceNormal) ? neighbourNormal : faceNormal;
    }

    EdgeContact Evaluate(int column, int row, int kind, in GroundTriangle triangle, in JQuaternion orientation, in JVector position,
        in JVector contactPoint, in JVector normal, out JVector faceNormal, out JVector neighbourNormal)
    {
        faceNormal = JVector.Transform(triangle.Normal, orientation);
        neighbourNormal = default;
        if (JVector.Dot(normal, faceNormal) < -CosAngle)
            return EdgeContact.Discard;
        var a = JVector.Transform(triangle.A, orientation) + position;
        var b = JVector.Transform(triangle.B, orientation) + position;
        var c = JVector.Transform(triangle.C, orientation) + position;
        var point = contactPoint;
        var plane = (b - a) % (c - a);
        JVector.NormalizeInPlace(ref plane);
        point -= JVector.Dot(point - a, plane) * plane;
        var toAb = DistanceSquaredToLine(point, a, b);
        var toAc = DistanceSquaredToLine(point, a, c);
        var toBc = DistanceSquaredToLine(point, b, c);
        if (MathF.Min(MathF.Min(toAb, toAc), toBc) > EdgeThreshold * EdgeThreshold)
            return EdgeContact.Keep;
        var edge = toAb < toAc && toAb < toBc ? TriangleEdge.AB : toAc < toBc ? TriangleEdge.AC : TriangleEdge.BC;
        if (!TryNeighbour(column, row, kind, edge, out var nc, out var nr, out var nk))
            return EdgeContact.Keep;
        neighbourNormal = JVector.Transform(Triangle(nc, nr, nk).Normal, orientation);
        return EdgeContact.Edge;
    }

    /// <summary>
    /// The triangle across <paramref name="edge"/> of triangle <paramref name="kind"/> of cell (<paramref name="column"/>,
    /// <paramref name="row"/>); false at the rim. Kind 0 is (c, r), (c + 1, r + 1), (c + 1, r): AB is the diagonal,
    /// AC the edge shared with the cell before it in z, BC the one shared with the next cell in x. Kind 1 is
    /// (c, r), (c, r + 1), (c + 1, r + 1): AB is shared with the cell before it in x, AC is the diagonal, BC is
    /// shared with the next cell in z.
    /// </summary>
    public bool TryNeighbour(int column, int row, int kind, TriangleEdge edge, out int neighbourColumn, out int neighbourRow, out int neighbourKind)
    {
        (neighbourColumn, neighbourRow, neighbourKind) = (edge, kind) switch
        {
            (TriangleEdge.AB, 0) => (column, row, 1),
            (TriangleEdge.AB, _) => (column - 1, row, 0),
            (TriangleEdge.AC, 0) => (column, row - 1, 1),
            (TriangleEdge.AC, _) => (column, row, 0),
            (_, 0) => (column + 1, row, 1),
            _ => (column, row + 1, 0),
        };
        return neighbourColumn >= 0 && neighbourRow >= 0 && neighbourColumn <= _field.Columns - 2 && neighbourRow <= _field.Rows - 2;
    }

    static float DistanceSquaredToLine(in JVector point, in JVector from, in JVector to)
    {
        var along = to - from;
        var offset = point - from;
        return (offset - JVector.Dot(offset, along) * along * (1f / along.LengthSquared())).LengthSquared();
    }
}
