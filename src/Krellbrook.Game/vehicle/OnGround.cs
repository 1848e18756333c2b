using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// Raises dust under the car: while a ray straight down from this object finds the ground (layer 10) within
/// <see cref="GroundReach"/> and the car moves, the dust child (child 0) is shown and emits
/// <see cref="JeeepBehavior.HitForce"/> particles per second; over anything else, with the ground farther
/// down or nothing below (the wheel has left the ground), or with the car still, the dust child is hidden.
/// </summary>
public sealed class OnGround : Behaviour
{
    /// <summary>How far below this object the ground may lie for its wheel to count as on it, in metres.</summary>
    public const float GroundReach = 1.2f;

    /// <summary>The last ray that met anything met the ground.</summary>
    [NotStored] public bool isGrounded;

    ParticleEmitter? Ps;
    PhysicsSystem? _physics;

    protected override void Start()
    {
        isGrounded = false;
        Ps = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<ParticleEmitter>() : null;
        _physics = Host.GetSystem<PhysicsSystem>();
    }

    protected override void Update()
    {
        if (_physics is null)
            return;
        if (_physics.RayCast(Transform.Position, Transform.LocalDown, out var hit))
        {
            isGrounded = hit.Object.Layer == Layers.Ground;
            // Ground far below is a wheel in the air: no dust until it touches down.
            if (!isGrounded || hit.Distance > GroundReach)
            {
                ShowDust(false);
                return;
            }
        }
        else
        {
            // Nothing below at all (off an edge) is in the air too, whatever the last ray met.
            ShowDust(false);
            return;
        }

        var speed = JeeepBehavior.HitForce;
        if (speed > 0f)
        {
            ShowDust(true);
            if (Ps.IsAlive())
                Ps.EmissionRate = speed;
        }
        else
        {
            ShowDust(false);
        }
    }

    void ShowDust(bool shown)
    {
        if (Transform.ChildCount > 0)
            Transform.GetChild(0).Object.SetActive(shown);
    }
}
