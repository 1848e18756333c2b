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

    /// <summary>The shape's outline points in the object's local plane, or null for a circle (see <see cref="CircleCollider2D"/>).</summary>
    internal abstract IReadOnlyList<Vector2>? Outline();

    protected override void OnSwitchedOn() => Host.GetSystem<Physics2DSystem>()?.Changed(this);

    protected override void OnSwitchedOff() => Host.GetSystem<Physics2DSystem>()?.Changed(this);
}
