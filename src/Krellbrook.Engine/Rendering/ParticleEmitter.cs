using System.Numerics;

namespace Krellbrook.Engine.Rendering;

/// <summary>
/// Throws out particles from its object: a burst when it starts playing, then
/// <see cref="EmissionRate"/> per second while it plays. Particles move in scaled game time, so time scale
/// 0 holds them still. The same seed gives the same particles.
/// </summary>
/// <remarks>
/// Switched on with <see cref="PlayOnStart"/> it plays; switched off or hidden it stops and its particles
/// vanish. Needs the <see cref="RenderingSystem"/> to move.
/// </remarks>
public sealed class ParticleEmitter : Visual
{
    public ParticleEffect? Effect;

    /// <summary>Particles per second while playing; the game may change it every frame.</summary>
    public float EmissionRate = 10f;

    public bool PlayOnStart = true;

    /// <summary>Keeps emitting until stopped; otherwise emission ends <see cref="Duration"/> seconds after it starts.</summary>
    public bool Looping = true;

    public float Duration = 5f;

    public int Seed = 1;

    static readonly ParticleEffect DefaultEffect = new();

    Particle[] _particles = [];
    int _count;
    int _capacity;
    double _elapsed;
    double _owed;
    uint _random;
    bool _playing;

    /// <summary>The effect in use: <see cref="Effect"/>, or a plain dust puff.</summary>
    public ParticleEffect CurrentEffect => Effect ?? DefaultEffect;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping emitter's duration is over.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it plays or any of its particles still lives.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Particles born since the emitter was made (kept count even where the quality level shows fewer).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since it last started playing.</summary>
    public double PlayTime => _elapsed;

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(CurrentEffect.Color, CurrentEffect.EndColor, particle.Progress);

    /// <summary>A particle's diameter now, in metres.</summary>
    public float SizeOf(in Particle particle) => CurrentEffect.Size + (CurrentEffect.EndSize - CurrentEffect.Size) * particle.Progress;

    /// <summary>Starts playing with the effect's burst; nothing when it plays already or is switched off.</summary>
    public void Play()
    {
        if (_playing || !IsActiveAndEnabled)
            return;
        _playing = true;
        _elapsed = 0.0;
        _owed = 0.0;
        if (_random == 0)
            _random = Seed == 0 ? 0x9E3779B9u : (uint)Seed;
        Emit(CurrentEffect.BurstCount);
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _owed = 0.0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Throws out <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        if (_random == 0)
            _random = Seed == 0 ? 0x9E3779B9u : (uint)Seed;
        EnsureCapacity();
        // Beyond what the emitter holds, new particles would only replace each other: count them all, make as many as fit.
        var made = Math.Min(count, _particles.Length);
        EmittedCount += count - made;
        count = made;
        var effect = CurrentEffect;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++)
        {
            EmittedCount++;
            var direction = Vector3.Transform(ConeDirection(effect.Spread), rotation);
            var particle = new Particle
            {
                Position = origin,
                Velocity = direction * (effect.Speed * (0.75f + 0.5f * NextFloat())),
                Lifetime = Math.Max(0.01f, effect.Lifetime),
            };
            if (_count < _capacity)
            {
                _particles[_count++] = particle;
            }
            else if (_capacity > 0)
            {
                // Full: the oldest particle makes way, so a budget cut never stops emission.
                var oldest = 0;
                for (var p = 1; p < _count; p++)
                    if (_particles[p].Age > _particles[oldest].Age)
                        oldest = p;
                _particles[oldest] = particle;
            }
        }
    }

    // A copy used again throws out the same particles as a fresh one.
    internal override void ResetForReuse()
    {
        _count = 0;
        _elapsed = 0.0;
        _owed = 0.0;
        _random = 0;
        _playing = false;
        EmittedCount = 0;
    }

    protected override void OnSwitchedOn()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnSwitchedOff()
    {
        Stop();
        Clear();
    }

    /// <summary>Ages and moves the particles by <paramref name="seconds"/> of game time, then emits what is due.</summary>
    internal void Advance(float seconds, float budget)
    {
        _capacity = Math.Max(1, (int)MathF.Ceiling(Math.Max(0, CurrentEffect.MaxParticles) * Math.Clamp(budget, 0f, 1f)));
        if (seconds <= 0f)
            return;
        var gravity = new Vector3(0f, -9.81f * CurrentEffect.Gravity * seconds, 0f);
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var particle = ref _particles[i];
            particle.Age += seconds;
            if (particle.Age >= particle.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            particle.Velocity += gravity;
            particle.Position += particle.Velocity * seconds;
        }
        if (_count > _capacity)
            _count = _capacity;
        if (!_playing)
            return;
        var emitting = Looping ? seconds : Math.Max(0.0, Math.Min(seconds, Duration - _elapsed));
        _elapsed += seconds;
        if (float.IsFinite(EmissionRate) && EmissionRate > 0f)
        {
            _owed += EmissionRate * emitting;
            var due = Math.Floor(_owed + 1e-9);
            _owed -= due;
            Emit((int)Math.Min(due, int.MaxValue));
        }
        if (!Looping && _elapsed >= Duration)
            _playing = false;
    }

    /// <summary>Makes room for the effect's particles ahead of the first emission, so that starting to play allocates nothing.</summary>
    internal void Reserve() => EnsureCapacity();

    void EnsureCapacity()
    {
        var wanted = Math.Max(1, CurrentEffect.MaxParticles);
        if (_capacity == 0)
            _capacity = wanted;
        if (_particles.Length < wanted)
            Array.Resize(ref _particles, wanted);
        _capacity = Math.Min(_capacity, _particles.Length);
    }

    Vector3 ConeDirection(float spreadDegrees)
    {
        // Uniform over the cap of the cone around +y.
        var half = Math.Clamp(spreadDegrees, 0f, 180f) * 0.5f * (MathF.PI / 180f);
        var cosLimit = MathF.Cos(half);
        var y = 1f - NextFloat() * (1f - cosLimit);
        var ring = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        var angle = NextFloat() * 2f * MathF.PI;
        return new Vector3(ring * MathF.Cos(angle), y, ring * MathF.Sin(angle));
    }

    float NextFloat()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
