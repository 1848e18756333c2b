/*
 * Turns each wheel's ray hit into impulses on the car's body and into the wheel's own spin, angle
 * and ground report. Step reads the body's velocities into local v and w, and the static helpers
 * work on those together with one Contact slot per wheel. The order matters: FindGround must see
 * every wheel before any suspension push is applied, PrepareGrip needs the loads and the pushed
 * velocities, SolveWheel repeats over the grounded wheels, and FinishWheel reads the final
 * impulses. Only then do v and w go back to the body. A body that is not dynamic takes a short
 * path through FollowGround and receives no impulses.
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
/// <remarks>One per world; its scratch for the wheels of the body being stepped is reused from step to step.</remarks>
internal sealed class WheelSolver
{
    /// <summary>
    /// Passes over the wheels. Each wheel's impulse changes the velocity the others see, so one
    /// pass would leave the earlier wheels solved against outdated speeds.
    /// </summary>
    const int Iterations = 8;
    /// <summary>
    /// Share of the penetration to be pushed out per step. With 0.02 m of penetration and a 0.02 s
    /// step, the wanted exit speed is 0.3 × 0.02 / 0.02 = 0.3 m/s.
    /// </summary>
    const float BumpCorrection = 0.3f;
    /// <summary>
    /// Spin limit in rad/s, in both directions; a 0.4 m wheel reaches 160 m/s at its surface.
    /// </summary>
    const float MaxSpin = 400f;
    /// <summary>
    /// Caps the suspension load at this many times the spring's force at full compression, so a
    /// hard landing cannot make the damper term explode. With the default spring and travel that is
    /// 25000 × 0.3 × 10 = 75000 N.
    /// </summary>
    const float MaxLoadFactor = 10f;

    /// <summary>
    /// Grows when a body has more wheels and does not shrink. Slots keep values from the last body,
    /// so FindGround must clear each one before use.
    /// </summary>
    Contact[] _contacts = new Contact[4];

    /// <summary>One wheel's contact in the step being solved: where it touches, how the body answers there, and the impulses so far.</summary>
    struct Contact
    {
        public bool Grounded;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Forward;
        public Vector3 Side;
        public Vector3 GroundVelocity;
        public Collider? Collider;
        public float Load;
        /// <summary>
        /// Metres by which the ground lies closer to the mount than the tyre radius; above 0 only
        /// when the suspension has run out of travel.
        /// </summary>
        public float Penetration;
        /// <summary>
        /// Change of the body's angular velocity per newton-second along the matching axis, stored
        /// so the passes need no inertia transform.
        /// </summary>
        public Vector3 TurnForward;
        public Vector3 TurnSide;
        public Vector3 TurnNormal;
        /// <summary>
        /// Change of the contact point's speed along the matching axis per newton-second, from the
        /// body's movement and turning together.
        /// </summary>
        public float ResponseForward;
        public float ResponseSide;
        public float ResponseNormal;
        /// <summary>
        /// Spin after the motor's torque but before tyre and brake. It stays fixed through the
        /// passes, since SolveLongitudinal works out the whole tyre and brake answer from it each
        /// time.
        /// </summary>
        public float OmegaDriven;
        /// <summary>
        /// The peaks are the half-axes of the friction ellipse; GripForward and GripSide below are
        /// the smaller limits that the current slip allows on each axis.
        /// </summary>
        public float GripForwardPeak;
        public float GripSidePeak;
        public float GripForward;
        public float GripSide;
        public float BrakeLimit;
        /// <summary>
        /// Totals for the step, not the change of one pass; limits apply to the totals, so a later
        /// pass can take back what an earlier one gave.
        /// </summary>
        public float ImpulseForward;
        public float ImpulseSide;
        public float ImpulseNormal;
        public float BrakeImpulse;
    }

    /// <summary>
    /// The body must already have its native counterpart. Call this before the world steps, since
    /// the velocities written back leave out this step's gravity.
    /// </summary>
    public void Step(PhysicsBody body, PhysicsWorld world, float dt, Vector3 gravity)
    {
        var native = body.Native!;
        var wheels = body.Wheels;
        if (_contacts.Length < wheels.Count)
            _contacts = new Contact[Math.Max(wheels.Count, _contacts.Length * 2)];
        var contacts = _contacts.AsSpan(0, wheels.Count);
        var rotation = native.Orientation.ToNumerics();
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = native.Position.ToNumerics();
        var v = native.Velocity.ToNumerics();
        var w = native.AngularVelocity.ToNumerics();
        var dynamic = native.MotionType == MotionType.Dynamic;
        var invMass = dynamic ? 1f / native.Mass : 0f;
        // Zero inverse mass and inertia stand for a body that impulses cannot move.
        var invInertia = dynamic ? JitterConvert.InverseInertiaWorld(native) : Mat3.Zero;

        // The springs and dampers push from the velocities at the start of the step.
        for (var i = 0; i < wheels.Count; i++)
            FindGround(wheels[i], ref contacts[i], world, body, up, forward, centre, v, w);

        if (!dynamic)
        {
            for (var i = 0; i < wheels.Count; i++)
                FollowGround(wheels[i], ref contacts[i], centre, v, w, dt);
            return;
        }

        for (var i = 0; i < wheels.Count; i++)
        {
            ref var contact = ref contacts[i];
            if (!contact.Grounded)
                continue;
            // The push acts at the ground contact along the body's up axis, not along the ground's
            // normal, so it also pitches and rolls the body.
            var arm = contact.Point - centre;
            var push = contact.Load * dt;
            v += up * (push * invMass);
            w += invInertia.Transform(Vector3.Cross(arm, up)) * push;
        }

        // Solve against the velocity the step will end with, so gravity cannot slip through between steps.
        var fall = body.UsesGravity ? gravity * dt : Vector3.Zero;
        // Added only for the solve and taken off again before the write-back; otherwise gravity
        // would count twice. At 9.81 m/s² and a 0.02 s step it is about 0.196 m/s.
        v += fall;

        for (var i = 0; i < wheels.Count; i++)
            if (contacts[i].Grounded)
                PrepareGrip(wheels[i], ref contacts[i], centre, v, w, invMass, invInertia, dt);

        for (var iteration = 0; iteration < Iterations; iteration++)
            for (var i = 0; i < wheels.Count; i++)
                if (contacts[i].Grounded)
                    SolveWheel(wheels[i], ref contacts[i], centre, ref v, ref w, invMass, dt);

        // Includes wheels in the air, which still need their spin updated. v still holds the
        // gravity share here, so the reported slips belong to the end of the step.
        for (var i = 0; i < wheels.Count; i++)
            FinishWheel(wheels[i], ref contacts[i], centre, v, w, up, forward, dt);

        native.Velocity = (v - fall).ToJitter();
        native.AngularVelocity = w.ToJitter();
    }

    static void FindGround(RayWheel wheel, ref Contact contact, PhysicsWorld world, PhysicsBody body, Vector3 up, Vector3 forward, Vector3 centre, Vector3 v, Vector3 w)
    {
        contact = default;
        ref var state = ref wheel.State;
        state.Grounded = false;
        var travel = wheel.SuspensionTravel;
        // Set before the early returns, so a wheel that finds no ground hangs at full travel.
        state.SpringLength = travel;
        if (!wheel.IsActiveAndEnabled)
            return;
        var radius = wheel.Radius;
        var mount = wheel.Transform.Position;
        // The ray reaches as far as the bottom of a fully extended wheel.
        if (!world.CastRay(mount, -up, travel + radius, wheel.GroundMask, false, body, out var hit))
            return;

        // With radius 0.4 and travel 0.3, a hit at 0.6 gives a length of 0.2, so 0.1 m of
        // compression. A hit at 0.35 clamps to 0 and leaves 0.05 m of penetration for the bump
        // stop.
        var springLength = Math.Clamp(hit.Distance - radius, 0f, travel);
        var groundBody = hit.Collider.Body;
        var groundVelocity = groundBody is { Native: not null } ? groundBody.PointVelocity(hit.Point) : Vector3.Zero;
        var arm = hit.Point - centre;
        var relative = v + Vector3.Cross(w, arm) - groundVelocity;
        // Positive while the body sinks towards the ground, which makes the damper add to the
        // spring; at 0.5 m/s a rate of 2500 adds 1250 N.
        var compressing = -Vector3.Dot(relative, up);
        var spring = wheel.Spring;
        var load = spring * (travel - springLength) + wheel.Damper * compressing;

        var normal = hit.Normal;
        var rolling = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f)));
        // Flattened into the ground plane, so that the tyre's impulse has no part along the
        // normal.
        rolling -= normal * Vector3.Dot(rolling, normal);
        if (rolling.LengthSquared() < 1e-8f)
            rolling = Vector3.Cross(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f))), normal);
        rolling = Vector3.Normalize(rolling);

        state.Grounded = true;
        state.SpringLength = springLength;
        contact.Grounded = true;
        contact.Penetration = Math.Max(0f, radius - hit.Distance);
        // Fast extension can turn the sum negative; the lower bound keeps the suspension from
        // pulling the car down.
        contact.Load = Math.Clamp(load, 0f, spring * travel * MaxLoadFactor);
        contact.Point = hit.Point;
        contact.Normal = normal;
        contact.Forward = rolling;
        contact.Side = Vector3.Cross(normal, rolling);
        contact.GroundVelocity = groundVelocity;
        contact.Collider = hit.Collider;
    }

    static void PrepareGrip(RayWheel wheel, ref Contact contact, Vector3 centre, Vector3 v, Vector3 w, float invMass, Mat3 invInertia, float dt)
    {
        var arm = contact.Point - centre;
        var armForward = Vector3.Cross(arm, contact.Forward);
        var armSide = Vector3.Cross(arm, contact.Side);
        var armNormal = Vector3.Cross(arm, contact.Normal);
        contact.TurnForward = invInertia.Transform(armForward);
        contact.TurnSide = invInertia.Transform(armSide);
        contact.TurnNormal = invInertia.Transform(armNormal);
        // The usual effective inverse mass at a point. A push whose line passes through the centre
        // of a 1000 kg body gives just 0.001; any lever arm raises it.
        contact.ResponseForward = invMass + Vector3.Dot(armForward, contact.TurnForward);
        contact.ResponseSide = invMass + Vector3.Dot(armSide, contact.TurnSide);
        contact.ResponseNormal = invMass + Vector3.Dot(armNormal, contact.TurnNormal);

        var relative = v + Vector3.Cross(w, arm) - contact.GroundVelocity;
        var along = Vector3.Dot(relative, contact.Forward);
        var across = Vector3.Dot(relative, contact.Side);
        var radius = wheel.Radius;
        var inertia = wheel.Inertia;
        contact.OmegaDriven = wheel.State.Omega + wheel.MotorTorque * dt / inertia;

        // Slip sets the grip at speed; near standstill the tyre holds fully, like static friction.
        var hold = Math.Clamp(1f - MathF.Sqrt(along * along + across * across) / TyreMath.HoldSpeed, 0f, 1f);
        // The floor stops a division by zero at rest.
        var reference = Math.Max(MathF.Abs(along), TyreMath.SlipFloorSpeed);
        // At 10 m/s, a tyre surface moving at 10.5 m/s gives a ratio of 0.05, half the peak slip,
        // so the curve allows half the peak grip.
        var slipRatio = MathF.Abs(contact.OmegaDriven * radius - along) / reference;
        var slipAngle = MathF.Atan2(MathF.Abs(across), reference) * (180f / MathF.PI);
        // Friction coefficient × load × step time: an impulse in newton-seconds, comparable with
        // the solver's totals. A grip of 1 under 4000 N for 0.02 s allows 80.
        contact.GripForwardPeak = wheel.ForwardGrip * contact.Load * dt;
        contact.GripSidePeak = wheel.SidewaysGrip * contact.Load * dt;
        contact.GripForward = contact.GripForwardPeak * Math.Max(TyreMath.Curve(slipRatio, TyreMath.PeakSlipRatio), hold);
        contact.GripSide = contact.GripSidePeak * Math.Max(TyreMath.Curve(slipAngle, TyreMath.PeakSlipAngle), hold);
        // Rolling resistance is added to the brake, so a loaded wheel usually has a small brake
        // limit even with no brake torque.
        contact.BrakeLimit = (wheel.BrakeTorque + wheel.RollingResistance * contact.Load * radius) * dt;
        contact.ImpulseForward = 0f;
        contact.ImpulseSide = 0f;
        contact.ImpulseNormal = 0f;
        contact.BrakeImpulse = 0f;
    }

    /// <summary>
    /// Updates v and w in place, so the next wheel in the same pass already sees this wheel's
    /// effect.
    /// </summary>
    static void SolveWheel(RayWheel wheel, ref Contact contact, Vector3 centre, ref Vector3 v, ref Vector3 w, float invMass, float dt)
    {
        var arm = contact.Point - centre;

        // Past full compression the tyre meets the bump stop: no further approach, and a gentle push back out.
        if (contact.Penetration > 0f)
        {
            // Despite the name, positive means moving away from the ground.
            var approach = Vector3.Dot(v + Vector3.Cross(w, arm) - contact.GroundVelocity, contact.Normal);
            // Moving in at 0.5 m/s with 0.3 m/s wanted outwards asks for 0.8 / ResponseNormal
            // more. The total is held at 0 or above, so the stop pushes but cannot stick.
            var wanted = Math.Max(0f, contact.ImpulseNormal + (BumpCorrection * contact.Penetration / dt - approach) / contact.ResponseNormal);
            var change = wanted - contact.ImpulseNormal;
            contact.ImpulseNormal = wanted;
            v += contact.Normal * (change * invMass);
            w += contact.TurnNormal * change;
        }

        // Read after the bump stop has changed v and w, so the tyre answers the corrected motion.
        var relative = v + Vector3.Cross(w, arm) - contact.GroundVelocity;
        var side = Math.Clamp(contact.ImpulseSide - Vector3.Dot(relative, contact.Side) / contact.ResponseSide, -contact.GripSide, contact.GripSide);

        var radius = wheel.Radius;
        var inertia = wheel.Inertia;
        // Takes this wheel's own earlier impulse out of the speed, because SolveLongitudinal
        // returns a new total rather than a correction.
        var alone = Vector3.Dot(relative, contact.Forward) - contact.ResponseForward * contact.ImpulseForward;
        TyreMath.SolveLongitudinal(alone, contact.OmegaDriven, contact.ResponseForward, radius, inertia,
            contact.GripForward, contact.BrakeLimit, out var along, out var brake);

        // Grip along and across share one budget.
        if (contact.GripForwardPeak > 0f && contact.GripSidePeak > 0f)
        {
            // A peak of 0 skips this block, which avoids dividing by it; that axis already has a
            // limit of 0.
            var a = along / contact.GripForwardPeak;
            var s = side / contact.GripSidePeak;
            var used = a * a + s * s;
            if (used > 1f)
            {
                // Shares of 0.9 along and 0.8 across use 1.45 of the budget; scaling by about 0.83
                // brings them to 0.75 and 0.66, back on the ellipse.
                var scale = 1f / MathF.Sqrt(used);
                side *= scale;
                // The brake's answer depends on the tyre's, so scaling the tyre impulse alone
                // would leave the two inconsistent; the scaled size becomes the new grip limit.
                TyreMath.SolveLongitudinal(alone, contact.OmegaDriven, contact.ResponseForward, radius, inertia,
                    MathF.Abs(along) * scale, contact.BrakeLimit, out along, out brake);
            }
        }

        // v and w already contain the earlier totals, so only the differences are applied.
        var sideChange = side - contact.ImpulseSide;
        var alongChange = along - contact.ImpulseForward;
        contact.ImpulseSide = side;
        contact.ImpulseForward = along;
        contact.BrakeImpulse = brake;
        v += contact.Side * (sideChange * invMass) + contact.Forward * (alongChange * invMass);
        w += contact.TurnSide * sideChange + contact.TurnForward * alongChange;
    }

    static void FinishWheel(RayWheel wheel, ref Contact contact, Vector3 centre, Vector3 v, Vector3 w, Vector3 up, Vector3 forward, float dt)
    {
        // A wheel switched off since the last update leaves at the next; it stays still meanwhile.
        if (!wheel.IsActiveAndEnabled)
            return;
        ref var state = ref wheel.State;
        var inertia = wheel.Inertia;
        var radius = wheel.Radius;
        if (!contact.Grounded)
        {
            var driven = state.Omega + wheel.MotorTorque * dt / inertia;
            // BrakeAlone gives at most the impulse that stops the wheel, so braking cannot turn it
            // backwards.
            state.Omega = driven + TyreMath.BrakeAlone(driven, inertia, wheel.BrakeTorque * dt) / inertia;
            var mount = wheel.Transform.Position;
            // With no contact to measure against, the mount's speed along the body's forward axis
            // stands in for the ground speed.
            LimitDrive(wheel, Vector3.Dot(v + Vector3.Cross(w, mount - centre), forward), radius);
            state.Ground = default;
        }
        else
        {
            // An impulse that drives the car forward slows the wheel: 10 newton-seconds at radius
            // 0.4 and inertia 2 take off 2 rad/s.
            state.Omega = contact.OmegaDriven + (-contact.ImpulseForward * radius + contact.BrakeImpulse) / inertia;
            var relative = v + Vector3.Cross(w, contact.Point - centre) - contact.GroundVelocity;
            LimitDrive(wheel, Vector3.Dot(relative, contact.Forward), radius);
            state.Ground = new WheelGround(contact.Point, contact.Normal, contact.Collider, contact.Load,
                state.Omega * radius - Vector3.Dot(relative, contact.Forward), Vector3.Dot(relative, contact.Side));

            // The ground takes the opposite push when it can move.
            if (contact.Collider!.Body is { Native: not null, IsKinematic: false } ground)
            {
                // Adds up all that the car got at this contact: suspension, bump stop and both
                // tyre directions.
                var push = up * (contact.Load * dt) + contact.Normal * contact.ImpulseNormal
                    + contact.Forward * contact.ImpulseForward + contact.Side * contact.ImpulseSide;
                ground.ApplyImpulseAt(-push, contact.Point);
            }
        }
        Spin(ref state, dt);
    }

    /// <summary>The motor cannot spin the tyre's surface more than the drive slip limit past the ground.</summary>
    static void LimitDrive(RayWheel wheel, float groundSpeed, float radius)
    {
        ref var state = ref wheel.State;
        // Only slip in the motor's own direction is cut. At 10 m/s with a limit of 5 and radius
        // 0.4, positive torque leaves at most 15 / 0.4 = 37.5 rad/s.
        var slip = state.Omega * radius - groundSpeed;
        var limit = wheel.DriveSlipLimit;
        if (wheel.MotorTorque > 0f && slip > limit)
            state.Omega = (groundSpeed + limit) / radius;
        else if (wheel.MotorTorque < 0f && slip < -limit)
            state.Omega = (groundSpeed - limit) / radius;
    }

    /// <summary>A body moved by its transform: wheels just roll with the ground.</summary>
    static void FollowGround(RayWheel wheel, ref Contact contact, Vector3 centre, Vector3 v, Vector3 w, float dt)
    {
        if (!wheel.IsActiveAndEnabled)
            return;
        ref var state = ref wheel.State;
        if (contact.Grounded)
        {
            var relative = v + Vector3.Cross(w, contact.Point - centre) - contact.GroundVelocity;
            var along = Vector3.Dot(relative, contact.Forward);
            // Spin comes straight from the ground speed, so motor and brake have no say and the
            // forward slip is reported as 0.
            state.Omega = along / wheel.Radius;
            state.Ground = new WheelGround(contact.Point, contact.Normal, contact.Collider, contact.Load, 0f, Vector3.Dot(relative, contact.Side));
        }
        else
        {
            var inertia = wheel.Inertia;
            // In the air only the brake changes the spin here; motor torque is not applied.
            state.Omega += TyreMath.BrakeAlone(state.Omega, inertia, wheel.BrakeTorque * dt) / inertia;
            state.Ground = default;
        }
        Spin(ref state, dt);
    }

    static void Spin(ref WheelState state, float dt)
    {
        state.Omega = Math.Clamp(state.Omega, -MaxSpin, MaxSpin);
        // Wraps the angle to between -π and π, so it keeps its precision over a long drive: 3.2
        // becomes about -3.08.
        state.SpinAngle = MathF.IEEERemainder(state.SpinAngle + state.Omega * dt, 2f * MathF.PI);
    }
}
