/*
 * Turns each car specification into a node tree: a drivable template from Car, or a display model
 * from Showroom. Both place everything relative to a pivot at the suspension mounts, deriving the
 * wheel centre, the ground and the chassis centre from the specification, and both use Shell and
 * Tyres for the visible parts. Build collects the drivable cars and the finish effect into one
 * scene file. Car refers to that effect by its template name, so the two have to be stored
 * together under the same constant.
 */
using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Content.Cars;

/// <summary>
/// Builds the car templates. A car's root, tagged "Player", carries its body, engine sound, drive and
/// event flags; its pivot is at the height of the suspension mounts.
/// </summary>
/// <remarks>
/// Only two colliders belong to the car: the chassis box on the child tagged "car" (what rotating
/// platforms look for) and a small trigger under the floor tagged "coin" (what coin pickups look for).
/// The trigger stays below 0.65 m above the ground, under every coin and finish trigger of the levels, so
/// the car's flag component never hears of one level trigger twice.
/// </remarks>
public static class CarBuilder
{
    public const string FileName = "cars";
    public const string FinishEffect = "car-finish-effect";

    /// <summary>Spring rate per kilogram of car, so that every car sinks by <see cref="Sag"/> at rest (the physics defaults scaled by mass).</summary>
    const float SpringPerKg = 16.35f;

    /// <summary>
    /// The key a car is stored under, "car3" for index 3; the index must therefore differ between
    /// cars.
    /// </summary>
    public static string TemplateName(int car) => $"car{car}";

    /// <summary>How far every car sinks into its suspension at rest.</summary>
    const float Sag = 0.15f;

    /// <summary>Height of the car's pivot above flat ground when the car rests on its wheels.</summary>
    public static float RideHeight(CarSpec spec) => spec.SuspensionTravel - Sag + spec.WheelRadius;

    /// <summary>
    /// Adds a template for each car in the catalogue, then the finish effect that their
    /// JeeepBehavior refers to by name.
    /// </summary>
    public static SceneFile Build()
    {
        var file = new SceneFile();
        foreach (var spec in CarCatalog.All)
            file.AddTemplate(TemplateName(spec.Index), Car(spec));
        file.AddTemplate(FinishEffect, FinishEffectRoot());
        return file;
    }

    /// <summary>
    /// Two bursts that end by themselves after 2 and 3 seconds, the sparks 1 m above the root.
    /// Their different seeds are fixed, so a rebuild gives the same values.
    /// </summary>
    static Node FinishEffectRoot()
    {
        var root = new Node("FinishEffect");
        Kit.Particles(root, SharedAssets.Celebration, 40f, looping: false, duration: 2f, seed: 7);
        var sparks = root.Child("Sparks").At(0f, 1f, 0f);
        Kit.Particles(sparks, SharedAssets.Sparkle, 30f, looping: false, duration: 3f, seed: 8);
        return root;
    }

