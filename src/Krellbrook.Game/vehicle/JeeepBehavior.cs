using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// The car's event flags: measures the car's speed each frame as <see cref="HitForce"/>, raises an impact
/// flag by that speed whenever a collision begins, the fail flags on a "Hit" obstacle and the completion
/// flag in the "finish" trigger, and collects "coin" objects for 100 cash each. Level play reads and clears
/// the flags.
/// </summary>
/// <remarks>
/// On the car's root beside <see cref="OffroadCarController"/>, its body and its engine
/// <see cref="SoundSource"/>, which also plays the one-shots here (at the engine's pitch).
/// </remarks>
public sealed class JeeepBehavior : Behaviour, IContactListener
{
    const float SameSpotSquared = 1e-10f;
    const float LightImpact = 2f;
    const float MediumImpact = 4f;
    const float HeavyImpact = 6f;
    const float EffectSeconds = 8f;
    const float StopCarSeconds = 1f;
    const float CoinRemoveSeconds = 0.05f;
    const int CoinValue = 100;
    static readonly Vector3 EffectOffset = new(0f, 5f, 2f);

    /// <summary>The car's world position at the end of the last frame in which it moved.</summary>
    [NotStored] public Vector3 LastPos;

    /// <summary>The car's velocity in m/s over the last frame in which it moved.</summary>
    [NotStored] public Vector3 CarSpeed;

    /// <summary>The car's speed in m/s over the last frame in which it moved.</summary>
    public static float HitForce;

    /// <summary>The car entered the "finish" trigger.</summary>
    public static bool Level_Complete;

    /// <summary>The car touched a "Hit" obstacle.</summary>
    public static bool levelfail;

    /// <summary>An impact of the light band.</summary>
    public static bool Damage1;

    /// <summary>An impact of the medium band.</summary>
    public static bool Damage2;

    /// <summary>An impact of the heavy band.</summary>
    public static bool Damage3;

    /// <summary>Mine damage.</summary>
    public static bool Damage4;

    /// <summary>A fatal obstacle was touched; latches until failure or the next start of the flag component.</summary>
    public static bool hit;

    /// <summary>The finish effect, created above the finish and removed 8 s later.</summary>
    public Template? Particle_Effect;

    /// <summary>Played at the finish, with <see cref="WonCelebration"/>.</summary>
    public SoundClip? ParticleSound;

    public SoundClip? WonCelebration;

    /// <summary>Played at each coin pickup.</summary>
    public SoundClip? coincollected;

    SoundSource? _audio;
    PhysicsBody? _body;
    double _stepsSeen;

    protected override void Start()
    {
        HitForce = 0f;
        LastPos = Transform.Position;
        Level_Complete = false;
        levelfail = false;
        Damage1 = false;
        Damage2 = false;
        Damage3 = false;
        hit = false;
        _audio = GetComponent<SoundSource>();
        _body = GetComponent<PhysicsBody>();
        _stepsSeen = Time.FixedNow;
        // Built with the car, so reaching the finish only switches the effect's copy on.
        if (Particle_Effect is not null)
            Host.Prebuild(Particle_Effect, 1);
    }

    // Steps taken while the car was off did not move it; a restart's move counts over its frame's time.
    protected override void OnSwitchedOn() => _stepsSeen = Time.FixedNow;

    protected override void Update()
    {
        var position = Transform.Position;
        var span = MovingTime();
        // A frame without game time (time scale 0) measures nothing; the move counts in the next frame that has time.
        if (Vector3.DistanceSquared(position, LastPos) >= SameSpotSquared && span > 0f)
        {
            CarSpeed = (position - LastPos) / span;
            LastPos = position;
        }
        HitForce = CarSpeed.Length();
    }

    // A driven body moves only at the fixed steps, so over a frame it travels for the steps' time, not the
    // frame's: at 60 frames a second a frame holds one 0.02 s step or none, and the frame time would read
    // 1.2 times the speed.
    float MovingTime()
    {
        var steps = (float)(Time.FixedNow - _stepsSeen);
        _stepsSeen = Time.FixedNow;
        return _body is { IsInWorld: true, IsKinematic: false } && steps > 0f ? steps : Time.DeltaTime;
    }

    void IContactListener.OnCollisionBegin(CollisionContact Col)
    {
        var speed = HitForce;
        if (speed > LightImpact && speed < MediumImpact)
            Damage1 = true;
        if (speed > MediumImpact && speed < HeavyImpact)
            Damage2 = true;
        if (speed > HeavyImpact)
            Damage3 = true;
        if (Col.OtherObject.CompareTag("Hit") && !hit)
        {
            hit = true;
            levelfail = true;
        }
    }

    void IContactListener.OnTriggerBegin(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag("finish"))
            Finish(obj);
        if (obj.CompareTag("coin"))
            Collect(obj);
    }

    /// <summary>Freezes the car where it stands and switches its drive off.</summary>
    public void StopCar()
    {
        if (GetComponent<PhysicsBody>() is { } body)
            body.IsKinematic = true;
        if (GetComponent<OffroadCarController>() is { } drive)
            drive.Enabled = false;
    }

    void Finish(SceneObject finish)
    {
        // The switch-off takes effect at the next physics step; a second car collider entering in this
        // step must not finish the run twice.
        var trigger = finish.GetComponent<ColliderBox>();
        if (trigger is { Enabled: false })
            return;
        if (trigger is not null)
            trigger.Enabled = false;
        Level_Complete = true;
        if (_audio.IsAlive())
        {
            _audio.PlayOneShot(ParticleSound);
            _audio.PlayOneShot(WonCelebration);
        }
        if (Particle_Effect is not null && Host.Instantiate(Particle_Effect, finish.Transform.Position + EffectOffset, Transform.Rotation) is { } effect)
            Destroy(effect, EffectSeconds);
        CallLater(nameof(StopCar), StopCarSeconds);
    }

    void Collect(SceneObject coin)
    {
        // Every collider of the car hears the coin in the same step, before the switch-off takes effect.
        var sphere = coin.GetComponent<ColliderSphere>();
        if (sphere is null)
        {
            Host.Log.Error($"{this}: the coin '{coin.Name}' has no ColliderSphere to switch off, so it is not collected.");
            return;
        }
        if (!sphere.Enabled)
            return;
        sphere.Enabled = false;
        Destroy(coin, CoinRemoveSeconds);
        CashBalance.Add(Host.Settings, CoinValue);
        if (_audio.IsAlive())
            _audio.PlayOneShot(coincollected);
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        HitForce = 0f;
        Level_Complete = false;
        levelfail = false;
        Damage1 = false;
        Damage2 = false;
        Damage3 = false;
        Damage4 = false;
        hit = false;
    }
}
