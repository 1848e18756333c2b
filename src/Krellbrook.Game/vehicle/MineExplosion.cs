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

    /// <summary>The first half of the blink: the light comes on, then hands over to <see cref="ColorOrange"/>.</summary>
    public IEnumerator ColorRed()
    {
        yield return BlinkHalf;
        SetLight(true);
        yield return BlinkHalf;
        StartRoutine(nameof(ColorOrange));
    }

    /// <summary>The second half of the blink: the light goes off, then hands back to <see cref="ColorRed"/>.</summary>
    public IEnumerator ColorOrange()
    {
        StopRoutine(nameof(ColorRed));
        yield return BlinkHalf;
        SetLight(false);
        StartRoutine(nameof(ColorRed));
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