    /// <summary>
    /// Builds the whole drivable car. The drive component is added early but filled in last,
    /// because it needs references to the wheels and lamps made in between.
    /// </summary>
    public static Node Car(CarSpec spec)
    {
        // Heights are measured from the pivot with the car at rest. With a travel of 0.3 and a
        // wheel radius of 0.4, the wheel centre is at -0.15 and the ground at -0.55, which is
        // RideHeight with its sign turned.
        var wheelCentre = -(spec.SuspensionTravel - Sag);
        var ground = wheelCentre - spec.WheelRadius;
        // Height of the chassis underside above the ground: 0.1 above the axle, or 0.35 for a
        // monster. With a radius of 0.4 and a chassis 0.6 high, the underside is at 0.5 and the
        // chassis centre at -0.55 + 0.5 + 0.3 = 0.25.
        var clearance = spec.WheelRadius + (spec.Style == CarStyle.Monster ? 0.35f : 0.1f);
        var chassisCentre = new Vector3(0f, ground + clearance + spec.Chassis.Y / 2f, 0f);

        var car = new Node($"Car{spec.Index} {spec.Name}").Tagged("Player").OnLayer(Layers.Default);
        car.With(nameof(PhysicsBody)).Set(Kit.Mass, spec.Mass).Set(Kit.AngularDrag, 0.1f);
        // The first audio source on the car: the engine, whose pitch the drive follows.
        Kit.Sound(car, SharedAssets.Engine, loop: true, playOnStart: true, volume: 0.6f);
        var drive = car.With(nameof(OffroadCarController));
        car.With(nameof(JeeepBehavior))
            .Set(nameof(JeeepBehavior.Particle_Effect), new TemplateRef(FinishEffect))
            .Set(nameof(JeeepBehavior.ParticleSound), SharedAssets.FinishBurst)
            .Set(nameof(JeeepBehavior.WonCelebration), SharedAssets.Win)
            .Set(nameof(JeeepBehavior.coincollected), SharedAssets.Coin);
        // CarPaint gets the same paint asset that Shell puts on the bodywork, so the two must go
        // on using the same index.
        car.With(nameof(CarPaint)).Set(nameof(CarPaint.Paint), SharedAssets.Paint(spec.Index)).Set(nameof(CarPaint.Colours), SharedAssets.Bodies);

        var body = car.Child("Body").Tagged("car");
        Kit.Box(body, spec.Chassis, chassisCentre);
        // Centred 0.35 above the ground with a radius of 0.3, the sensor spans 0.05 to 0.65,
        // exactly up to the limit given for the class. Raising or enlarging it would break that
        // rule.
        var sensor = car.Child("CoinSensor").Tagged("coin").At(0f, ground + 0.35f, 0f);
        Kit.Sphere(sensor, 0.3f, trigger: true);
        var centre = car.Child("CenterOfMass").At(spec.CentreOfMass);

        Shell(car.Child("Shell"), spec, chassisCentre);

        // One record per corner for the drive, pairing the wheel node with whether it steers; only
        // the front two do.
        var wheels = new List<Rec>();
        var halfTrack = spec.Track / 2f;
        var halfBase = spec.Wheelbase / 2f;
        (string Name, float X, float Z, bool Steers)[] corners =
        [
            ("WheelFrontLeft", -halfTrack, halfBase, true),
            ("WheelFrontRight", halfTrack, halfBase, true),
            ("WheelRearLeft", -halfTrack, -halfBase, false),
            ("WheelRearRight", halfTrack, -halfBase, false),
        ];
        foreach (var (name, x, z, steers) in corners)
        {
            // The wheel node sits at mount height, y = 0; its tyres hang lower, at wheelCentre.
            var wheel = car.Child(name).Tagged("wheels").At(x, 0f, z);
            // Spring and damper scale with mass, so heavy and light cars sit alike. Four springs
            // of 16.35 per kilogram, pressed in by 0.15, push back with 9.81 per kilogram, which
            // is the car's weight under normal gravity. A car of 1000 kg gets a spring of 16350
            // and a damper of a tenth of that, 1635. Changing Sag or SpringPerKg alone would leave
            // the car resting at another height than RideHeight says.
            wheel.With(nameof(RayWheel))
                .Set(Kit.WheelRadius, spec.WheelRadius)
                .Set(Kit.SuspensionTravel, spec.SuspensionTravel)
                .Set(Kit.Spring, MathF.Round(spec.Mass * SpringPerKg))
                .Set(Kit.Damper, MathF.Round(spec.Mass * SpringPerKg * 0.1f))
                .Set(Kit.WheelMass, 20f + 2f * spec.Index)
                .Set(Kit.ForwardGrip, spec.Grip)
                .Set(Kit.SidewaysGrip, spec.Grip);
            Tyres(wheel, spec, wheelCentre, x < 0f, onWheel: true);
            wheels.Add(new Rec().Set(nameof(Offroad_Wheel.wheelCollider), Ref.To(wheel)).Set(nameof(Offroad_Wheel.Steering), steers));
        }

        // A dust source behind each rear wheel, one wheel radius past the axle and 0.3 above the
        // ground.
        foreach (var side in new[] { -1f, 1f })
        {
            var dust = car.Child(side < 0f ? "DustLeft" : "DustRight").At(side * halfTrack, ground + 0.3f, -halfBase - spec.WheelRadius);
            dust.With(nameof(OnGround));
            var puff = dust.Child("Dust").Hidden();
            // The seeds come out as 2 on the left and 4 on the right, so the two sides don't share
            // one.
            Kit.Particles(puff, SharedAssets.Dust, 0f, seed: 3 + (int)side);
        }

        // Lamps are 0.06 thick, so a centre 0.03 beyond the chassis puts their back flush against
        // its end.
        var front = spec.Chassis.Z / 2f + 0.03f;
        var lampY = chassisCentre.Y + spec.Chassis.Y * 0.15f;
        // A head lamp is 0.3 wide, so its outer edge ends 0.1 inside the chassis side.
        var lampX = spec.Chassis.X / 2f - 0.25f;
        var head = new List<Ref>();
        var brake = new List<Ref>();
        var reverse = new List<Ref>();
        foreach (var side in new[] { -1f, 1f })
        {
            // Each lamp starts hidden and is collected in a list, through which the drive can
            // reach it.
            var left = side < 0f;
            var headLamp = car.Child(left ? "HeadLampLeft" : "HeadLampRight").At(side * lampX, lampY, front).Hidden();
            Kit.Mesh(headLamp, MeshShape.Box, new Vector3(0.3f, 0.16f, 0.06f), SharedAssets.HeadLamp, shadows: false);
            Kit.Light(headLamp, LightKind.Spot, Kit.Hex("#FFF4D6"), 2f, range: 35f, spotAngle: 55f);
            head.Add(Ref.To(headLamp));
            // The rear lamps reuse the front offset with its sign turned, and are rotated by 180°
            // to face backwards.
            var brakeLamp = car.Child(left ? "BrakeLampLeft" : "BrakeLampRight").At(side * lampX, lampY, -front).Turned(0f, 180f, 0f).Hidden();
            Kit.Mesh(brakeLamp, MeshShape.Box, new Vector3(0.26f, 0.14f, 0.06f), SharedAssets.BrakeLamp, shadows: false);
            Kit.Light(brakeLamp, LightKind.Point, Kit.Hex("#FF3020"), 0.8f, range: 4f);
            brake.Add(Ref.To(brakeLamp));
            // Set 0.3 further in than the brake lamp, which leaves a gap of 0.1 between the two.
            // It is a mesh only and casts no light.
            var reverseLamp = car.Child(left ? "ReverseLampLeft" : "ReverseLampRight").At(side * (lampX - 0.3f), lampY, -front).Turned(0f, 180f, 0f).Hidden();
            Kit.Mesh(reverseLamp, MeshShape.Box, new Vector3(0.14f, 0.12f, 0.06f), SharedAssets.ReverseLamp, shadows: false);
            reverse.Add(Ref.To(reverseLamp));
        }

        // The property names come from nameof, so renaming a field of the controller through the
        // compiler carries over to the built content.
        drive.Set(nameof(OffroadCarController.Wheels), wheels)
            .Set(nameof(OffroadCarController.SteeringAngle), spec.SteeringAngle)
            .Set(nameof(OffroadCarController.BrakingTorque), spec.BrakingTorque)
            .Set(nameof(OffroadCarController.MaxSpeed), spec.MaxSpeed)
            .Set(nameof(OffroadCarController.EnginePower), spec.EnginePower)
            .Set(nameof(OffroadCarController.CenterOfMass), Ref.To(centre))
            .Set(nameof(OffroadCarController.BrakeAudioClip), SharedAssets.Brake)
            .Set(nameof(OffroadCarController.Reverselight), reverse)
            .Set(nameof(OffroadCarController.Brakelight), brake)
            .Set(nameof(OffroadCarController.Headlight), head);
        return car;
    }

