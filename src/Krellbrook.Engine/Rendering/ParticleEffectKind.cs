namespace Krellbrook.Engine.Rendering;

/// <summary>The look a window gives a particle effect's particles.</summary>
public enum ParticleEffectKind
{
    /// <summary>Soft brown puffs that drift up and fade (wheel dust).</summary>
    Dust,

    /// <summary>Bright confetti thrown up and falling (a finish, a win).</summary>
    Celebration,

    /// <summary>A hot flash of fire and smoke flying out every way.</summary>
    Explosion,

    /// <summary>Small glowing specks.</summary>
    Sparks,

    /// <summary>Dark puffs that rise slowly and grow.</summary>
    Smoke,
}
