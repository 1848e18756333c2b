namespace Krellbrook.Engine.Rendering;

/// <summary>How an emitter's particles look and move; shared by every emitter that uses it.</summary>
public sealed class ParticleEffect
{
    public string Name = "";
    public ParticleEffectKind Kind;

    /// <summary>Colour when a particle is born, fading to <see cref="EndColor"/> as it ages.</summary>
    public Color Color = new(0.6f, 0.5f, 0.35f, 0.8f);
    public Color EndColor = new(0.6f, 0.5f, 0.35f, 0f);

    /// <summary>Diameter in metres at birth and at the end of its life.</summary>
    public float Size = 0.3f;
    public float EndSize = 0.8f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1.5f;

    /// <summary>Metres per second at birth, give or take a quarter.</summary>
    public float Speed = 1f;

    /// <summary>Opening in degrees of the cone around the emitter's up axis the particles leave in; 180 is every way.</summary>
    public float Spread = 30f;

    /// <summary>Share of the earth's gravity that pulls the particles down (negative lifts them).</summary>
    public float Gravity;

    /// <summary>Particles thrown out at once when the emitter starts playing.</summary>
    public int BurstCount;

    /// <summary>Most particles alive at once at full quality; lower quality levels keep fewer.</summary>
    public int MaxParticles = 200;

    /// <summary>Most particles an effect may ask for, alive at once or in its burst: four times the 300 of the largest built effect.</summary>
    public const int MaxParticleLimit = 1_200;

    /// <summary>What is wrong with the effect, or null.</summary>
    public string? Problem()
    {
        if (MaxParticles < 0 || MaxParticles > MaxParticleLimit)
            return $"particle effect '{Name}': at most {MaxParticleLimit} particles, not {MaxParticles}";
        if (BurstCount < 0 || BurstCount > MaxParticleLimit)
            return $"particle effect '{Name}': a burst of at most {MaxParticleLimit} particles, not {BurstCount}";
        if (!float.IsFinite(Size) || !float.IsFinite(EndSize) || !float.IsFinite(Lifetime) || !float.IsFinite(Speed)
            || !float.IsFinite(Spread) || !float.IsFinite(Gravity))
            return $"particle effect '{Name}' has a value that is not a number";
        if (!Enum.IsDefined(Kind))
            return $"particle effect '{Name}': unknown kind";
        return null;
    }

    public ParticleEffect()
    {
    }

    public ParticleEffect(string name, ParticleEffectKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public override string ToString() => Name;
}
