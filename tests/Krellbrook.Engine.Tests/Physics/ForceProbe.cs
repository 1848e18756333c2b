using System.Numerics;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>Applies a constant force (at a point, when given) in every fixed step, as game code would.</summary>
public sealed class ForceProbe : Behaviour
{
    public PhysicsBody? Body;
    public Vector3 Force;
    public Vector3? At;

    protected override void FixedStep()
    {
        if (At is { } point)
            Body!.ApplyForceAt(Force, point);
        else
            Body!.ApplyForce(Force);
    }
}
