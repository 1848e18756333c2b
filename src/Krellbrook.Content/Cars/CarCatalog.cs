using System.Numerics;
using Krellbrook.Game.Services;

namespace Krellbrook.Content.Cars;

/// <summary>
/// The nine cars in the garage's order, cheapest first. Power, top speed, grip and brakes rise with the
/// price; heavier cars ride on stiffer springs so that every car sits the same way on its wheels. The two
/// cars that the daily rewards give carry the names by which the rewards know them.
/// </summary>
public static class CarCatalog
{
    public const int Count = CarList.Count;

    static readonly (CarStyle Style, Vector3 Chassis, float Radius, float Width, float Wheelbase, float Track)[] Bodies =
    [
        (CarStyle.Jeep, new(1.7f, 0.7f, 3.6f), 0.38f, 0.28f, 2.3f, 1.55f),
        (CarStyle.Pickup, new(1.8f, 0.75f, 4.4f), 0.4f, 0.3f, 2.9f, 1.6f),
        (CarStyle.Buggy, new(1.7f, 0.5f, 3.5f), 0.4f, 0.34f, 2.4f, 1.7f),
        (CarStyle.Wagon, new(1.85f, 0.8f, 4.2f), 0.41f, 0.3f, 2.75f, 1.62f),
        (CarStyle.Pickup, new(1.9f, 0.8f, 4.8f), 0.42f, 0.32f, 3.1f, 1.68f),
        (CarStyle.Jeep, new(1.8f, 0.65f, 3.9f), 0.4f, 0.3f, 2.6f, 1.65f),
        (CarStyle.Wagon, new(1.95f, 0.85f, 4.5f), 0.43f, 0.33f, 2.9f, 1.72f),
        (CarStyle.Buggy, new(1.85f, 0.5f, 3.8f), 0.43f, 0.36f, 2.6f, 1.8f),
        (CarStyle.Monster, new(2f, 0.9f, 4.4f), 0.52f, 0.42f, 2.9f, 1.85f),
    ];

    /// <summary>
    /// Has to stay below Bodies, because static initialisers run in textual order and Build would
    /// otherwise read a null array.
    /// </summary>
    public static IReadOnlyList<CarSpec> All { get; } = Build();

    static CarSpec[] Build()
    {
        var cars = new CarSpec[Count];
        for (var i = 0; i < Count; i++)
        {
            var (style, chassis, radius, width, wheelbase, track) = Bodies[i];
            cars[i] = new CarSpec
            {
                Index = i,
                Name = CarList.Names[i],
                Style = style,
                Mass = 1200f + 110f * i,
                EnginePower = 1400f + 150f * i,
                MaxSpeed = 10f + i,
                SteeringAngle = 28f + 0.5f * i,
                BrakingTorque = 1200f + 150f * i,
                CentreOfMass = new Vector3(0f, 0.05f - 0.025f * i, 0.1f),
                Chassis = chassis,
                WheelRadius = radius,
                WheelWidth = width,
                Wheelbase = wheelbase,
                Track = track,
                SuspensionTravel = style == CarStyle.Monster ? 0.38f : 0.3f,
                Grip = 1f + 0.02f * i,
            };
        }
        return cars;
    }
}
