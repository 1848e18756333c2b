namespace Krellbrook.Engine.Physics;

/// <summary>A physics shape that knows the collider component it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
