/*
 * Gives a body its wheel forces for one physics step, working on local copies of the velocities
 * and writing them back once at the end. Step first finds the ground under all wheels, then
 * applies the spring loads, then adds gravity in advance and prepares each grounded wheel's grip
 * limits. Several solver passes refine tyre and bump-stop impulses, and a last pass updates wheel
 * spin, publishes contact data and pushes back on movable ground. The stages talk through fields
 * on each RayWheel, so their order matters: later stages read what earlier ones stored in the same
 * step. A body that is not dynamic takes a short path in which its wheels only follow the ground.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// Steps the wheels of one body before the world steps: suspension from the ray hits, then the tyres'
/// impulses, solved together over all wheels. Tyre impulses cancel the contact's sliding velocity as it
/// will be at the end of the step (gravity included), limited by the slip curve and a friction ellipse,
/// so a braked car on a slope ends each step at rest instead of creeping.
/// </summary>
internal static class WheelSolver
{
    const int Iterations = 8;
    /// <summary>
    /// Share of the penetration to be pushed out per step: 0.02 m deep with a 0.02 s step aims at
    /// 0.3 m/s outward.
    /// </summary>
    const float BumpCorrection = 0.3f;
    /// <summary>
    /// In radians per second, since Spin adds Omega * dt to an angle that wraps at 2π.
    /// </summary>
    const float MaxSpin = 400f;
    /// <summary>
    /// Caps the load at this multiple of the fully compressed spring's force, so a hard landing
    /// cannot turn the damper term into a huge impulse.
    /// </summary>
    const float MaxLoadFactor = 10f;

    /// <summary>
    /// Needs a body whose Native exists, and must run before the world steps, because the
    /// velocities written here count on the world adding gravity afterwards.
    /// </summary>
    public static void Step(PhysicsBody body, PhysicsWorld world, float dt, Vector3 gravity)
    {
        var native = body.Native!;
        var wheels = body.Wheels;
        var rotation = native.Orientation.ToNumerics();
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = native.Position.ToNumerics();
        var v = native.Velocity.ToNumerics();
        var w = native.AngularVelocity.ToNumerics();
        var dynamic = native.MotionType == MotionType.Dynamic;
        var invMass = dynamic ? 1f / native.Mass : 0f;
        var invInertia = dynamic ? JitterConvert.InverseInertiaWorld(native) : Mat3.Zero;

        // The springs and dampers push from the velocities at the start of the step.
        for (var i = 0; i < wheels.Count; i++)
            FindGround(wheels[i], world, body, up, forward, centre, v, w);

        // Returns before any velocity is written, so the wheels neither move such a body nor push
        // the ground beneath it.
        if (!dynamic)
        {
            for (var i = 0; i < wheels.Count; i++)
                FollowGround(wheels[i], centre, v, w, dt);
            return;
        }

        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Grounded)
                continue;
            var arm = wheel.ContactPoint - centre;
            // Force times time gives the impulse: 4000 N over 0.02 s is 80 N·s. It acts along the
            // body's up at the contact point, so an off-centre wheel also pitches or rolls the
            // body.
            var push = wheel.Load * dt;
            v += up * (push * invMass);
            w += invInertia.Transform(Vector3.Cross(arm, up)) * push;
        }

        // Solve against the velocity the step will end with, so gravity cannot slip through between steps.
        var fall = body.UsesGravity ? gravity * dt : Vector3.Zero;
        v += fall;

        for (var i = 0; i < wheels.Count; i++)
            if (wheels[i].Grounded)
                PrepareGrip(wheels[i], centre, v, w, invMass, invInertia, dt);

        // Each wheel's impulse changes the shared v and w and so the sliding seen by the others;
        // repeating the round lets them settle on a common answer.
        for (var iteration = 0; iteration < Iterations; iteration++)
            for (var i = 0; i < wheels.Count; i++)
                if (wheels[i].Grounded)
                    SolveWheel(wheels[i], centre, ref v, ref w, invMass, dt);

        for (var i = 0; i < wheels.Count; i++)
            FinishWheel(wheels[i], centre, v, w, up, forward, dt);

        // Gravity was added only for solving. It is taken out again because the world adds it in
        // its own step, and otherwise it would count twice.
        native.Velocity = (v - fall).ToJitter();
        native.AngularVelocity = w.ToJitter();
    }

    static void FindGround(RayWheel wheel, PhysicsWorld world, PhysicsBody body, Vector3 up, Vector3 forward, Vector3 centre, Vector3 v, Vector3 w)
    {
        // Cleared before the early returns, so a disabled wheel or a ray that hits nothing is left
        // airborne, with no load and the spring fully extended.
        wheel.Grounded = false;
        wheel.Load = 0f;
        wheel.GroundCollider = null;
        var travel = wheel.SafeTravel;
        wheel.SpringLength = travel;
        if (!wheel.IsActiveAndEnabled)
            return;
        var radius = wheel.SafeRadius;
        var mount = wheel.Transform.Position;
        if (!world.CastRay(mount, -up, travel + radius, wheel.GroundMask, false, body, out var hit))
            return;

        // With travel 0.3 and radius 0.35, a hit at 0.5 leaves a spring length of 0.15. A hit at
        // 0.3 would give -0.05, so the length stops at 0 and the 0.05 becomes Penetration.
        var springLength = Math.Clamp(hit.Distance - radius, 0f, travel);
        var groundBody = hit.Collider.Body;
        var groundVelocity = groundBody is { Native: not null } ? groundBody.PointVelocity(hit.Point) : Vector3.Zero;
        var arm = hit.Point - centre;
        var relative = v + Vector3.Cross(w, arm) - groundVelocity;
        // Positive while the body closes in on the ground, so the damper adds load in compression
        // and takes it away in rebound.
        var compressing = -Vector3.Dot(relative, up);
        var spring = wheel.SafeSpring;
        var load = spring * (travel - springLength) + wheel.SafeDamper * compressing;

        var normal = hit.Normal;
        var rolling = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f)));
        // Flattens the steered forward direction into the ground plane. If almost nothing remains
        // because the ground faces straight along it, the steered right crossed with the normal
        // gives a usable direction instead of normalizing a near-zero vector.
        rolling -= normal * Vector3.Dot(rolling, normal);
        if (rolling.LengthSquared() < 1e-8f)
            rolling = Vector3.Cross(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f))), normal);
        rolling = Vector3.Normalize(rolling);

        wheel.Grounded = true;
        wheel.SpringLength = springLength;
        wheel.Penetration = Math.Max(0f, radius - hit.Distance);
        // The lower bound keeps a fast rebound from pulling the body down. A wheel may thus be
        // grounded with zero load, and then it has no grip either.
        wheel.Load = Math.Clamp(load, 0f, spring * travel * MaxLoadFactor);
        wheel.ContactPoint = hit.Point;
        wheel.ContactNormal = normal;
        wheel.Forward = rolling;
        wheel.Side = Vector3.Cross(normal, rolling);
        wheel.GroundVelocity = groundVelocity;
        wheel.GroundCollider = hit.Collider;
    }

    static void PrepareGrip(RayWheel wheel, Vector3 centre, Vector3 v, Vector3 w, float invMass, Mat3 invInertia, float dt)
    {
        var arm = wheel.ContactPoint - centre;
        wheel.ArmForward = Vector3.Cross(arm, wheel.Forward);
        wheel.ArmSide = Vector3.Cross(arm, wheel.Side);
        wheel.ArmNormal = Vector3.Cross(arm, wheel.ContactNormal);
        wheel.TurnForward = invInertia.Transform(wheel.ArmForward);
        wheel.TurnSide = invInertia.Transform(wheel.ArmSide);
        wheel.TurnNormal = invInertia.Transform(wheel.ArmNormal);
        // Each response is the speed gained at the contact, along that direction, per unit of
        // impulse: the linear part plus the part from turning the body. SolveWheel divides by it
        // to turn unwanted speed into impulse.
        wheel.ResponseForward = invMass + Vector3.Dot(wheel.ArmForward, wheel.TurnForward);
        wheel.ResponseSide = invMass + Vector3.Dot(wheel.ArmSide, wheel.TurnSide);
        wheel.ResponseNormal = invMass + Vector3.Dot(wheel.ArmNormal, wheel.TurnNormal);

        var relative = v + Vector3.Cross(w, arm) - wheel.GroundVelocity;
        var along = Vector3.Dot(relative, wheel.Forward);
        var across = Vector3.Dot(relative, wheel.Side);
        var radius = wheel.SafeRadius;
        var inertia = wheel.Inertia;
        // Wheel speed after the motor's torque but before tyre and brake act; the solver starts
        // from this value in each iteration.
        wheel.OmegaDriven = wheel.Omega + wheel.MotorTorque * dt / inertia;

        // Slip sets the grip at speed; near standstill the tyre holds fully, like static friction.
        var hold = Math.Clamp(1f - MathF.Sqrt(along * along + across * across) / TyreMath.HoldSpeed, 0f, 1f);
        // The floor keeps both slip measures finite when the wheel barely moves.
        var reference = Math.Max(MathF.Abs(along), TyreMath.SlipFloorSpeed);
        var slipRatio = MathF.Abs(wheel.OmegaDriven * radius - along) / reference;
        var slipAngle = MathF.Atan2(MathF.Abs(across), reference) * (180f / MathF.PI);
        // Grip is force times dt, hence an impulse limit for the whole step. The peaks are kept
        // apart from the slip-reduced limits because the friction ellipse is measured against the
        // peaks.
        wheel.GripForwardPeak = wheel.SafeForwardGrip * wheel.Load * dt;
        wheel.GripSidePeak = wheel.SafeSidewaysGrip * wheel.Load * dt;
        wheel.GripForward = wheel.GripForwardPeak * Math.Max(TyreMath.Curve(slipRatio, TyreMath.PeakSlipRatio), hold);
        wheel.GripSide = wheel.GripSidePeak * Math.Max(TyreMath.Curve(slipAngle, TyreMath.PeakSlipAngle), hold);
        wheel.BrakeLimit = (wheel.BrakeTorque + wheel.SafeRollingResistance * wheel.Load * radius) * dt;
        // SolveWheel accumulates into these totals, so they must start each step at zero.
        wheel.ImpulseForward = 0f;
        wheel.ImpulseSide = 0f;
        wheel.ImpulseNormal = 0f;
        wheel.BrakeImpulse = 0f;
    }

    static void SolveWheel(RayWheel wheel, Vector3 centre, ref Vector3 v, ref Vector3 w, float invMass, float dt)
    {
        var arm = wheel.ContactPoint - centre;

        // Past full compression the tyre meets the bump stop: no further approach, and a gentle push back out.
        if (wheel.Penetration > 0f)
        {
            var approach = Vector3.Dot(v + Vector3.Cross(w, arm) - wheel.GroundVelocity, wheel.ContactNormal);
            // The limit applies to the accumulated total, not to the change, so a later iteration
            // may take back some push but the stop never pulls the wheel into the ground.
            var wanted = Math.Max(0f, wheel.ImpulseNormal + (BumpCorrection * wheel.Penetration / dt - approach) / wheel.ResponseNormal);
            var change = wanted - wheel.ImpulseNormal;
            wheel.ImpulseNormal = wanted;
            v += wheel.ContactNormal * (change * invMass);
            w += wheel.TurnNormal * change;
        }

        var relative = v + Vector3.Cross(w, arm) - wheel.GroundVelocity;
        var side = Math.Clamp(wheel.ImpulseSide - Vector3.Dot(relative, wheel.Side) / wheel.ResponseSide, -wheel.GripSide, wheel.GripSide);

        var radius = wheel.SafeRadius;
        var inertia = wheel.Inertia;
        // Takes out this wheel's own forward impulse so far, leaving the speed without it; the
        // total is then solved afresh. At 2 m/s with response 0.001 and impulse 500, that leaves
        // 1.5 m/s.
        var alone = Vector3.Dot(relative, wheel.Forward) - wheel.ResponseForward * wheel.ImpulseForward;
        TyreMath.SolveLongitudinal(alone, wheel.OmegaDriven, wheel.ResponseForward, radius, inertia,
            wheel.GripForward, wheel.BrakeLimit, out var along, out var brake);

        // Grip along and across share one budget.
        if (wheel.GripForwardPeak > 0f && wheel.GripSidePeak > 0f)
        {
            // Shares of the peak, 1 being all of it. With 0.8 both ways, used is 1.28 and the
            // scale about 0.88, bringing each to about 0.71.
            var a = along / wheel.GripForwardPeak;
            var s = side / wheel.GripSidePeak;
            var used = a * a + s * s;
            if (used > 1f)
            {
                var scale = 1f / MathF.Sqrt(used);
                side *= scale;
                // Solved again under the smaller limit rather than just scaled, so that the brake
                // impulse matches the reduced tyre impulse.
                TyreMath.SolveLongitudinal(alone, wheel.OmegaDriven, wheel.ResponseForward, radius, inertia,
                    MathF.Abs(along) * scale, wheel.BrakeLimit, out along, out brake);
            }
        }

        // Only the difference from the previous iteration is applied, as v and w already contain
        // the earlier total.
        var sideChange = side - wheel.ImpulseSide;
        var alongChange = along - wheel.ImpulseForward;
        wheel.ImpulseSide = side;
        wheel.ImpulseForward = along;
        wheel.BrakeImpulse = brake;
        v += wheel.Side * (sideChange * invMass) + wheel.Forward * (alongChange * invMass);
        w += wheel.TurnSide * sideChange + wheel.TurnForward * alongChange;
    }

    static void FinishWheel(RayWheel wheel, Vector3 centre, Vector3 v, Vector3 w, Vector3 up, Vector3 forward, float dt)
    {
        // A wheel switched off since the last update leaves at the next; it stays still meanwhile.
        if (!wheel.IsActiveAndEnabled)
            return;
        var inertia = wheel.Inertia;
        var radius = wheel.SafeRadius;
        if (!wheel.Grounded)
        {
            var driven = wheel.Omega + wheel.MotorTorque * dt / inertia;
            wheel.Omega = driven + TyreMath.BrakeAlone(driven, inertia, wheel.BrakeTorque * dt) / inertia;
            var mount = wheel.Transform.Position;
            // With no contact to measure, the mount's speed along the body's forward stands in for
            // ground speed.
            LimitDrive(wheel, Vector3.Dot(v + Vector3.Cross(w, mount - centre), forward), radius);
            wheel.GroundInfo = default;
        }
        else
        {
            // The tyre's reaction works against the wheel: an impulse that drives the body forward
            // slows the spin.
            wheel.Omega = wheel.OmegaDriven + (-wheel.ImpulseForward * radius + wheel.BrakeImpulse) / inertia;
            var relative = v + Vector3.Cross(w, wheel.ContactPoint - centre) - wheel.GroundVelocity;
            LimitDrive(wheel, Vector3.Dot(relative, wheel.Forward), radius);
            wheel.GroundInfo = new WheelGround(wheel.ContactPoint, wheel.ContactNormal, wheel.GroundCollider, wheel.Load,
                wheel.Omega * radius - Vector3.Dot(relative, wheel.Forward), Vector3.Dot(relative, wheel.Side));

            // The ground takes the opposite push when it can move.
            if (wheel.GroundCollider!.Body is { Native: not null, IsKinematic: false } ground)
            {
                // The same impulses the body received, negated. The ground gets them once, after
                // solving, so the iterations treat its velocity as fixed.
                var push = up * (wheel.Load * dt) + wheel.ContactNormal * wheel.ImpulseNormal
                    + wheel.Forward * wheel.ImpulseForward + wheel.Side * wheel.ImpulseSide;
                ground.ApplyImpulseAt(-push, wheel.ContactPoint);
            }
        }
        Spin(wheel, dt);
    }

    /// <summary>The motor cannot spin the tyre's surface more than the drive slip limit past the ground.</summary>
    static void LimitDrive(RayWheel wheel, float groundSpeed, float radius)
    {
        // Only slip in the motor's own direction is limited. At ground speed 10, limit 3 and
        // radius 0.3, an Omega of 50 gives slip 5 and is cut to about 43.3.
        var slip = wheel.Omega * radius - groundSpeed;
        var limit = wheel.SafeDriveSlipLimit;
        if (wheel.MotorTorque > 0f && slip > limit)
            wheel.Omega = (groundSpeed + limit) / radius;
        else if (wheel.MotorTorque < 0f && slip < -limit)
            wheel.Omega = (groundSpeed - limit) / radius;
    }

    /// <summary>A body moved by its transform: wheels just roll with the ground.</summary>
    static void FollowGround(RayWheel wheel, Vector3 centre, Vector3 v, Vector3 w, float dt)
    {
        if (!wheel.IsActiveAndEnabled)
            return;
        if (wheel.Grounded)
        {
            var relative = v + Vector3.Cross(w, wheel.ContactPoint - centre) - wheel.GroundVelocity;
            var along = Vector3.Dot(relative, wheel.Forward);
            // Rolls without slipping, whatever the motor or brake asks; in the air only the brake
            // acts.
            wheel.Omega = along / wheel.SafeRadius;
            wheel.GroundInfo = new WheelGround(wheel.ContactPoint, wheel.ContactNormal, wheel.GroundCollider, wheel.Load, 0f, Vector3.Dot(relative, wheel.Side));
        }
        else
        {
            var inertia = wheel.Inertia;
            wheel.Omega += TyreMath.BrakeAlone(wheel.Omega, inertia, wheel.BrakeTorque * dt) / inertia;
            wheel.GroundInfo = default;
        }
        Spin(wheel, dt);
    }

    static void Spin(RayWheel wheel, float dt)
    {
        wheel.Omega = Math.Clamp(wheel.Omega, -MaxSpin, MaxSpin);
        // Keeps the angle within -π to π so it does not lose precision as it grows: 3.1 + 0.2
        // becomes about -2.98.
        wheel.SpinAngle = MathF.IEEERemainder(wheel.SpinAngle + wheel.Omega * dt, 2f * MathF.PI);
    }
}
