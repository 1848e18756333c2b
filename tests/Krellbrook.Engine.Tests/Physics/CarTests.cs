/*
 * Drives a sprung car on ray wheels over generated ground and checks speed, braking, steering,
 * ride height, wheel poses and wheel settings. A test lays the ground in the rig, places a TestCar
 * on it, usually lets it settle for a second or more, and then sets throttle, brake or steering,
 * either through a TopSpeedDriver or on the car directly. Time passes only when the rig or its
 * host is stepped, so measurements are taken between frames. Forward is +Z at zero heading, and
 * distances are in metres. The last tests work on single wheels, made in code or read from scene
 * data.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>A 1500 kg car on four ray wheels, driven the way the game drives it.</summary>
public sealed class CarTests : IDisposable
{
    /// <summary>
    /// A fresh rig for each case, as xUnit makes a new instance every time; tests that need a
    /// second world create their own.
    /// </summary>
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Speed over circumference gives turns a second, times 60 for a minute. At 10 m/s on a 0.4 m
    /// wheel that is about 239. The sign of the speed carries over.
    /// </summary>
    static float Rpm(float speed) => speed / (2f * MathF.PI * TestCar.WheelRadius) * 60f;

    /// <summary>
    /// Lays the ground as well, so a test calls it once. The default start is far back at z = -250,
    /// which leaves a long run in the +Z direction.
    /// </summary>
    TestCar CarOnFlatGround(Vector3? position = null)
    {
        _rig.Ground(HeightField.Flat(600f, 600f, 2f));
        return new TestCar(_rig, position ?? new Vector3(0.3f, 0.6f, -250f));
    }

    /// <summary>
    /// The driver's properties are set before it is added to the car, so it starts with its wheels
    /// and body in place.
    /// </summary>
    TopSpeedDriver Driver(TestCar car, float topSpeed = 10f, float power = 1400f) =>
        car.Root.AddComponent(new TopSpeedDriver { Wheels = car.Wheels, Body = car.Body, TopSpeed = topSpeed, Power = power });

    static HeightField Slope(float degrees)
    {
        // The height function gets coordinates that run from 0 to 200, and the origin shifts them
        // by -100, so the height is 0 at world z = 0 and rises towards +Z. At 15 degrees the rise
        // is 0.268 m for each metre.
        var rise = MathF.Tan(degrees * MathF.PI / 180f);
        return HeightField.FromFunction(101, 101, 2f, (x, z) => (z - 100f) * rise, new Vector3(-100f, 0f, -100f));
    }

    [Theory]
    [InlineData(1400f)]
    [InlineData(3500f)]
    public void Full_throttle_with_the_top_speed_fade_reaches_and_holds_the_top_speed(float power)
    {
        var car = CarOnFlatGround();
        var driver = Driver(car, power: power);
        // The car settles on its springs first, so the two seconds below measure acceleration and
        // not the drop.
        _rig.Seconds(1f, 60f);
        driver.Throttle = 1f;
        _rig.Seconds(2f, 60f);
        Assert.True(car.ForwardSpeed > 6f, $"only {car.ForwardSpeed} m/s after 2 s");

        _rig.Seconds(10f, 60f);
        // Starts at the largest float so that the first sample replaces it. The 300 frames that
        // follow are five seconds, in which both extremes must stay within half a metre a second
        // of the target; an average could hide swings.
        var slowest = float.MaxValue;
        var fastest = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            _rig.T.Frames(1, 1f / 60f);
            slowest = Math.Min(slowest, car.ForwardSpeed);
            fastest = Math.Max(fastest, car.ForwardSpeed);
        }
        Assert.InRange(slowest, 9.5f, 10.5f);
        Assert.InRange(fastest, 9.5f, 10.5f);
        Assert.True(MathF.Abs(car.Position.X - 0.3f) < 0.2f, "the car kept straight");
    }

    [Fact]
    public void The_brake_stops_the_car_from_10_metres_a_second_within_a_few_metres_and_it_stays()
    {
        var car = CarOnFlatGround();
        // The top speed is above the 10 m/s aimed for, because the throttle fades near it. The
        // loop below ends only when the car reaches 10, so keep a margin between the two when
        // changing either.
        var driver = Driver(car, topSpeed: 13f);
        _rig.Seconds(1f, 60f);
        driver.Throttle = 1f;
        while (car.ForwardSpeed < 10f)
            _rig.T.Frames(1, 1f / 60f);

        driver.Throttle = 0f;
        driver.BrakeTorque = 3000f;
        var start = car.Position;
        _rig.Seconds(3f, 60f);
        var stop = car.Position;
        // Stopping from 10 m/s in 8 m takes an average of 10² / (2 * 8) = 6.25 m/s².
        Assert.True(Vector3.Distance(start, stop) < 8f, $"stopped after {Vector3.Distance(start, stop)} m");
        Assert.True(car.Body.Velocity.Length() < 0.01f);

        // The brake stays on for these five seconds, in which the car may drift less than 5 mm.
        _rig.Seconds(5f, 60f);
        Assert.True(Vector3.Distance(stop, car.Position) < 0.005f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm, 3));
    }

    /// <summary>
    /// Nose uphill, nose downhill and across the slope, so holding is tested along the wheels'
    /// rolling direction both ways and sideways.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    public void A_braked_car_stays_put_on_a_15_degree_slope_without_creeping_or_jitter(float heading)
    {
        _rig.Ground(Slope(15f));
        var car = new TestCar(_rig, new Vector3(0.3f, 0.75f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        car.Brake(3000f);
        _rig.Seconds(3f, 60f);

        var start = car.Position;
        var fastest = 0f;
        // Ten seconds, counted after the car has settled. The distance shows slow creep, while the
        // top speed catches a shaking that ends where it began.
        for (var frame = 0; frame < 600; frame++)
        {
            _rig.T.Frames(1, 1f / 60f);
            fastest = Math.Max(fastest, car.Body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(start, car.Position) < 0.01f, $"crept {Vector3.Distance(start, car.Position)} m");
        Assert.True(fastest < 0.005f, $"moved at up to {fastest} m/s");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    /// <summary>
    /// The counterpart to the braked test: same slope and place, no brake. The nose points uphill,
    /// so the car rolls backwards, towards -Z and with negative rpm. This shows that it is the
    /// brake that holds it.
    /// </summary>
    [Fact]
    public void Without_its_brake_the_same_car_rolls_down_that_slope()
    {
        _rig.Ground(Slope(15f));
        var car = new TestCar(_rig, new Vector3(0.3f, 0.75f, 0.7f));
        _rig.Seconds(3f, 60f);
        Assert.True(car.Position.Z < -5f);
        Assert.True(car.Wheels[0].Rpm < -50f);
    }

    [Fact]
    public void At_rest_the_car_settles_to_a_steady_ride_height_on_its_springs()
    {
        // Dropped from well above the ride height of about 0.553 m, so the springs and dampers
        // have work to do before the car is measured.
        var car = CarOnFlatGround(new Vector3(0.3f, 0.9f, 0.7f));
        var log = car.Root.AddComponent<ContactRecorder>();
        _rig.Seconds(3f, 60f);

        var low = float.MaxValue;
        var high = float.MinValue;
        for (var frame = 0; frame < 300; frame++)
        {
            _rig.T.Frames(1, 1f / 60f);
            low = Math.Min(low, car.Position.Y);
            high = Math.Max(high, car.Position.Y);
        }
        Assert.True(high - low < 0.001f, $"ride height moved by {high - low} m");
        // 3680 N per wheel on 25 kN/m springs: 0.147 m of the 0.3 m travel, wheel centre 0.4 m above the ground.
        Assert.Equal(0.3f - 1500f * 9.81f / 4f / 25000f + 0.4f, low, 2);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // At rest the four wheel loads together must carry the whole weight, 1500 * 9.81 = 14715
        // N, to the nearest newton.
        Assert.Equal(TestCar.Mass * 9.81f, car.Wheels.Sum(w => w.Ground.Load), 0);
        // The wheels are rays, so a contact starting here would mean that the body itself had
        // touched something during the drop or the rest.
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("begin"));
    }

    /// <summary>
    /// The same drive runs at two frame rates, as the physics has to stay stable when a frame
    /// covers twice the time.
    /// </summary>
    public static TheoryData<float> FrameRates => new() { 60f, 30f };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Driving_over_bumps_and_off_a_ramp_stays_upright_and_sane(float fps)
    {
        var car = BumpsAndRamp(_rig, out var driver);
        var highest = 0f;
        // Eleven seconds at either rate, 660 frames at 60 and 330 at 30.
        for (var frame = 0; frame < (int)(11f * fps); frame++)
        {
            _rig.T.Frames(1, 1f / fps);
            // The steering is worked out after the frame, so it acts from the next one on.
            Steer(car, driver);
            Assert.True(car.Position.IsFinite() && car.Root.Transform.Rotation.IsFinite() && car.Body.Velocity.IsFinite());
            // An up vector of 0.8 allows a lean of about 37 degrees.
            Assert.True(car.Root.Transform.Up.Y > 0.8f, $"tipped to {car.Root.Transform.Up.Y} at {car.Position}");
            Assert.True(car.Body.AngularVelocity.Length() < 4f, $"spinning at {car.Body.AngularVelocity.Length()} rad/s");
            Assert.True(car.Body.Velocity.Length() < 20f);
            highest = Math.Max(highest, car.Position.Y);
        }
        // The car rides at about 0.55 m on flat ground, so a height above 1.5 m can't come from
        // the bumps, which stay under 0.2 m.
        Assert.True(highest > 1.5f, "the car went over the ramp");
        Assert.True(car.Position.Z > 85f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.Empty(_rig.T.Errors());
    }

    /// <summary>Rumble bumps from z = 0 to 40, a 12° ramp at z = 60, flat again beyond.</summary>
    internal static TestCar BumpsAndRamp(PhysicsRig rig, out TopSpeedDriver driver)
    {
        // The field reaches from -50 to 50 in x and from -50 to 110 in z; subtracting 50 turns the
        // function's z into world z.
        rig.Ground(HeightField.FromFunction(101, 161, 1f, (x, z) =>
        {
            var along = z - 50f;
            return along is > 0f and < 40f ? 0.12f * MathF.Sin(along * 1.7f) * MathF.Cos(x * 0.9f) + 0.05f * MathF.Sin(along * 0.6f + x) : 0f;
        }, new Vector3(-50f, 0f, -50f)));
        // A negative turn about X lifts the far end and sinks the near end into the ground, so the
        // wheels meet a slope and not a step.
        rig.StaticBox("ramp", new Vector3(0f, 0.2f, 60f), new Vector3(6f, 1f, 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathF.PI / 180f));
        var car = new TestCar(rig, new Vector3(0f, 0.6f, -20f));
        driver = car.Root.AddComponent(new TopSpeedDriver { Wheels = car.Wheels, Body = car.Body, TopSpeed = 14f });
        // Lets the car come to rest on its springs before the throttle opens; callers get it
        // already under power.
        rig.Steps(60);
        driver.Throttle = 1f;
        return car;
    }

    /// <summary>Keeps the car on the line x = 0, as a player would.</summary>
    internal static void Steer(TestCar car, TopSpeedDriver driver) =>
        driver.Steering = Math.Clamp(-0.2f * car.Position.X - 2f * car.Root.Transform.Forward.X, -1f, 1f);

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(4f, -1f)]
    public void The_wheels_rpm_matches_the_rolling_speed_and_is_negative_in_reverse(float speed, float throttle)
    {
        // In reverse the car heads towards -Z, so it starts at the other end to have the same
        // room.
        var car = CarOnFlatGround(new Vector3(0.3f, 0.6f, throttle > 0f ? -250f : 250f));
        var driver = Driver(car, topSpeed: speed);
        _rig.Seconds(1f, 60f);
        driver.Throttle = throttle;
        _rig.Seconds(15f, 60f);

        var rolling = car.ForwardSpeed;
        Assert.Equal(MathF.Sign(throttle), MathF.Sign(rolling));
        foreach (var wheel in car.Wheels)
        {
            Assert.Equal(MathF.Sign(throttle), MathF.Sign(wheel.Rpm));
            // Driven wheels slip a little, so 3 % is allowed. At 5 m/s on a 0.4 m wheel that is
            // 3.6 either side of 119 rpm. The absolute value keeps the tolerance positive in
            // reverse.
            Assert.Equal(Rpm(rolling), wheel.Rpm, MathF.Abs(Rpm(rolling)) * 0.03f);
        }
    }

    [Fact]
    public void A_wheel_driven_past_its_grip_spins_no_faster_than_its_drive_slip_limit_on_the_ground_or_in_the_air()
    {
        var car = CarOnFlatGround();
        var driver = Driver(car, power: 3500f);
        _rig.Seconds(1f, 60f);
        driver.Throttle = 1f;
        // Slip is the speed of the tyre's surface less that of the car, and the largest over all
        // wheels and frames is kept. The lower bound of 1 m/s proves that the wheels did spin; the
        // upper one leaves 0.2 above the limit of 5.
        var worst = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            _rig.T.Frames(1, 1f / 60f);
            foreach (var wheel in car.Wheels)
                worst = Math.Max(worst, wheel.AngularSpeed * TestCar.WheelRadius - car.ForwardSpeed);
        }
        Assert.InRange(worst, 1f, 5.2f);

        // A second world without ground. The car has no forward speed as it falls, so the limit
        // alone sets the wheel speed: 5 / 0.4 = 12.5 rad/s.
        using var air = new PhysicsRig();
        var flying = new TestCar(air, new Vector3(0f, 500f, 0f));
        flying.Torque(1400f);
        air.Seconds(1f);
        Assert.All(flying.Wheels, w => Assert.Equal(5f / TestCar.WheelRadius, w.AngularSpeed, 2));
    }

    [Fact]
    public void Unpowered_wheels_roll_along_with_a_coasting_car()
    {
        var car = CarOnFlatGround();
        _rig.Seconds(1f, 60f);
        // The body is given its speed directly and there is no driver, so the ground has to bring
        // the wheels up to about 167 rpm.
        car.Body.Velocity = car.Root.Transform.Forward * 7f;
        _rig.Seconds(1f, 60f);
        Assert.True(car.ForwardSpeed > 6.5f);
        foreach (var wheel in car.Wheels)
            Assert.Equal(Rpm(car.ForwardSpeed), wheel.Rpm, Rpm(car.ForwardSpeed) * 0.03f);
    }

    [Fact]
    public void A_positive_steering_angle_turns_the_car_to_the_right()
    {
        var car = CarOnFlatGround();
        var driver = Driver(car);
        _rig.Seconds(1f, 60f);
        driver.Throttle = 1f;
        driver.Steering = 0.5f;
        _rig.Seconds(3f, 60f);
        // With the car starting along +Z, 0.3 means a turn of more than 17 degrees towards +X, its
        // right-hand side.
        Assert.True(car.Root.Transform.Forward.X > 0.3f);
        Assert.True(car.Position.X > 1f);
    }

    [Fact]
    public void The_wheel_pose_hangs_on_the_suspension_turns_with_the_steering_and_spins_with_the_rolling()
    {
        var car = CarOnFlatGround();
        _rig.Seconds(2f, 60f);
        var front = car.Wheels[0];
        var mount = front.Transform.Position;
        // The wheel centre hangs below its mount along the car's own up direction, not the
        // world's, by the current spring length.
        Assert.Equal(mount - car.Root.Transform.Up * front.SuspensionLength, front.WheelPosition);
        Assert.Equal(TestCar.WheelRadius, front.WheelPosition.Y, 2);

        // The pose is read without a step in between, so it has to follow the steering angle at
        // once. Atan2 of X and Z gives the angle from +Z towards +X, and the axle must stay level.
        front.SteerAngle = 30f;
        var steered = Vector3.Transform(Vector3.UnitZ, front.WheelRotation);
        var axle = Vector3.Transform(Vector3.UnitX, front.WheelRotation);
        Assert.Equal(30f, MathF.Atan2(steered.X, steered.Z) * 180f / MathF.PI, 1);
        Assert.Equal(0f, axle.Y, 3);

        front.SteerAngle = 0f;
        // At 2 m/s a 0.4 m wheel turns 5 rad a second. Ten steps are a small part of a turn; after
        // a longer run the top could have come round again, hiding the direction.
        car.Body.Velocity = car.Root.Transform.Forward * 2f;
        var before = Vector3.Transform(Vector3.UnitY, front.WheelRotation);
        _rig.Steps(10);
        var after = Vector3.Transform(Vector3.UnitY, front.WheelRotation);
        // A wheel rolling forward carries its top forward.
        Assert.True(after.Z > before.Z + 0.1f);
    }

    [Fact]
    public void A_wheel_model_under_the_mount_takes_the_wheel_pose_each_frame()
    {
        var car = CarOnFlatGround();
        var front = car.Wheels[0];
        // The model is a child of the mount, yet it has to match the wheel's world pose, with
        // spring, steering and spin included.
        var model = _rig.T.Create("tyre", front.Transform).AddComponent(new WheelModel { Wheel = front });
        car.Body.Velocity = car.Root.Transform.Forward * 3f;
        front.SteerAngle = 20f;
        _rig.Seconds(1f, 60f);

        Assert.True(Vector3.Distance(front.WheelPosition, model.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so a dot product near -1 matches as
        // well as one near 1.
        Assert.True(Quaternion.Dot(front.WheelRotation, model.Transform.Rotation) is > 0.9999f or < -0.9999f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void The_wheel_rays_pass_through_the_cars_own_colliders()
    {
        var car = CarOnFlatGround();
        // The plate is nearly as large as the car and lies below its origin, in the way of the
        // wheel rays. Were a ray to stop there, the collider's name would not be the ground's and
        // the ride height would differ from 0.553.
        var plate = _rig.T.Create("skid plate", car.Root.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        plate.AddComponent<ColliderBox>().Size = new Vector3(1.8f, 0.05f, 3.6f);
        _rig.Seconds(3f, 60f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.All(car.Wheels, w => Assert.Equal("ground", w.Ground.Collider!.Object.Name));
        Assert.Equal(0.553f, car.Position.Y, 2);
    }

    [Fact]
    public void A_level_restart_puts_the_car_back_at_the_start_at_rest_with_still_wheels()
    {
        var car = CarOnFlatGround();
        var driver = Driver(car);
        _rig.Seconds(1f, 60f);
        driver.Throttle = 1f;
        _rig.Seconds(3f, 60f);
        // Making the body kinematic in mid-drive must also bring the wheels to a stop within half
        // a second.
        car.Body.IsKinematic = true;
        _rig.Seconds(0.5f, 60f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm, 3));

        // The throttle is closed first, or the wheels would be driven again on return. The pose is
        // set and the body made dynamic while the car is switched off, so it comes back at the
        // start already in place.
        driver.Throttle = 0f;
        car.Root.SetActive(false);
        car.Root.Transform.SetPose(new Vector3(0.3f, 0.6f, -250f), Quaternion.Identity);
        car.Body.IsKinematic = false;
        car.Root.SetActive(true);
        _rig.T.Frames(1, 1f / 60f);
        // One frame of falling adds about 9.81 / 60 = 0.16 m/s, so 0.3 allows for gravity but not
        // for speed kept from before.
        Assert.True(car.Body.Velocity.Length() < 0.3f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm, 1));
        _rig.Seconds(2f, 60f);
        Assert.Equal(0.553f, car.Position.Y, 2);
        Assert.Equal(-250f, car.Position.Z, 1);
    }

    [Fact]
    public void Two_identical_runs_give_identical_poses()
    {
        using var other = new PhysicsRig();
        var a = Run(_rig);
        var b = Run(other);
        // Exact equality with no tolerance: any dependence on chance, on time or on state shared
        // between the two worlds would show. The local function is static, so it can't reach the
        // fixture's rig by accident.
        Assert.Equal(a, b);

        static (Vector3, Quaternion, float, float) Run(PhysicsRig rig)
        {
            var car = BumpsAndRamp(rig, out var driver);
            for (var frame = 0; frame < 600; frame++)
            {
                rig.T.Frames(1, 1f / 60f);
                Steer(car, driver);
                // Braking while the throttle is still open puts the change from driving to braking
                // into the comparison too.
                if (frame == 450)
                    driver.BrakeTorque = 2000f;
            }
            return (car.Position, car.Root.Transform.Rotation, car.Wheels[0].Rpm, car.Wheels[3].Rpm);
        }
    }

    /// <summary>
    /// NaN has rows of its own because a check such as value &lt; 0 is false for it and would let
    /// it through.
    /// </summary>
    public static TheoryData<Action<RayWheel>> BadSettings => new()
    {
        w => w.Radius = 0f,
        w => w.SuspensionTravel = -0.1f,
        w => w.Spring = float.NaN,
        w => w.Damper = -1f,
        w => w.MotorTorque = float.NaN,
        w => w.SteerAngle = float.PositiveInfinity,
        w => w.ForwardGrip = -0.5f,
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Wheel_settings_that_make_no_sense_are_refused(Action<RayWheel> set)
    {
        var wheel = _rig.T.Create("wheel").AddComponent<RayWheel>();
        Assert.Throws<ArgumentOutOfRangeException>(() => set(wheel));
    }

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and a double one inserts the fields. The
    /// tag is how the tests look the wheel up afterwards.
    /// </summary>
    static string WheelScene(string fields) =>
        $$"""{ "format": 1, "objects": [ { "name": "W", "tag": "wheels", "components": [ { "type": "RayWheel", "fields": { {{fields}} } } ] } ] }""";

    /// <summary>
    /// The message has to give the field, its value and the rule. Zero is refused for radius and
    /// spring, while damper, grips, rolling resistance and slip limit are refused only below 0.
    /// </summary>
    public static TheoryData<string, string> BadStoredWheels => new()
    {
        { "\"Radius\": 0", "Radius is 0; it must be a finite number above 0" },
        { "\"Radius\": 0.4, \"SuspensionTravel\": -0.3", "SuspensionTravel is -0.3; it must be a finite number above 0" },
        { "\"Spring\": 0", "Spring is 0; it must be a finite number above 0" },
        { "\"Damper\": -1", "Damper is -1; it must be a finite number of 0 or more" },
        { "\"WheelMass\": -25", "WheelMass is -25; it must be a finite number above 0" },
        { "\"ForwardGrip\": -0.5", "ForwardGrip is -0.5; it must be a finite number of 0 or more" },
        { "\"SidewaysGrip\": -1", "SidewaysGrip is -1; it must be a finite number of 0 or more" },
        { "\"RollingResistance\": -0.01", "RollingResistance is -0.01; it must be a finite number of 0 or more" },
        { "\"DriveSlipLimit\": -5", "DriveSlipLimit is -5; it must be a finite number of 0 or more" },
    };

    [Theory]
    [MemberData(nameof(BadStoredWheels))]
    public void A_wheel_whose_scene_data_makes_no_sense_fails_the_load_with_the_field_named(string fields, string expected)
    {
        // Reading the file must succeed even with a bad value, as the refusal belongs to the load.
        // After the step the scene is not active, no wheel object is left behind, and the log
        // names both the file and the field.
        _rig.Host.Catalog.Add("bad", SceneReader.Read(WheelScene(fields), "bad.json"));
        _rig.Host.LoadScene("bad");
        _rig.Steps(1);

        Assert.NotEqual("bad", _rig.Host.ActiveSceneName);
        Assert.Null(_rig.Host.FindWithTag("wheels"));
        Assert.Contains(_rig.T.Errors(), e => e.Contains("bad.json", StringComparison.Ordinal) && e.Contains("RayWheel: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_wheel_takes_its_settings_from_scene_data_at_the_edges_of_what_is_allowed()
    {
        // Damper, forward grip, rolling resistance and slip limit are exactly 0, the lowest value
        // allowed.
        _rig.Host.Catalog.Add("good", SceneReader.Read(WheelScene(
            "\"Radius\": 0.35, \"SuspensionTravel\": 0.25, \"Spring\": 30000, \"Damper\": 0, \"WheelMass\": 20, \"ForwardGrip\": 0, \"SidewaysGrip\": 1.2, \"RollingResistance\": 0, \"DriveSlipLimit\": 0"), "good.json"));
        Assert.True(_rig.Host.LoadScene("good"));
        _rig.Steps(1);

        Assert.Empty(_rig.T.Errors());
        var wheel = _rig.Host.FindWithTag("wheels")!.GetComponent<RayWheel>()!;
        Assert.Equal((0.35f, 0.25f, 30000f, 0f, 20f), (wheel.Radius, wheel.SuspensionTravel, wheel.Spring, wheel.Damper, wheel.WheelMass));
        Assert.Equal((0f, 1.2f, 0f, 0f), (wheel.ForwardGrip, wheel.SidewaysGrip, wheel.RollingResistance, wheel.DriveSlipLimit));
        // Half the mass times the radius squared, as for a solid disc: 0.5 * 20 * 0.35² = 1.225.
        // It must follow the stored settings and not the defaults.
        Assert.Equal(0.5f * 20f * 0.35f * 0.35f, wheel.Inertia);
    }

    /// <summary>
    /// Unlike the settings that throw, a brake torque below 0 is quietly limited, so calling code
    /// may pass one.
    /// </summary>
    [Fact]
    public void A_negative_brake_torque_is_stored_as_0()
    {
        var wheel = _rig.T.Create("wheel").AddComponent<RayWheel>();
        wheel.BrakeTorque = -300f;
        Assert.Equal(0f, wheel.BrakeTorque);
    }

    [Fact]
    public void A_wheel_without_a_body_says_so_once_and_does_nothing()
    {
        _rig.Ground(HeightField.Flat(20f, 20f, 2f));
        // The wheel has ground in reach and torque applied, so only the absent body can keep it
        // from touching and turning. Twenty steps must still log a single error.
        var wheel = _rig.T.Create("wheel").AddComponent<RayWheel>();
        wheel.Transform.Position = new Vector3(0f, 0.5f, 0f);
        wheel.MotorTorque = 500f;
        _rig.Steps(20);
        Assert.Single(_rig.T.Errors(), e => e.Contains("needs a switched-on PhysicsBody"));
        Assert.False(wheel.IsGrounded);
        Assert.Equal(0f, wheel.Rpm);
    }
}
