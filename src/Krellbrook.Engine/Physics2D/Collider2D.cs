using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Krellbrook.Engine.Physics2D;

/// <summary>
/// A 2-D collider. It belongs to the nearest <see cref="Body2D"/> on its object or above it; without one it
/// is static where its object stands. Its shape is taken in its object's local x-y plane (scale included)
/// when it joins the 2-D world, at the first step after it is switched on.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Overlaps are reported as triggers and nothing is pushed.</summary>
    public bool IsTrigger;

    /// <summary>Shift of the shape within its object's local plane.</summary>
    public Vector2 Offset;

    internal Fixture? Fixture;

    /// <summary>A trigger's shape while it takes part, tested by the 2-D system itself rather than by the library.</summary>
    internal Physics2DSystem.TriggerShape? Trigger;

    /// <summary>True while the collider takes part in the 2-D world and so meets others; it joins at the first step after it is switched on.</summary>
    public bool InWorld => Fixture is not null || Trigger is not null;

    /// <summary>The shape's origin (its object's place plus <see cref="Offset"/>) in the world's x-y plane.</summary>
    public Vector2 Origin
    {
        get
        {
            var at = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(at.X, at.Y);
        }
    }

    /// <summary>
    /// Whether <paramref name="point"/> (world x and y) lies inside the shape as its object stands now, taken
    /// as the 2-D world takes it; the collider need not be in the world (its object may be hidden).
    /// </summary>
    public bool OverlapPoint(Vector2 point)
    {
        var outline = Outline();
        if (outline is null)
            return Vector2.DistanceSquared(point, Origin) <= MathF.Pow(((CircleCollider2D)this).ScaledRadius, 2f);
        // Crossings of a ray towards +x: an odd count is inside, whatever the winding.
        var inside = false;
        var previous = InPlane(outline[^1]);
        foreach (var local in outline)
        {
            var current = InPlane(local);
            if (current.Y > point.Y != previous.Y > point.Y
                && point.X < previous.X + (point.Y - previous.Y) * (current.X - previous.X) / (current.Y - previous.Y))
                inside = !inside;
            previous = current;
        }
        return inside;
    }

    Vector2 InPlane(Vector2 local)
    {
        var world = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The shape's outline points in the object's local plane, or null for a circle (see <see cref="CircleCollider2D"/>).</summary>
    internal abstract IReadOnlyList<Vector2>? Outline();

    protected override void OnSwitchedOn() => Host.GetSystem<Physics2DSystem>()?.Changed(this);

    protected override void OnSwitchedOff() => Host.GetSystem<Physics2DSystem>()?.Changed(this);
}
