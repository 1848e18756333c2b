/*
 * Tallies the contact calls that repeat while objects touch, in plain fields with no strings or
 * lists, so listening adds no allocations of its own.
 */
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>Counts contact calls without allocating, for allocation tests.</summary>
public sealed class ContactCounter : Behaviour, IContactListener
{
    public int Collisions;
    public int Triggers;
    public float LastSpeed;

    public void OnCollisionContinue(CollisionContact contact)
    {
        Collisions++;
        LastSpeed = contact.RelativeSpeed;
    }

    public void OnTriggerContinue(Collider other) => Triggers++;
}
