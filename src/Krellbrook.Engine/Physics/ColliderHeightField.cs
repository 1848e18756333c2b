using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// Static ground made of a <see cref="HeightField"/>'s triangles, solid from above. It never joins a
/// body, even under one. Ray casts test it exactly, shared edges and corners included; shapes of moving
/// bodies meet only the triangles under them.
/// </summary>
public sealed class ColliderHeightField : Collider
{
    [Stored("Field")] HeightField? _field;
    /// <summary>
    /// Scale and field of the last CreateShapes call; RayCast reads these rather than the current
    /// settings, so its answers match the shapes built then.
    /// </summary>
    Vector3 _builtScale = Vector3.One;
    HeightField? _builtField;

    /// <summary>The ground's heights; a collider without one takes no part in the world.</summary>
    public HeightField? Field
    {
        get => _field;
        set
        {
            // A HeightField cannot change once constructed, so new heights mean a new instance and
            // comparing references is enough.
            if (ReferenceEquals(_field, value))
                return;
            _field = value;
            Reshape();
        }
    }

    internal override bool CanJoinBody => false;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis) =>
        throw new NotSupportedException("A height field joins the world through Join.");

    /// <summary>The ground's single broad-phase entry while it is in a world.</summary>
    internal GroundProxy? Proxy { get; private set; }

    /// <summary>Puts the ground into <paramref name="world"/> on its static body, as one broad-phase entry.</summary>
    internal void Join(PhysicsWorld world, RigidBody native, Vector3 scale)
    {
        var field = _field;
        _builtField = field;
        _builtScale = new Vector3(Positive(scale.X, "ground scale"), Positive(scale.Y, "ground scale"), Positive(scale.Z, "ground scale"));
        if (field is null)
        {
            Host.Log.Error($"{this} has no height field; the ground takes no part in the world.");
            return;
        }
        Proxy = new GroundProxy(this, field, Centre, _builtScale, native);
        world.Native.DynamicTree.AddProxy(Proxy, active: false);
    }

    /// <summary>Takes the ground's entry out of <paramref name="world"/>'s broad phase.</summary>
    internal void Leave(PhysicsWorld world)
    {
        if (Proxy is not null && !world.IsDisposed)
            world.Native.DynamicTree.RemoveProxy(Proxy);
        Proxy = null;
    }

    /// <summary>Follows the static body after game code moved the ground.</summary>
    internal void Moved(PhysicsWorld world)
    {
        if (Proxy is null)
            return;
        Proxy.UpdateBox();
        world.Native.DynamicTree.Update(Proxy);
    }

    /// <summary>
    /// The first front face along a ray in world space, against the ground as it was built; the direction
    /// is a unit vector, so the hit parameter is the distance.
    /// </summary>
    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var field = _builtField;
        if (field is null || StaticNative is null)
            return false;
        var rotation = StaticNative.Orientation.ToNumerics();
        var inverse = Quaternion.Conjugate(rotation);
        var position = StaticNative.Position.ToNumerics();
        // Into the field's own units: relative to point (0, 0), before scale. Distances along the ray keep their meaning.
        var o = Vector3.Transform(origin - position, inverse) / _builtScale - Centre - field.Origin;
        // Left unnormalised on purpose: at scale 2 a downward unit ray becomes (0, -0.5, 0), so a
        // 10 unit drop, 5 in field units, still gives t = 10.
        var d = Vector3.Transform(direction, inverse) / _builtScale;
        if (!RayCastField(field, o, d, maxDistance, out distance, out var n))
            return false;
        // Normals divide by the scale where points multiply by it; this keeps them perpendicular
        // to the surface under uneven scale.
        normal = Vector3.Normalize(Vector3.Transform(n / _builtScale, rotation));
        return true;
    }

    static bool RayCastField(HeightField field, Vector3 o, Vector3 d, float tMax, out float tHit, out Vector3 nHit)
    {
        tHit = 0f;
        nHit = default;
        var cell = field.CellSize;
        var t0 = 0f;
        var t1 = tMax;
        // Widens the bounds a little so that rays along the border survive rounding, and so that a
        // flat field, whose lowest and highest heights are equal, still has some thickness.
        const float Margin = 1e-4f;
        if (!Clip(o.X, d.X, -Margin, field.Width + Margin, ref t0, ref t1)
            || !Clip(o.Y, d.Y, field.MinHeight - Margin, field.MaxHeight + Margin, ref t0, ref t1)
            || !Clip(o.Z, d.Z, -Margin, field.Depth + Margin, ref t0, ref t1))
            return false;

        var start = o + d * t0;
        // The margin can put the start just outside the grid, so it is clamped to a real cell; 3
        // columns have cells 0 and 1.
        var c = Math.Clamp((int)MathF.Floor(start.X / cell), 0, field.Columns - 2);
        var r = Math.Clamp((int)MathF.Floor(start.Z / cell), 0, field.Rows - 2);
        var stepC = d.X > 0f ? 1 : -1;
        var stepR = d.Z > 0f ? 1 : -1;
        // Ray parameter at which the next column border is crossed; infinity when the ray never
        // moves along x, so the walk never steps that way.
        var nextX = d.X != 0f ? ((d.X > 0f ? c + 1 : c) * cell - o.X) / d.X : float.PositiveInfinity;
        var nextZ = d.Z != 0f ? ((d.Z > 0f ? r + 1 : r) * cell - o.Z) / d.Z : float.PositiveInfinity;
        var deltaX = d.X != 0f ? cell / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = d.Z != 0f ? cell / MathF.Abs(d.Z) : float.PositiveInfinity;

        // Cells are visited in the order the ray enters them, so the first cell hit ends the
        // search. The count only bounds the loop.
        for (var guard = field.Columns + field.Rows + 2; guard > 0; guard--)
        {
            if (HitCell(field, c, r, o, d, tMax, out tHit, out nHit))
                return true;
            if (nextX < nextZ)
            {
                if (nextX > t1)
                    return false;
                c += stepC;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > t1)
                    return false;
                r += stepR;
                nextZ += deltaZ;
            }
            if (c < 0 || r < 0 || c > field.Columns - 2 || r > field.Rows - 2)
                return false;
        }
        return false;
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between two planes, false when nothing is left. With o
    /// = 10, d = -2 and bounds 0 to 4, the crossings 5 and 3 are swapped to give 3..5.
    /// </summary>
    static bool Clip(float o, float d, float low, float high, ref float t0, ref float t1)
    {
        // A parallel ray never crosses the planes, so it is either inside for its whole length or
        // out; this also avoids dividing by zero.
        if (d == 0f)
            return o >= low && o <= high;
        var a = (low - o) / d;
        var b = (high - o) / d;
        if (a > b)
            (a, b) = (b, a);
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }

    static bool HitCell(HeightField field, int c, int r, Vector3 o, Vector3 d, float tMax, out float t, out Vector3 n)
    {
        // Corners leave out the field's origin, since RayCast has already subtracted it from the
        // ray.
        var cell = field.CellSize;
        var p00 = new Vector3(c * cell, field.RawHeight(c, r), r * cell);
        var p10 = new Vector3((c + 1) * cell, field.RawHeight(c + 1, r), r * cell);
        var p01 = new Vector3(c * cell, field.RawHeight(c, r + 1), (r + 1) * cell);
        var p11 = new Vector3((c + 1) * cell, field.RawHeight(c + 1, r + 1), (r + 1) * cell);
        var hitA = HitTriangle(p00, p11, p10, o, d, tMax, out var tA, out var nA);
        var hitB = HitTriangle(p00, p01, p11, o, d, tMax, out var tB, out var nB);
        if (hitA && (!hitB || tA <= tB))
        {
            t = tA;
            n = nA;
            return true;
        }
        t = tB;
        n = nB;
        return hitB;
    }

    /// <summary>A ray against the front face of a triangle, edges included.</summary>
    internal static bool HitTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, float tMax, out float t, out Vector3 normal)
    {
        normal = Vector3.Cross(b - a, c - a);
        t = 0f;
        var facing = Vector3.Dot(d, normal);
        // Rejects back faces, parallel rays and zero-area triangles; written as a negation so NaN
        // fails too.
        if (!(facing < 0f))
            return false;
        t = Vector3.Dot(a - o, normal) / facing;
        if (!(t >= 0f) || !(t < tMax))
            return false;
        var p = o + d * t;
        // The edge products below grow with the squared normal length, so the slack does as well.
        // It lets a ray on a shared edge hit despite rounding instead of slipping between both
        // triangles.
        var tolerance = -1e-6f * normal.LengthSquared();
        if (Vector3.Dot(Vector3.Cross(b - a, p - a), normal) < tolerance
            || Vector3.Dot(Vector3.Cross(c - b, p - b), normal) < tolerance
            || Vector3.Dot(Vector3.Cross(a - c, p - c), normal) < tolerance)
            return false;
        return true;
    }
}
