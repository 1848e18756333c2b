using Krellbrook.Engine.Physics2D;

namespace Krellbrook.Engine.Tests.Physics2D;

/// <summary>Writes every 2-D contact that begins on its object into a shared list, as "trigger:name" or "hit:name" of its own object.</summary>
public sealed class ContactLog2D : Behaviour, IContactListener2D
{
    public List<string>? Into;

    void IContactListener2D.OnTriggerBegin2D(Collider2D other) => Into?.Add("trigger:" + Object.Name);

    void IContactListener2D.OnCollisionBegin2D(Collider2D other) => Into?.Add("hit:" + Object.Name);
}
