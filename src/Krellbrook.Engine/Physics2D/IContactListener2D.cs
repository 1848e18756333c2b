namespace Krellbrook.Engine.Physics2D;

/// <summary>
/// Receives the 2-D contacts that begin on the colliders of its object, and of a body's colliders when its
/// object carries the <see cref="Body2D"/>. Calls come on the main thread after each 2-D step, to switched-on
/// behaviours only.
/// </summary>
public interface IContactListener2D
{
    /// <summary>A trigger on this side and another collider began to overlap (or a collider here began to overlap another side's trigger).</summary>
    void OnTriggerBegin2D(Collider2D other) { }

    /// <summary>Two solid colliders began to touch; <paramref name="other"/> is the one that is not this side's.</summary>
    void OnCollisionBegin2D(Collider2D other) { }
}
