using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Content.Levels;

/// <summary>The small templates a mode's levels are furnished with: coin, mine and its blast, obstacle, scenery, turbine, road marker.</summary>
public sealed class ModeTemplates(ModeLooks looks)
{
    readonly string _p = looks.Theme.Prefix;

    public string Coin => $"{_p}/coin";
    public string Mine => $"{_p}/mine";
    public string Blast => $"{_p}/mine-blast";
    public string Strike => $"{_p}/hazard-strike";
    public string Obstacle => $"{_p}/obstacle";
    public string Prop => $"{_p}/scenery";
    public string Turbine => $"{_p}/turbine";
    public string Marker => $"{_p}/marker";
    public string RoadSlab => $"{_p}/road-slab";
    public string Patch => $"{_p}/patch";

    /// <summary>Thickness of a slab of the drawn track.</summary>
    public const float RoadThickness = 0.3f;

    public void AddTo(SceneFile file)
    {
        file.AddTemplate(Coin, CoinRoot());
        file.AddTemplate(Blast, BlastRoot());
        file.AddTemplate(Strike, StrikeRoot());
        file.AddTemplate(Mine, MineRoot());
        file.AddTemplate(Obstacle, ObstacleRoot());
        file.AddTemplate(Prop, PropRoot());
        file.AddTemplate(Turbine, TurbineRoot());
        file.AddTemplate(Marker, MarkerRoot());
        file.AddTemplate(RoadSlab, RoadSlabRoot());
        file.AddTemplate(Patch, PatchRoot());
    }

    /// <summary>A coin standing on edge, spinning about the vertical; its trigger is the sphere on its root.</summary>
    static Node CoinRoot()
    {
        var coin = new Node("Coin").Tagged("coin");
        Kit.Sphere(coin, 0.55f, trigger: true);
        var spin = coin.Child("Spin").Turned(-90f, 0f, 0f);
        spin.With(nameof(turbinerotate));
        Kit.Mesh(spin, MeshShape.Cylinder, new Vector3(0.9f, 0.12f, 0.9f), SharedAssets.Gold);
        return coin;
    }

    /// <summary>A mine going off: the burst, the bang and an orange flash, with smoke rising after it.</summary>
    static Node BlastRoot() =>
        Bang("MineBlast", 5, Kit.Hex("#FF9A3C"), 4f, 14f, "Smoke", 0.5f, SharedAssets.Smoke, 12f, 2f);

    /// <summary>The flash and bang where the car touched a hazard: a burst, sparks and a bright light, over in a moment.</summary>
    static Node StrikeRoot() =>
        Bang("HazardStrike", 7, Kit.Hex("#FFE2A0"), 7f, 16f, "Sparks", 0.6f, SharedAssets.Sparkle, 0f, 0.2f);

    /// <summary>
    /// A one-off burst (seeded <paramref name="seed"/>) with its explosion sound and a point light, and a second
    /// emitter, <paramref name="after"/>, a little above it (seeded one more).
    /// </summary>
    static Node Bang(string name, int seed, Color flash, float brightness, float range, string after, float afterHeight, AssetRef afterEffect, float afterRate, float afterDuration)
    {
        var bang = new Node(name);
        Kit.Particles(bang, SharedAssets.Blast, 0f, looping: false, duration: 0.2f, seed: seed);
        Kit.Sound(bang, SharedAssets.Explosion, playOnStart: true);
        Kit.Light(bang, LightKind.Point, flash, brightness, range: range);
        var above = bang.Child(after).At(0f, afterHeight, 0f);
        Kit.Particles(above, afterEffect, afterRate, looping: false, duration: afterDuration, seed: seed + 1);
        return bang;
    }

