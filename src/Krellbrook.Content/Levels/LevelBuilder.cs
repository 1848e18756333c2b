using System.Numerics;
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Levels;

/// <summary>Turns a <see cref="LevelPlan"/> into a level template: ground, start, finish, coins, hazards, props and the route.</summary>
public static class LevelBuilder
{
    /// <summary>Enough height over the ground for every car to be dropped onto its wheels.</summary>
    static readonly float DropHeight = CarCatalog.All.Max(CarBuilder.RideHeight) + 0.15f;

    public static string TemplateName(ModeTheme theme, int level) => $"{theme.Prefix}/level-{level:00}";

    public static Node Build(LevelPlan plan, ModeLooks looks, ModeTemplates templates, AssetSet assets)
    {
        var level = new Node($"Level{plan.Level:00}");
        var waypoints = new List<Vector3>(plan.Road.Count);
        foreach (var p in plan.Road)
            waypoints.Add(p with { Y = plan.SurfaceAt(p.X, p.Z) });
        level.With("LevelRoute")
            .Set("Waypoints", waypoints)
            .Set("LaneWidth", plan.LaneWidth)
            .Set("ObstacleClearance", plan.ObstacleClearance)
            .Set("MineClearance", plan.MineClearance);

        var groundAsset = assets.Add(plan.Ground);
        var ground = level.Child("Ground").OnLayer(Layers.Ground).At(plan.GroundOrigin);
        ground.With("ColliderHeightField").Set(Kit.GroundField, groundAsset);
        ground.With("MeshVisual").Set("Shape", MeshShape.HeightField).Set("Ground", groundAsset).Set("Material", looks.Ground);

        var start = plan.PointAt(0f);
        level.Child("StartPosition").Tagged("startpos")
            .At(start.X, plan.SurfaceAt(start.X, start.Z) + DropHeight, start.Z)
            .Turned(0f, plan.YawAt(0f), 0f);

        Finish(level, plan);
        Group(level, "Coins", templates.Coin, plan.Coins);
        Group(level, "Obstacles", templates.Obstacle, plan.Obstacles);
        Group(level, "Mines", templates.Mine, plan.Mines);
        Group(level, "Scenery", templates.Prop, plan.Scenery);
        Group(level, "Turbines", templates.Turbine, plan.Turbines);
        Group(level, "Markers", templates.Marker, plan.Markers);
        if (plan.TurntableAt >= 0f)
            Turntable(level, plan);
        if (plan.PickupAt >= 0f)
            Pickup(level, plan, templates);
        return level;
    }

    static void Group(Node level, string name, string template, IReadOnlyList<Placement> placements)
    {
        if (placements.Count == 0)
            return;
        var group = level.Child(name);
        foreach (var placement in placements)
        {
            var item = group.Child(template[(template.IndexOf('/') + 1)..]);
            item.Template = template;
            item.At(placement.Position).Turned(0f, placement.Yaw, 0f);
        }
    }

    /// <summary>The finish: a trigger box across the road from 1 m to 4 m above it, under a gate whose posts stand off the road.</summary>
    static void Finish(Node level, LevelPlan plan)
    {
        var end = plan.PointAt(plan.Length);
        var finish = level.Child("Finish").Tagged("finish")
            .At(end.X, plan.SurfaceAt(end.X, end.Z), end.Z)
            .Turned(0f, plan.YawAt(plan.Length), 0f);
        var width = plan.LaneWidth + 2f;
        Kit.Box(finish, new Vector3(width, 3f, 6f), new Vector3(0f, 2.5f, 0f), trigger: true);
        var postX = width / 2f + 0.6f;
        Kit.MeshChild(finish, "PostLeft", MeshShape.Cylinder, new Vector3(0.4f, 6f, 0.4f), SharedAssets.GatePost, new Vector3(-postX, 3f, 0f));
        Kit.MeshChild(finish, "PostRight", MeshShape.Cylinder, new Vector3(0.4f, 6f, 0.4f), SharedAssets.GatePost, new Vector3(postX, 3f, 0f));
        Kit.MeshChild(finish, "Banner", MeshShape.Box, new Vector3(2f * postX, 1.2f, 0.15f), SharedAssets.FinishBanner, new Vector3(0f, 5.6f, 0f));
    }

    /// <summary>
    /// A rotating platform flush with the road: its trigger spans the road, and when the car drives in it
    /// turns by a few degrees and lets the car go again. The platform's frame is pitched by -90° (its own
    /// z is up), which is the frame its turn's goal is given in.
    /// </summary>
    static void Turntable(Node level, LevelPlan plan)
    {
        var p = plan.PointAt(plan.TurntableAt);
        var platform = level.Child("Turntable").At(p.X, plan.SurfaceAt(p.X, p.Z) + 0.02f, p.Z).Turned(-90f, 0f, 0f);
        platform.With("CicleRotate").Set("left", true).Set("TurningAngle", 8f);
        Kit.Box(platform, new Vector3(8f, 8f, 2f), new Vector3(0f, 0f, 1f), trigger: true);
        var deck = platform.Child("Deck").Turned(90f, 0f, 0f);
        Kit.Mesh(deck, MeshShape.Cylinder, new Vector3(8f, 0.06f, 8f), SharedAssets.Turntable, shadows: false);
    }

    /// <summary>
    /// A big spinning coin on the road that the car's coin sensor picks up: it pays, shows a sparkle, and
    /// puts an ordinary coin at one of 18 points further along the road.
    /// </summary>
    static void Pickup(Node level, LevelPlan plan, ModeTemplates templates)
    {
        var points = level.Child("CoinPoints");
        var refs = new List<Ref>();
        for (var i = 0; i < 18; i++)
        {
            var s = plan.PickupAt + 16f + 9f * i;
            if (s > plan.Length - 12f)
                s = 30f + (s - plan.Length + 12f) % Math.Max(1f, plan.PickupAt - 40f);
            var point = points.Child($"Point{i + 1:00}").At(plan.Beside(s, i % 2 == 0 ? 0.6f : -0.6f, 1.45f));
            refs.Add(Ref.To(point));
        }
        var at = plan.PointAt(plan.PickupAt);
        var groundY = plan.SurfaceAt(at.X, at.Z);
        var sparkle = level.Child("PickupSparkle").At(at.X, groundY + 1.5f, at.Z).Hidden();
        Kit.Particles(sparkle, SharedAssets.Sparkle, 10f, looping: false, duration: 1f, seed: 4);
        var pickup = level.Child("CoinPickup").At(at.X, groundY, at.Z).Turned(0f, plan.YawAt(plan.PickupAt), 0f);
        var spinner = pickup.Child("Spinner").At(0f, 0.25f, 0f);
        spinner.With("GRCamRotate")
            .Set("Coin", new TemplateRef(templates.Coin))
            .Set("CoinPOsition", refs)
            .Set("CCoin", Ref.To(sparkle));
        Kit.Box(spinner, new Vector3(3f, 0.5f, 3f), trigger: true);
        Kit.MeshChild(spinner, "BigCoin", MeshShape.Cylinder, new Vector3(1.3f, 0.18f, 1.3f), SharedAssets.Gold, new Vector3(0f, 1.1f, 0f), new Vector3(90f, 0f, 0f));
        Kit.MeshChild(pickup, "Pad", MeshShape.Cylinder, new Vector3(3f, 0.04f, 3f), SharedAssets.Turntable, new Vector3(0f, 0.03f, 0f));
    }
}
