/*
 * Turns each contact callback into a line of text, in order of arrival, so tests can assert on
 * both sequence and number. Begin and continue also store the contact itself, while an end leaves
 * only text, so positions in the two lists need not match.
 */
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>Writes every contact call it gets as "kind other-name", and keeps the collision contacts.</summary>
public sealed class ContactRecorder : Behaviour, IContactListener
{
    public readonly List<string> Calls = [];
    public readonly List<CollisionContact> Collisions = [];
    public bool Throw;

    public int Count(string call) => Calls.Count(c => c == call);

    void Record(string kind, Collider other)
    {
        // Written before the throw, so a listener set to fail still keeps a record of the call.
        Calls.Add($"{kind} {other.Object.Name}");
        if (Throw)
            throw new InvalidOperationException("listener failure");
    }

    public void OnCollisionBegin(CollisionContact contact)
    {
        Collisions.Add(contact);
        Record("begin", contact.Other);
    }

    public void OnCollisionContinue(CollisionContact contact)
    {
        Collisions.Add(contact);
        Record("continue", contact.Other);
    }

    public void OnCollisionEnd(CollisionContact contact) => Record("end", contact.Other);

    public void OnTriggerBegin(Collider other) => Record("trigger-begin", other);

    public void OnTriggerContinue(Collider other) => Record("trigger-continue", other);

    public void OnTriggerEnd(Collider other) => Record("trigger-end", other);
}
