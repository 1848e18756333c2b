using Krellbrook.Engine;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Game.Rewards.Wheel;

namespace Tavimor;

/// <summary>A peg of the prize wheel: tings when the pointer strikes it.</summary>
public sealed class DotForSound : Behaviour, IContactListener2D
{
    void IContactListener2D.OnCollisionBegin2D(Collider2D other) => FortuneWheel.Instance(Host)?.PlayHitClip();
}