    /// <summary>
    /// The garage's model of a car: its shell and its wheels with the six tyre slots, the same meshes the
    /// car drives with, standing on the ground at the root's origin; no body, drive or sound.
    /// </summary>
    public static Node Showroom(CarSpec spec, string name)
    {
        // The same four formulas as in Car; a change to one must be made in both, or the displayed
        // car no longer matches the driven one.
        var wheelCentre = -(spec.SuspensionTravel - Sag);
        var ground = wheelCentre - spec.WheelRadius;
        var clearance = spec.WheelRadius + (spec.Style == CarStyle.Monster ? 0.35f : 0.1f);
        var chassisCentre = new Vector3(0f, ground + clearance + spec.Chassis.Y / 2f, 0f);
        var model = new Node(name);
        // Raising the pivot by RideHeight cancels the negative ground height, so the tyres touch y
        // = 0 of the root.
        var pivot = model.Child("Pivot").At(0f, RideHeight(spec), 0f);
        Shell(pivot.Child("Shell"), spec, chassisCentre);
        var halfTrack = spec.Track / 2f;
        var halfBase = spec.Wheelbase / 2f;
        // onWheel is false because these wheels carry no RayWheel for a WheelModel to refer to.
        foreach (var (x, z) in new[] { (-halfTrack, halfBase), (halfTrack, halfBase), (-halfTrack, -halfBase), (halfTrack, -halfBase) })
            Tyres(pivot.Child("Wheel").At(x, 0f, z), spec, wheelCentre, x < 0f, onWheel: false);
        return model;
    }

