using System.Collections;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// A land mine of a level: blinks its light while it waits and explodes when an object tagged "wheels"
/// comes within 1.5 m, showing its effect for 2.9 s and raising the car's mine damage 0.1 s later.
/// One mine explodes per level: <see cref="a"/> is shared by every mine.
/// </summary>
/// <remarks>The light is the <see cref="MeshVisual"/> of the first child of the mine's parent.</remarks>
public sealed class MineExplosion : Behaviour
{
    const float TriggerDistance = 1.5f;
    const float DamageDelay = 0.1f;
    const float EffectSeconds = 2.9f;
    static readonly WaitSeconds BlinkHalf = new(0.5f);

    /// <summary>The explosion effect created at the mine.</summary>
    public Template? MineExplosionEffect;

    /// <summary>Never used.</summary>
    public SceneObject? RegenerateMine;

    /// <summary>A mine of this level has exploded.</summary>
    public static bool a;

    /// <summary>Never used.</summary>
    [NotStored] public bool Miner;

    readonly List<SceneObject> _wheels = [];

    protected override void Start()
    {
        a = false;
        // Built now, with the level, so the blast in play only switches its copy on.
        if (MineExplosionEffect is not null)
            Host.Prebuild(MineExplosionEffect, 1);
        StartRoutine(nameof(ColorRed));
    }

    protected override void FixedStep()
    {
        _wheels.Clear();
        Host.FindAllWithTag("wheels", _wheels);
        var mine = Transform.Position;
        foreach (var wheel in _wheels)
        {
            if (Vector3.Distance(mine, wheel.Transform.Position) > TriggerDistance || a)
                continue;
            a = true;
            var effect = MineExplosionEffect is null ? null : Host.Instantiate(MineExplosionEffect, mine, Quaternion.Identity);
            CallLater(nameof(LevelFail), DamageDelay);
            Destroy(effect, EffectSeconds);
        }
        _wheels.Clear();
    }

    /// <summary>Raises the car's mine damage.</summary>
    public void LevelFail() => JeeepBehavior.Damage4 = true;

    /// <summary>The blink from its first half: 0.5 s as it is, then the light on for 1 s and off for 0.5 s, repeating.</summary>
    public IEnumerator ColorRed() => Blink(fromSecondHalf: false);

    /// <summary>The blink from its second half: stops the running <see cref="ColorRed"/>, 0.5 s later the light goes off.</summary>
    public IEnumerator ColorOrange()
    {
        StopRoutine(nameof(ColorRed));
        return Blink(fromSecondHalf: true);
    }

    // The two halves run in one routine for as long as the mine blinks, so a blink makes no new routine;
    // each wait starts in the frame the previous one ended, as a half handing over to the other would.
    IEnumerator Blink(bool fromSecondHalf)
    {
        if (!fromSecondHalf)
            yield return BlinkHalf;
        while (true)
        {
            if (!fromSecondHalf)
            {
                SetLight(true);
                yield return BlinkHalf;
            }
            fromSecondHalf = false;
            yield return BlinkHalf;
            SetLight(false);
            yield return BlinkHalf;
        }
    }

    void SetLight(bool on)
    {
        var parent = Transform.Parent;
        if (parent is null || parent.ChildCount == 0)
            return;
        if (parent.GetChild(0).Object.GetComponent<MeshVisual>() is { } light)
            light.Enabled = on;
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState() => a = false;
}
