using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// A turning platform: once the car (a collider tagged "car") enters its trigger, it turns at 10 degrees
/// a second towards the rotation (-90, 0, <see cref="TurningAngle"/>) and stops where its Euler y angle
/// passes <see cref="TurningAngle"/>. The "Player" object rides along as its child from the platform's
/// start until the turn is complete.
/// </summary>
/// <remarks>The platform's own object carries the <see cref="ColliderBox"/> trigger, switched off by the first contact.</remarks>
public sealed class CicleRotate : Behaviour, IContactListener
{
    /// <summary>Turning speed in degrees per second of game time.</summary>
    [NotStored] public int rotateSpeed = 10;

    /// <summary>The car has entered; the platform is turning.</summary>
    [NotStored] public bool trigerenter;

    /// <summary>The turn has reached <see cref="TurningAngle"/>; the "Player" object is released in the same frame.</summary>
    [NotStored] public bool rotation_complete;

    /// <summary>Stop once the Euler y angle is at or above <see cref="TurningAngle"/>.</summary>
    public bool left;

    /// <summary>Stop once the Euler y angle is at or below <see cref="TurningAngle"/>.</summary>
    public bool right;

    /// <summary>The turn's goal (as the z angle) and its stop threshold (on the y angle), degrees.</summary>
    public float TurningAngle;

    /// <summary>The platform's rotation at the start of the frame's turning step.</summary>
    [NotStored] public Quaternion currentRotation = Quaternion.Identity;

    protected override void Start()
    {
        trigerenter = false;
        rotation_complete = false;
        Host.FindWithTag("Player")?.Transform.SetParent(Transform, keepWorldPose: true);
    }

    void IContactListener.OnTriggerBegin(Collider other)
    {
        if (!other.Object.CompareTag("car"))
            return;
        if (GetComponent<ColliderBox>() is { } trigger)
            trigger.Enabled = false;
        trigerenter = true;
    }

    protected override void Update()
    {
        if (trigerenter)
        {
            currentRotation = Transform.Rotation;
            var goal = Rotation.FromEuler(-90f, 0f, TurningAngle);
            var step = rotateSpeed * Time.DeltaTime;
            // Both flags make the same step from the same start; two flags do not turn it faster.
            if (left)
                Transform.Rotation = Rotation.RotateTowards(currentRotation, goal, step);
            if (right)
                Transform.Rotation = Rotation.RotateTowards(currentRotation, goal, step);
        }

        var y = Transform.EulerAngles.Y;
        if (left && y >= TurningAngle && trigerenter)
            Complete();
        if (right && y <= TurningAngle && trigerenter)
            Complete();

        if (rotation_complete)
        {
            rotation_complete = false;
            Host.FindWithTag("Player")?.Transform.SetParent(null, keepWorldPose: true);
        }
    }

    void Complete()
    {
        trigerenter = false;
        rotation_complete = true;
    }
}