    /// <summary>
    /// Six tyre slots on a wheel, tagged "tyre1" to "tyre6", each holding its tyre as child 0; the first
    /// kind is shown until level play shows the chosen one.
    /// </summary>
    static void Tyres(Node wheel, CarSpec spec, float centreY, bool left, bool onWheel)
    {
        for (var kind = 1; kind <= 6; kind++)
        {
            var slot = wheel.Child($"Tyre{kind}").Tagged($"tyre{kind}").At(0f, centreY, 0f);
            // On a driven car the slot refers to its wheel node, which carries the suspension.
            if (onWheel)
                slot.With(nameof(WheelModel)).Set(nameof(WheelModel.Wheel), Ref.To(wheel));
            // Kinds 2 and 6 are a quarter wider, and kind 6 is also 4% larger: a wheel radius of
            // 0.4 gives a diameter of 0.832 instead of 0.8. The physics wheel keeps the specified
            // radius for every kind.
            var chunky = kind is 2 or 6;
            var width = spec.WheelWidth * (chunky ? 1.25f : 1f);
            var diameter = 2f * spec.WheelRadius * (kind == 6 ? 1.04f : 1f);
            // A cylinder stands along y; the 90° turn about z lays its axis along the axle. Below,
            // the y size is therefore the tyre's width, and a y offset moves along the axle.
            var tyre = slot.Child("Tyre").Turned(0f, 0f, 90f);
            // The tyre is hidden, not its slot, so the tagged slot stays visible itself whichever
            // kind is shown.
            if (kind != 1)
                tyre.Hidden();
            Kit.Mesh(tyre, MeshShape.Cylinder, new Vector3(diameter, width, diameter), SharedAssets.Rubber);
            // The rim is 2% wider than the tyre, so it stands out from the rubber instead of
            // sharing its faces. Kinds count from 1 and Rims from 0, so Rims needs at least six
            // entries.
            Kit.MeshChild(tyre, "Rim", MeshShape.Cylinder, new Vector3(diameter * 0.6f, width * 1.02f, diameter * 0.6f), SharedAssets.Rims[kind - 1], new Vector3(0f, left ? -0.01f : 0.01f, 0f));
            // In both diameter and width the white wall lies between rim and tyre, so it shows as
            // a ring around the rim.
            if (kind == 3)
                Kit.MeshChild(tyre, "WhiteWall", MeshShape.Cylinder, new Vector3(diameter * 0.78f, width * 1.01f, diameter * 0.78f), SharedAssets.Rims[2], Vector3.Zero);
        }
    }

