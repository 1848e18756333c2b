using System.Numerics;

namespace Krellbrook.Content.Cars;

/// <summary>The shape and tuning of one car, from which its template is built.</summary>
public sealed record CarSpec
{
    public required int Index { get; init; }
    public required string Name { get; init; }
    public required CarStyle Style { get; init; }

    /// <summary>Body mass in kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Motor torque per wheel at full throttle, in newton-metres.</summary>
    public required float EnginePower { get; init; }

    /// <summary>Top speed in metres per second.</summary>
    public required float MaxSpeed { get; init; }
    public required float SteeringAngle { get; init; }
    public required float BrakingTorque { get; init; }

    /// <summary>Centre of mass in the car's own space.</summary>
    public required Vector3 CentreOfMass { get; init; }

    /// <summary>Width, height and length of the chassis (the collision box).</summary>
    public required Vector3 Chassis { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }

    /// <summary>Distance between the front and rear axles, and between the left and right wheels.</summary>
    public required float Wheelbase { get; init; }
    public required float Track { get; init; }
    public float SuspensionTravel { get; init; } = 0.3f;
    public float Grip { get; init; } = 1f;
}
