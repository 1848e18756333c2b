/*
 * Checks OnGround, which casts a ray along its own down axis and shows or hides its child puff.
 * Dust needs three things at once: the ray meets the ground layer, the hit is within GroundReach,
 * and the static JeeepBehavior.HitForce, used as the car's speed, is above zero. The tests place a
 * carrier with DustAt, set HitForce, run two frames, and then often move the carrier to see the
 * change in the next frame.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>Dust under the car: shown over the ground at the car's speed, hidden over anything else or at rest.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WheelDustTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    (OnGround Dust, SceneObject Puff, ParticleEmitter Emitter) DustAt(Vector3 position)
    {
        var carrier = _rig.Create("dust");
        carrier.Transform.Position = position;
        var puff = _rig.Create("puff", carrier.Transform);
        var emitter = puff.AddComponent(new ParticleEmitter { EmissionRate = 0f });
        puff.SetActive(false);
        return (carrier.AddComponent<OnGround>(), puff, emitter);
    }

    /// <summary>
    /// The speed becomes the rate one to one, so 8 gives 8 particles a second. Even 0.05 counts as
    /// moving; only the case of 0 hides the puff.
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0f, false)]
    public void Over_the_ground_the_dust_emits_the_car_s_speed_in_particles_a_second(float speed, bool shown)
    {
        _rig.Ground(size: 40f);
        var (_, puff, emitter) = DustAt(new Vector3(0f, 1f, 0f));
        JeeepBehavior.HitForce = speed;
        _rig.Frames(2);

        Assert.Equal(shown, puff.ActiveSelf);
        if (shown)
            Assert.Equal(speed, emitter.EmissionRate);
    }

    [Fact]
    public void An_obstacle_between_the_dust_and_the_ground_hides_it_at_once()
    {
        _rig.Ground(size: 40f);
        // The box is 0.5 high with its centre at 0.25, so its top is at 0.5 and the ray from y = 1
        // meets it before the ground. It reaches from -1 to 1 in x, well clear of the dust's start
        // at 8.
        _rig.Box("ramp", new Vector3(0f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        var (dust, puff, _) = DustAt(new Vector3(8f, 1f, 0f));
        JeeepBehavior.HitForce = 8f;
        _rig.Frames(2);
        Assert.True(puff.ActiveSelf);

        dust.Transform.Position = new Vector3(0f, 1f, 0f);
        _rig.Frames(1);
        Assert.False(puff.ActiveSelf);
        Assert.False(dust.isGrounded);
    }

    [Fact]
    public void Over_nothing_the_dust_stops_after_ground_and_stays_off_before_any()
    {
        _rig.Ground(size: 40f);
        var (jumping, jumpPuff, _) = DustAt(new Vector3(0f, 1f, 0f));
        // The ground is only 40 across, so at x = 500 the ray has nothing to meet from the start.
        var (_, voidPuff, _) = DustAt(new Vector3(500f, 1f, 0f));
        JeeepBehavior.HitForce = 8f;
        _rig.Frames(2);
        Assert.True(jumpPuff.ActiveSelf);

        // Off the edge the wheel is in the air: no dust, though the last ray that met anything met ground.
        jumping.Transform.Position = new Vector3(400f, 1f, 0f);
        // The speed stays above zero, so only the missing ground can hide the puff.
        JeeepBehavior.HitForce = 6f;
        _rig.Frames(2);
        Assert.False(jumpPuff.ActiveSelf);
        // A ray that meets nothing leaves isGrounded as it was, so the flag alone does not tell
        // whether the wheel is in the air.
        Assert.True(jumping.isGrounded);
        Assert.False(voidPuff.ActiveSelf);
    }

    /// <summary>
    /// The two middle cases lie 0.05 on either side of GroundReach and pin the limit to that
    /// constant; they move with it if it changes.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(OnGround.GroundReach - 0.05f, true)]
    [InlineData(OnGround.GroundReach + 0.05f, false)]
    [InlineData(6f, false)]
    public void Dust_rises_only_while_the_wheel_is_on_the_ground_and_stops_in_the_air(float height, bool shown)
    {
        _rig.Ground(size: 40f);
        var (dust, puff, _) = DustAt(new Vector3(0f, 0.3f, 0f));
        JeeepBehavior.HitForce = 8f;
        _rig.Frames(2);
        Assert.True(puff.ActiveSelf);

        dust.Transform.Position = new Vector3(0f, height, 0f);
        _rig.Frames(1);
        Assert.Equal(shown, puff.ActiveSelf);
        // The flag stays true in all four cases, even where the puff is hidden, so it is the
        // height that stops the dust here.
        Assert.True(dust.isGrounded);

        // Back on the ground the dust comes again.
        dust.Transform.Position = new Vector3(0f, 0.3f, 0f);
        _rig.Frames(1);
        Assert.True(puff.ActiveSelf);
    }

    [Fact]
    public void The_ray_looks_along_the_carrier_s_own_down_axis()
    {
        _rig.Ground(size: 40f);
        var (dust, puff, _) = DustAt(new Vector3(0f, 1f, 0f));
        // Turned upside down it looks at the sky.
        dust.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        JeeepBehavior.HitForce = 8f;
        _rig.Frames(2);

        Assert.False(puff.ActiveSelf);
    }
}