    /// <summary>
    /// A land mine: the mine's component sits on "Charge", and its blinking light is the first child of the
    /// mine's parent, so the light comes first.
    /// </summary>
    Node MineRoot()
    {
        var mine = new Node("Mine");
        Kit.MeshChild(mine, "Light", MeshShape.Sphere, new Vector3(0.16f, 0.16f, 0.16f), SharedAssets.MineLight, new Vector3(0f, 0.14f, 0f));
        var charge = mine.Child("Charge").At(0f, 0.03f, 0f);
        charge.With(nameof(MineExplosion)).Set(nameof(MineExplosion.MineExplosionEffect), new TemplateRef(Blast));
        Kit.Mesh(charge, MeshShape.Cylinder, new Vector3(0.75f, 0.12f, 0.75f), SharedAssets.MineCase);
        return mine;
    }

    /// <summary>
    /// An obstacle that ends the level at a touch, and looks it: whatever the mode dresses it as, it stands
    /// in a ring of warning stripes, with a striped pole through it that carries a red beacon.
    /// </summary>
    Node ObstacleRoot()
    {
        var obstacle = new Node("Obstacle").Tagged("Hit");
        Kit.Box(obstacle, new Vector3(1.6f, 1.4f, 1.6f), new Vector3(0f, 0.7f, 0f));
        var body = looks.Obstacle;
        var accent = looks.ObstacleAccent;
        // The ring is half sunk, so it shows over the ground on a slope too.
        Kit.MeshChild(obstacle, "HazardRing", MeshShape.Cylinder, new Vector3(2.6f, 0.36f, 2.6f), SharedAssets.Hazard, Vector3.Zero);
        Kit.MeshChild(obstacle, "HazardPole", MeshShape.Cylinder, new Vector3(0.16f, 2.2f, 0.16f), SharedAssets.Hazard, new Vector3(0f, 1.1f, 0f));
        Kit.MeshChild(obstacle, "HazardBeacon", MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.36f), SharedAssets.HazardBeacon, new Vector3(0f, 2.3f, 0f));
        switch (looks.Theme.Obstacle)
        {
            case ObstacleKind.HayBale:
                Kit.MeshChild(obstacle, "Bale", MeshShape.Cylinder, new Vector3(1.4f, 1.6f, 1.4f), body, new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0f, 90f));
                Kit.MeshChild(obstacle, "Band", MeshShape.Cylinder, new Vector3(1.42f, 0.1f, 1.42f), accent, new Vector3(0f, 0.7f, 0f), new Vector3(0f, 0f, 90f));
                break;
            case ObstacleKind.Barrel:
                foreach (var (x, z) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (0f, 0.4f) })
                {
                    Kit.MeshChild(obstacle, "Barrel", MeshShape.Cylinder, new Vector3(0.75f, 1.3f, 0.75f), body, new Vector3(x, 0.65f, z));
                    Kit.MeshChild(obstacle, "Hoop", MeshShape.Cylinder, new Vector3(0.78f, 0.08f, 0.78f), accent, new Vector3(x, 1.1f, z));
                    Kit.MeshChild(obstacle, "HazardBand", MeshShape.Cylinder, new Vector3(0.78f, 0.34f, 0.78f), SharedAssets.Hazard, new Vector3(x, 0.62f, z));
                }
                break;
            case ObstacleKind.IceBlock:
                Kit.MeshChild(obstacle, "Ice", MeshShape.Box, new Vector3(1.6f, 1.4f, 1.6f), body, new Vector3(0f, 0.7f, 0f));
                Kit.MeshChild(obstacle, "Cap", MeshShape.Box, new Vector3(1.2f, 0.3f, 1.2f), accent, new Vector3(0f, 1.5f, 0f), new Vector3(0f, 30f, 0f));
                break;
            case ObstacleKind.LogPile:
                for (var i = 0; i < 3; i++)
                    Kit.MeshChild(obstacle, "Log", MeshShape.Cylinder, new Vector3(0.5f, 1.6f, 0.5f), i == 2 ? accent : body, new Vector3(i == 2 ? 0f : (i - 0.5f) * 0.55f, i == 2 ? 0.75f : 0.25f, 0f), new Vector3(0f, 0f, 90f));
                break;
            case ObstacleKind.Boulder:
                Kit.MeshChild(obstacle, "Boulder", MeshShape.Sphere, new Vector3(1.7f, 1.4f, 1.7f), body, new Vector3(0f, 0.65f, 0f));
                Kit.MeshChild(obstacle, "Chip", MeshShape.Sphere, new Vector3(0.7f, 0.6f, 0.7f), accent, new Vector3(0.5f, 1.1f, 0.2f));
                break;
            case ObstacleKind.LavaRock:
                Kit.MeshChild(obstacle, "Rock", MeshShape.Box, new Vector3(1.5f, 1.3f, 1.5f), body, new Vector3(0f, 0.65f, 0f), new Vector3(8f, 35f, 5f));
                Kit.MeshChild(obstacle, "Glow", MeshShape.Box, new Vector3(1.55f, 0.12f, 1.55f), accent, new Vector3(0f, 0.4f, 0f), new Vector3(0f, 35f, 0f));
                break;
        }
        return obstacle;
    }

    Node PropRoot()
    {
        var prop = new Node("Scenery");
        var main = looks.Prop;
        var accent = looks.PropAccent;
        switch (looks.Theme.Prop)
        {
            case PropKind.Tree:
                Kit.Box(prop, new Vector3(0.6f, 4f, 0.6f), new Vector3(0f, 2f, 0f));
                Kit.MeshChild(prop, "Trunk", MeshShape.Cylinder, new Vector3(0.5f, 3f, 0.5f), accent, new Vector3(0f, 1.5f, 0f));
                Kit.MeshChild(prop, "Crown", MeshShape.Sphere, new Vector3(3.2f, 3f, 3.2f), main, new Vector3(0f, 4f, 0f));
                break;
            case PropKind.Cactus:
                Kit.Box(prop, new Vector3(0.7f, 3.5f, 0.7f), new Vector3(0f, 1.75f, 0f));
                Kit.MeshChild(prop, "Stem", MeshShape.Capsule, new Vector3(0.7f, 3.6f, 0.7f), main, new Vector3(0f, 1.8f, 0f));
                Kit.MeshChild(prop, "ArmLeft", MeshShape.Capsule, new Vector3(0.45f, 1.4f, 0.45f), accent, new Vector3(-0.6f, 2.2f, 0f));
                Kit.MeshChild(prop, "ArmRight", MeshShape.Capsule, new Vector3(0.45f, 1.1f, 0.45f), accent, new Vector3(0.6f, 1.7f, 0f));
                break;
            case PropKind.Pine:
                Kit.Box(prop, new Vector3(0.6f, 5f, 0.6f), new Vector3(0f, 2.5f, 0f));
                Kit.MeshChild(prop, "Trunk", MeshShape.Cylinder, new Vector3(0.4f, 1.6f, 0.4f), main, new Vector3(0f, 0.8f, 0f));
                for (var i = 0; i < 3; i++)
                    Kit.MeshChild(prop, "Needles", MeshShape.Cylinder, new Vector3(3f - 0.8f * i, 1.4f, 3f - 0.8f * i), i == 2 ? accent : main, new Vector3(0f, 1.8f + 1.2f * i, 0f));
                break;
            case PropKind.DeadTree:
                Kit.Box(prop, new Vector3(0.7f, 5f, 0.7f), new Vector3(0f, 2.5f, 0f));
                Kit.MeshChild(prop, "Trunk", MeshShape.Cylinder, new Vector3(0.6f, 5f, 0.6f), accent, new Vector3(0f, 2.5f, 0f));
                Kit.MeshChild(prop, "Crown", MeshShape.Sphere, new Vector3(2.8f, 2.2f, 2.8f), main, new Vector3(0f, 5.2f, 0f));
                Kit.MeshChild(prop, "Branch", MeshShape.Cylinder, new Vector3(0.25f, 2f, 0.25f), accent, new Vector3(0.6f, 3.6f, 0f), new Vector3(0f, 0f, -40f));
                break;
            case PropKind.RockPillar:
                Kit.Box(prop, new Vector3(2.4f, 9f, 2.4f), new Vector3(0f, 4.5f, 0f));
                Kit.MeshChild(prop, "Pillar", MeshShape.Box, new Vector3(2.4f, 9f, 2.4f), main, new Vector3(0f, 4.5f, 0f), new Vector3(0f, 20f, 0f));
                Kit.MeshChild(prop, "Top", MeshShape.Box, new Vector3(3.2f, 1.2f, 3.2f), accent, new Vector3(0f, 9.4f, 0f));
                break;
            case PropKind.SmokeVent:
                Kit.Box(prop, new Vector3(3f, 1.6f, 3f), new Vector3(0f, 0.8f, 0f));
                Kit.MeshChild(prop, "Cone", MeshShape.Cylinder, new Vector3(3f, 1.6f, 3f), main, new Vector3(0f, 0.8f, 0f));
                Kit.MeshChild(prop, "Lava", MeshShape.Cylinder, new Vector3(1.6f, 0.1f, 1.6f), accent, new Vector3(0f, 1.62f, 0f));
                var smoke = prop.Child("Smoke").At(0f, 1.8f, 0f);
                Kit.Particles(smoke, SharedAssets.Smoke, 3f, seed: 9);
                break;
        }
        return prop;
    }

    /// <summary>A wind turbine whose rotor spins about the hub's own z axis.</summary>
    Node TurbineRoot()
    {
        var turbine = new Node("Turbine");
        Kit.Box(turbine, new Vector3(0.8f, 14f, 0.8f), new Vector3(0f, 7f, 0f));
        Kit.MeshChild(turbine, "Tower", MeshShape.Cylinder, new Vector3(0.7f, 14f, 0.7f), SharedAssets.Chrome, new Vector3(0f, 7f, 0f));
        Kit.MeshChild(turbine, "Nacelle", MeshShape.Box, new Vector3(0.9f, 0.9f, 2f), SharedAssets.Chrome, new Vector3(0f, 14.2f, 0f));
        var hub = turbine.Child("Hub").At(0f, 14.2f, 1.1f);
        hub.With(nameof(turbinerotate));
        Kit.Mesh(hub, MeshShape.Sphere, new Vector3(0.6f, 0.6f, 0.6f), SharedAssets.Chrome);
        for (var i = 0; i < 3; i++)
        {
            var blade = hub.Child("Blade").Turned(0f, 0f, 120f * i);
            Kit.MeshChild(blade, "Vane", MeshShape.Box, new Vector3(0.4f, 5f, 0.08f), SharedAssets.Marker, new Vector3(0f, 2.7f, 0f));
        }
        return turbine;
    }

    /// <summary>A slab of the drawn track, a metre across and along: a level stretches it to the lane's width and the stretch's length.</summary>
    Node RoadSlabRoot()
    {
        var slab = new Node("RoadSlab");
        Kit.Mesh(slab, MeshShape.Box, new Vector3(1f, RoadThickness, 1f), looks.Road, shadows: false);
        return slab;
    }

    /// <summary>
    /// A rock, drift, puddle or pool on the open ground, drawn only, nothing to hit. Scenery stands 0.2 m
    /// into the ground: a pool is a deep disc whose top shows 5 cm over it, a mound a ball half sunk.
    /// </summary>
    Node PatchRoot()
    {
        var patch = new Node("Patch");
        if (looks.Theme.PatchFlat)
            Kit.MeshChild(patch, "Pool", MeshShape.Cylinder, new Vector3(3.2f, 0.5f, 2.4f), looks.Patch, Vector3.Zero);
        else
            Kit.MeshChild(patch, "Mound", MeshShape.Sphere, new Vector3(1.8f, 1f, 1.4f), looks.Patch, new Vector3(0f, 0.2f, 0f));
        return patch;
    }

    static Node MarkerRoot()
    {
        var marker = new Node("Marker");
        Kit.MeshChild(marker, "Post", MeshShape.Cylinder, new Vector3(0.12f, 1.2f, 0.12f), SharedAssets.Marker, new Vector3(0f, 0.6f, 0f));
        return marker;
    }
}
