/*
 * Tests how a particle emitter counts, ages, limits and draws its particles. Each test makes an
 * emitter through the Emitter helper, advances the shared host in steps of an eighth of a second,
 * and compares the emitter's counters and particle data with values worked out by hand.
 * EmittedCount is the running total of particles asked for, while ParticleCount is the number
 * alive now, and several tests depend on the two drifting apart.
 */
using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// An eighth is exact in binary floating point, so eight steps add up to exactly one second and
    /// the expected counts need no tolerance.
    /// </summary>
    const float Frame = 0.125f;
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The settings go in before AddComponent because an emitter with playOnStart begins at once:
    /// the burst test sees its 30 particles without running a frame.
    /// </summary>
    ParticleEmitter Emitter(float rate, ParticleEffect? effect = null, bool playOnStart = true)
    {
        var emitter = new ParticleEmitter { EmissionRate = rate, Effect = effect, PlayOnStart = playOnStart };
        return _e.Create("Dust").AddComponent(emitter);
    }

    /// <summary>
    /// Only whole particles count: 0.5 a second over 3 seconds gives 1.5, and the expected total is
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 8)]
    [InlineData(8f, 0.5f, 4)]
    [InlineData(3f, 1f, 3)]
    [InlineData(0.5f, 3f, 1)]
    [InlineData(0f, 2f, 0)]
    public void An_emitter_emits_its_rate_per_second_of_game_time(float rate, float seconds, int expected)
    {
        var emitter = Emitter(rate);
        _e.Frames((int)(seconds / Frame), Frame);
        Assert.Equal(expected, emitter.EmittedCount);
    }

    [Fact]
    public void The_rate_can_change_every_frame_and_time_scale_0_holds_everything_still()
    {
        var emitter = Emitter(8f);
        _e.Frames(4, Frame);
        emitter.EmissionRate = 16f;
        _e.Frames(4, Frame);
        // Half a second at 8 a second gives 4, then half a second at 16 gives 8; the new rate does
        // not touch what was already emitted.
        Assert.Equal(4 + 8, emitter.EmittedCount);

        var before = emitter.Particles[0].Position;
        _e.Host.Time.TimeScale = 0f;
        _e.Frames(8, Frame);
        Assert.Equal(12, emitter.EmittedCount);
        Assert.Equal(before, emitter.Particles[0].Position);
    }

    [Fact]
    public void A_burst_comes_at_play_and_a_one_off_effect_ends_after_its_duration_and_lifetime()
    {
        var explosion = new ParticleEffect("boom", ParticleEffectKind.Explosion) { BurstCount = 30, Lifetime = 1f, Spread = 180f, Speed = 5f };
        var emitter = Emitter(0f, explosion);
        emitter.Looping = false;
        emitter.Duration = 0.5f;

        Assert.Equal((30, 30), (emitter.EmittedCount, emitter.ParticleCount));
        // Four frames reach the 0.5 second duration, so playing ends while the burst, which lives
        // 1 second, is only half through its life. Four more frames use up that life.
        _e.Frames(4, Frame);
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
        _e.Frames(4, Frame);
        Assert.False(emitter.IsAlive);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Stopped_it_emits_no_more_but_its_particles_live_on_and_switched_off_they_vanish()
    {
        // The long lifetime keeps particles from dying of age during the test, so a changed count
        // can only come from Stop or from switching off.
        var emitter = Emitter(8f, new ParticleEffect { Lifetime = 10f });
        _e.Frames(4, Frame);
        emitter.Stop();
        _e.Frames(4, Frame);
        Assert.Equal((4, 4), (emitter.EmittedCount, emitter.ParticleCount));

        emitter.Object.SetActive(false);
        Assert.Equal((false, 0), (emitter.IsPlaying, emitter.ParticleCount));
        emitter.Object.SetActive(true);
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        var effect = new ParticleEffect { Spread = 90f, Speed = 3f, Gravity = 1f, Lifetime = 5f };
        var a = Emitter(10f, effect);
        var b = Emitter(10f, effect);
        b.Transform.LocalPosition = new Vector3(5, 0, 0);
        // Ten frames last 1.25 seconds, enough for 12 particles from each emitter at 10 a second.
        _e.Frames(10, Frame);

        Assert.Equal(a.ParticleCount, b.ParticleCount);
        // The emitters stand 5 apart, so matching particles must too; the small tolerance allows
        // for rounding at different coordinates.
        for (var i = 0; i < a.ParticleCount; i++)
            Assert.True(Vector3.Distance(a.Particles[i].Position + new Vector3(5, 0, 0), b.Particles[i].Position) < 1e-4f);
        Assert.All(a.Particles.ToArray(), p => Assert.True(p.Position.Y > -50f));
    }

    [Fact]
    public void A_low_quality_level_keeps_fewer_particles_but_counts_them_all()
    {
        _e.T.Platform.Quality.SetLevel(0, applyExpensiveChanges: true);
        var emitter = Emitter(100f, new ParticleEffect { Lifetime = 10f, MaxParticles = 40 });
        _e.Frames(8, Frame);
        // One second at 100 a second is counted in full, though the live particles stop at 40
        // times the level's budget, rounded up.
        Assert.Equal(100, emitter.EmittedCount);
        Assert.Equal((int)MathF.Ceiling(40 * QualityTable.Of(0).ParticleBudget), emitter.ParticleCount);
    }

    [Theory]
    [InlineData(1e30f, 0)]
    [InlineData(0f, int.MaxValue)]
    public void A_rate_or_burst_far_beyond_the_capacity_fills_it_at_once_and_counts_them_all(float rate, int burst)
    {
        var emitter = Emitter(rate, new ParticleEffect { Lifetime = 10f, MaxParticles = 50 }, playOnStart: false);
        emitter.Play();
        if (burst > 0)
            emitter.Emit(burst);
        _e.Frames(2, Frame);
        Assert.InRange(emitter.ParticleCount, 1, 50);
        // The total must stay huge and positive; a count that wrapped round to a negative number
        // would fail here.
        Assert.True(emitter.EmittedCount >= int.MaxValue / 2, $"{emitter.EmittedCount} counted");
    }

    [Fact]
    public void Particles_fade_and_grow_from_the_effect_colours_and_sizes()
    {
        var effect = new ParticleEffect { Color = new Color(1, 0, 0, 1), EndColor = new Color(0, 0, 1, 0), Size = 1f, EndSize = 3f, Lifetime = 2f };
        var emitter = Emitter(0f, effect);
        emitter.Emit(1);
        // Eight frames make 1 second, half of the 2 second lifetime, so each value lies midway:
        // red and alpha fall from 1 to 0.5, blue rises to 0.5, and size goes from 1 to 2 on its
        // way to 3.
        _e.Frames(8, Frame);
        var particle = emitter.Particles[0];
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), emitter.ColorOf(particle));
        Assert.Equal(2f, emitter.SizeOf(particle));
    }
}
