using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// Raises dust under the car: while a ray straight down from this object finds the ground (layer 10) and
/// the car moves, the dust child (child 0) is shown and emits <see cref="JeeepBehavior.HitForce"/>
/// particles per second; over anything else, or with the car still, the dust child is hidden.
/// </summary>
public sealed class OnGround : Behaviour
{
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
            if (!isGrounded)
            {
                ShowDust(false);
                return;
            }
        }
        else if (!isGrounded)
        {
            ShowDust(false);
            return;
        }

        // Nothing below after ground (a jump off an edge) keeps the dust going.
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