    /// <summary>The car's visible body: meshes only, in the car's paint and trim, shaped by its style.</summary>
    static void Shell(Node shell, CarSpec spec, Vector3 chassis)
    {
        var paint = SharedAssets.Paint(spec.Index);
        var trim = SharedAssets.Trim(spec.Index);
        var w = spec.Chassis.X;
        var h = spec.Chassis.Y;
        var l = spec.Chassis.Z;
        // The upper face of the chassis, from which the parts of each style are stacked.
        var top = chassis.Y + h / 2f;
        Kit.MeshChild(shell, "Chassis", MeshShape.Box, spec.Chassis, paint, chassis);
        // The bumper reaches 0.05 past each side; it is sunk 0.02 into the chassis end and sticks
        // out by 0.18.
        Kit.MeshChild(shell, "BumperFront", MeshShape.Box, new Vector3(w + 0.1f, 0.22f, 0.2f), trim, new Vector3(0f, chassis.Y - h * 0.3f, l / 2f + 0.08f));
        Kit.MeshChild(shell, "BumperRear", MeshShape.Box, new Vector3(w + 0.1f, 0.22f, 0.2f), trim, new Vector3(0f, chassis.Y - h * 0.3f, -l / 2f - 0.08f));
        // Part sizes are mostly fractions of the chassis, so they follow the specification. A
        // style without a case gets just the chassis and bumpers.
        switch (spec.Style)
        {
            case CarStyle.Jeep:
                Kit.MeshChild(shell, "Bonnet", MeshShape.Box, new Vector3(w * 0.92f, 0.18f, l * 0.34f), paint, new Vector3(0f, top + 0.09f, l * 0.3f));
                Kit.MeshChild(shell, "Windscreen", MeshShape.Box, new Vector3(w * 0.9f, 0.5f, 0.06f), SharedAssets.Glass, new Vector3(0f, top + 0.25f, l * 0.1f), new Vector3(-15f, 0f, 0f));
                Kit.MeshChild(shell, "SeatFront", MeshShape.Box, new Vector3(w * 0.7f, 0.35f, 0.45f), trim, new Vector3(0f, top + 0.17f, -l * 0.05f));
                RollBar(shell, trim, w, top, -l * 0.22f);
                // Turned by 90° about x so that the tyre's axis points along the car and it lies
                // flat against the rear.
                Kit.MeshChild(shell, "SpareTyre", MeshShape.Cylinder, new Vector3(spec.WheelRadius * 1.8f, 0.25f, spec.WheelRadius * 1.8f), SharedAssets.Rubber, new Vector3(0f, chassis.Y + 0.1f, -l / 2f - 0.2f), new Vector3(90f, 0f, 0f));
                break;
            case CarStyle.Pickup:
                Kit.MeshChild(shell, "Cab", MeshShape.Box, new Vector3(w * 0.95f, 0.75f, l * 0.32f), paint, new Vector3(0f, top + 0.37f, l * 0.08f));
                // Slightly longer than the cab but narrower, so the glass shows at the front and
                // back and stays inside the sides.
                Kit.MeshChild(shell, "CabGlass", MeshShape.Box, new Vector3(w * 0.9f, 0.4f, l * 0.33f), SharedAssets.Glass, new Vector3(0f, top + 0.5f, l * 0.08f));
                Kit.MeshChild(shell, "Bonnet", MeshShape.Box, new Vector3(w * 0.92f, 0.2f, l * 0.28f), paint, new Vector3(0f, top + 0.1f, l * 0.36f));
                // Half the panel's thickness, 0.04, is taken off the offset, which keeps its outer
                // face flush with the chassis side.
                Kit.MeshChild(shell, "BedLeft", MeshShape.Box, new Vector3(0.08f, 0.35f, l * 0.36f), trim, new Vector3(-w / 2f + 0.04f, top + 0.17f, -l * 0.3f));
                Kit.MeshChild(shell, "BedRight", MeshShape.Box, new Vector3(0.08f, 0.35f, l * 0.36f), trim, new Vector3(w / 2f - 0.04f, top + 0.17f, -l * 0.3f));
                Kit.MeshChild(shell, "Tailgate", MeshShape.Box, new Vector3(w, 0.35f, 0.08f), trim, new Vector3(0f, top + 0.17f, -l / 2f + 0.04f));
                break;
            case CarStyle.Buggy:
                Kit.MeshChild(shell, "Engine", MeshShape.Box, new Vector3(w * 0.6f, 0.45f, 0.7f), trim, new Vector3(0f, top + 0.22f, -l * 0.35f));
                Kit.MeshChild(shell, "Seat", MeshShape.Box, new Vector3(w * 0.6f, 0.3f, 0.5f), SharedAssets.Rubber, new Vector3(0f, top + 0.15f, -l * 0.05f));
                // The signs place one tube at each corner, and the sign of z also tilts front and
                // rear tubes by 12° in opposite directions.
                foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
                    Kit.MeshChild(shell, "Tube", MeshShape.Cylinder, new Vector3(0.07f, 1.1f, 0.07f), trim, new Vector3(x * w * 0.42f, top + 0.55f, z * l * 0.2f), new Vector3(z * 12f, 0f, 0f));
                // A tube 1.1 long tilted by 12° is about 1.08 high, so the roof meets the tube
                // ends; changing either length or tilt means moving the roof.
                Kit.MeshChild(shell, "Roof", MeshShape.Box, new Vector3(w * 0.9f, 0.06f, l * 0.42f), paint, new Vector3(0f, top + 1.08f, 0f));
                Kit.MeshChild(shell, "Nose", MeshShape.Box, new Vector3(w * 0.7f, 0.25f, l * 0.25f), paint, new Vector3(0f, top + 0.1f, l * 0.36f), new Vector3(10f, 0f, 0f));
                break;
            case CarStyle.Wagon:
                Kit.MeshChild(shell, "Cabin", MeshShape.Box, new Vector3(w * 0.95f, 0.8f, l * 0.62f), paint, new Vector3(0f, top + 0.4f, -l * 0.12f));
                // The reverse of the pickup's glass: wider than the cabin but shorter, so it shows
                // along the sides only.
                Kit.MeshChild(shell, "Windows", MeshShape.Box, new Vector3(w * 0.97f, 0.38f, l * 0.58f), SharedAssets.Glass, new Vector3(0f, top + 0.5f, -l * 0.12f));
                Kit.MeshChild(shell, "Bonnet", MeshShape.Box, new Vector3(w * 0.92f, 0.2f, l * 0.3f), paint, new Vector3(0f, top + 0.1f, l * 0.34f));
                Kit.MeshChild(shell, "RoofRack", MeshShape.Box, new Vector3(w * 0.8f, 0.08f, l * 0.5f), trim, new Vector3(0f, top + 0.86f, -l * 0.12f));
                break;
            case CarStyle.Monster:
                Kit.MeshChild(shell, "Cab", MeshShape.Box, new Vector3(w * 0.85f, 0.7f, l * 0.4f), paint, new Vector3(0f, top + 0.35f, -l * 0.02f));
                // Longer and narrower than the cab, so it shows at the front and back.
                Kit.MeshChild(shell, "CabGlass", MeshShape.Box, new Vector3(w * 0.8f, 0.35f, l * 0.41f), SharedAssets.Glass, new Vector3(0f, top + 0.45f, -l * 0.02f));
                Kit.MeshChild(shell, "Bonnet", MeshShape.Box, new Vector3(w * 0.9f, 0.3f, l * 0.3f), paint, new Vector3(0f, top + 0.15f, l * 0.34f));
                Kit.MeshChild(shell, "Exhaust", MeshShape.Cylinder, new Vector3(0.12f, 0.9f, 0.12f), SharedAssets.Chrome, new Vector3(w * 0.45f, top + 0.45f, -l * 0.15f));
                RollBar(shell, trim, w, top + 0.7f, -l * 0.3f);
                break;
        }
    }

    /// <summary>
    /// Two posts 0.9 high stand on the given top height, joined at their upper ends by a bar laid
    /// across. The bar's length, 0.84 of the width, is twice the posts' offset of 0.42, so it ends
    /// at their centres: at a width of 2 the posts are at ±0.84 and the bar is 1.68 long.
    /// </summary>
    static void RollBar(Node shell, AssetRef trim, float width, float top, float z)
    {
        Kit.MeshChild(shell, "RollBarLeft", MeshShape.Cylinder, new Vector3(0.08f, 0.9f, 0.08f), trim, new Vector3(-width * 0.42f, top + 0.45f, z));
        Kit.MeshChild(shell, "RollBarRight", MeshShape.Cylinder, new Vector3(0.08f, 0.9f, 0.08f), trim, new Vector3(width * 0.42f, top + 0.45f, z));
        Kit.MeshChild(shell, "RollBarTop", MeshShape.Cylinder, new Vector3(0.08f, width * 0.84f, 0.08f), trim, new Vector3(0f, top + 0.9f, z), new Vector3(0f, 0f, 90f));
    }
}
