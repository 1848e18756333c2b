namespace Krellbrook.Engine.Physics;

/// <summary>
/// Receives the contacts of the colliders on its object and, when its object carries a
/// <see cref="PhysicsBody"/>, of every collider of that body. Calls come on the main thread after each
/// physics step, to switched-on behaviours only. Implement the calls you need; the rest do nothing.
/// </summary>
/// <remarks>
/// Begin comes in the first step two colliders touch (or overlap, for a trigger), continue in every
/// later step they still do, end in the first step they no longer do. A collider that is switched off,
/// destroyed or taken out with its object ends its contacts at the next physics step.
/// </remarks>
public interface IContactListener
{
    void OnCollisionBegin(CollisionContact contact) { }

    void OnCollisionContinue(CollisionContact contact) { }

    void OnCollisionEnd(CollisionContact contact) { }

    /// <summary>A trigger and another collider began to overlap; <paramref name="other"/> is the collider that is not this side's.</summary>
    void OnTriggerBegin(Collider other) { }

    void OnTriggerContinue(Collider other) { }

    void OnTriggerEnd(Collider other) { }
}
