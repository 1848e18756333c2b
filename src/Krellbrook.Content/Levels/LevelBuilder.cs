using System.Numerics;
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Game.Vehicle;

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
        level.With(nameof(LevelRoute))
            .Set(nameof(LevelRoute.Waypoints), waypoints)
            .Set(nameof(LevelRoute.LaneWidth), plan.LaneWidth)
            .Set(nameof(LevelRoute.ObstacleClearance), plan.ObstacleClearance)
            .Set(nameof(LevelRoute.MineClearance), plan.MineClearance);

        // The track is drawn before the ground it lies on, so the ground's pixels under it are never shaded.
        Road(level, plan, templates);
        var groundAsset = assets.Add(plan.Ground);
        var ground = level.Child("Ground").OnLayer(Layers.Ground).At(plan.GroundOrigin);
        ground.With(nameof(ColliderHeightField)).Set(Kit.GroundField, groundAsset);
        ground.With(nameof(MeshVisual)).Set(nameof(MeshVisual.Shape), MeshShape.HeightField).Set(nameof(MeshVisual.Ground), groundAsset).Set(nameof(MeshVisual.Material), looks.Ground);

        var start = plan.PointAt(0f);
        level.Child("StartPosition").Tagged("startpos")
            .At(start.X, plan.SurfaceAt(start.X, start.Z) + DropHeight, start.Z)
            .Turned(0f, plan.YawAt(0f), 0f);

        Finish(level, plan);
        Edges(level, plan, looks);
        Group(level, "Coins", templates.Coin, plan.Coins);
        Group(level, "Obstacles", templates.Obstacle, plan.Obstacles);
        Group(level, "Mines", templates.Mine, plan.Mines);
        Group(level, "Scenery", templates.Prop, plan.Scenery);
        Group(level, "Turbines", templates.Turbine, plan.Turbines);
        Group(level, "Markers", templates.Marker, plan.Markers);
        Group(level, "Patches", templates.Patch, plan.Patches);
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

    /// <summary>Height of the drawn track over the ground it follows.</summary>
    public const float RoadLift = 0.04f;

    /// <summary>
    /// The drawn track: flat slabs along the route, each over a stretch that is straight and even enough
    /// (the road's points where it bends, short stretches over the humps so that they follow their curve).
    /// Each slab's top lies <see cref="RoadLift"/> over the ground at its ends and is raised where the
    /// ground between them bulges. The slabs are a metre narrower than the flat part of the road on each
    /// side, where the ground starts to blend into the open land. Drawing only: the car drives on the ground.
    /// </summary>
    static void Road(Node level, LevelPlan plan, ModeTemplates templates)
    {
        var road = level.Child("Road");
        var stretches = RoadStretches(plan);
        for (var i = 0; i + 1 < stretches.Count; i++)
        {
            var (from, to) = (stretches[i], stretches[i + 1]);
            var a = plan.PointAt(from);
            var b = plan.PointAt(to);
            var ha = plan.SurfaceAt(a.X, a.Z);
            var hb = plan.SurfaceAt(b.X, b.Z);
            var bulge = 0f;
            for (var k = 1; k < 4; k++)
            {
                var m = plan.PointAt(from + (to - from) * k / 4f);
                bulge = Math.Max(bulge, plan.SurfaceAt(m.X, m.Z) - (ha + (hb - ha) * k / 4f));
            }
            var run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
            var rise = hb - ha;
            var centre = new Vector3((a.X + b.X) / 2f, (ha + hb) / 2f + bulge + RoadLift - ModeTemplates.RoadThickness / 2f, (a.Z + b.Z) / 2f);
            var pitch = -MathF.Atan2(rise, run) * (180f / MathF.PI);
            var yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * (180f / MathF.PI);
            var slab = road.Child("Slab").At(centre).Turned(pitch, yaw, 0f);
            slab.Template = templates.RoadSlab;
            // A little overlap closes the joints on the outside of bends.
            slab.Sized(new Vector3(plan.LaneWidth, 1f, MathF.Sqrt(run * run + rise * rise) + 0.4f));
        }
    }

    /// <summary>
    /// Where the track's slabs start and end, by distance along the route: the road's own points and the
    /// steps over its humps, with every point dropped that lies within a few centimetres of the straight
    /// slab its neighbours would make.
    /// </summary>
    static List<float> RoadStretches(LevelPlan plan)
    {
        const float Aside = 0.2f;
        const float Sag = 0.02f;
        const float Longest = 40f;
        var breaks = new SortedSet<float>(plan.Along);
        foreach (var (at, length, _) in plan.Ramps.Concat(plan.Bumps))
        {
            var pieces = (int)MathF.Ceiling(length / (length <= 6f ? 1f : 2.5f));
            for (var k = 0; k <= pieces; k++)
                breaks.Add(Math.Clamp(at + length * k / pieces, 0f, plan.Length));
        }
        var all = breaks.ToList();
        var kept = new List<float> { all[0] };
        var start = 0;
        for (var end = 2; end <= all.Count; end++)
        {
            var straight = end < all.Count && all[end] - all[start] <= Longest;
            if (straight)
            {
                var a = plan.PointAt(all[start]);
                var b = plan.PointAt(all[end]);
                var ha = plan.SurfaceAt(a.X, a.Z);
                var hb = plan.SurfaceAt(b.X, b.Z);
                for (var k = start + 1; k < end && straight; k++)
                {
                    var u = (all[k] - all[start]) / (all[end] - all[start]);
                    var p = plan.PointAt(all[k]);
                    var onChord = Vector3.Lerp(a, b, u);
                    straight = new Vector2(p.X - onChord.X, p.Z - onChord.Z).Length() <= Aside
                        && MathF.Abs(plan.SurfaceAt(p.X, p.Z) - (ha + (hb - ha) * u)) <= Sag;
                }
            }
            if (!straight)
            {
                kept.Add(all[end - 1]);
                start = end - 1;
            }
        }
        return kept;
    }

    /// <summary>Height of the course's edge over the highest ground along it.</summary>
    public const float EdgeHeight = 3f;

    /// <summary>
    /// The course's edge: a solid wall (fence, bank or rock, by the mode's look) along each side of the
    /// ground, a metre inside it, rising <see cref="EdgeHeight"/> over the highest ground along it and
    /// reaching below the lowest, so no car leaves the ground or falls off it.
    /// </summary>
    static void Edges(Node level, LevelPlan plan, ModeLooks looks)
    {
        const float Inset = 1f;
        const float Thickness = 1.2f;
        var min = new Vector2(plan.GroundOrigin.X + Inset, plan.GroundOrigin.Z + Inset);
        var max = new Vector2(plan.GroundOrigin.X + plan.GroundExtent.X - Inset, plan.GroundOrigin.Z + plan.GroundExtent.Y - Inset);
        var edges = level.Child("Edges");
        (string Name, Vector2 From, Vector2 To)[] sides =
        [
            ("Behind", min, new Vector2(max.X, min.Y)),
            ("Ahead", new Vector2(min.X, max.Y), max),
            ("Left", min, new Vector2(min.X, max.Y)),
            ("Right", new Vector2(max.X, min.Y), max),
        ];
        foreach (var (name, a, b) in sides)
        {
            var low = float.PositiveInfinity;
            var high = float.NegativeInfinity;
            var length = Vector2.Distance(a, b);
            for (var d = 0f; d <= length; d += LevelPlan.CellSize)
            {
                var p = Vector2.Lerp(a, b, d / length);
                var h = plan.SurfaceAt(p.X, p.Y);
                low = Math.Min(low, h);
                high = Math.Max(high, h);
            }
            var bottom = low - 2f;
            var top = high + EdgeHeight;
            var mid = (a + b) / 2f;
            // Each wall runs along its own x, so the planks of a striped look stand upright.
            var along = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y) ? 0f : 90f;
            var wall = edges.Child(name).At(mid.X, (bottom + top) / 2f, mid.Y).Turned(0f, along, 0f);
            var size = new Vector3(length + Thickness, top - bottom, Thickness);
            Kit.Box(wall, size);
            Kit.Mesh(wall, MeshShape.Box, size, looks.Edge);
        }
    }

    /// <summary>
    /// The finish: a trigger box across the road from 1 m to 4 m above it, under a tall chequered gate
    /// whose posts stand off the road, with a chequered line across the track, seen from far down the route.
    /// </summary>
    static void Finish(Node level, LevelPlan plan)
    {
        var end = plan.PointAt(plan.Length);
        var finish = level.Child("Finish").Tagged("finish")
            .At(end.X, plan.SurfaceAt(end.X, end.Z), end.Z)
            .Turned(0f, plan.YawAt(plan.Length), 0f);
        var width = plan.LaneWidth + 2f;
        Kit.Box(finish, new Vector3(width, 3f, 6f), new Vector3(0f, 2.5f, 0f), trigger: true);
        var postX = width / 2f + 0.6f;
        Kit.MeshChild(finish, "PostLeft", MeshShape.Cylinder, new Vector3(0.6f, 8f, 0.6f), SharedAssets.GatePost, new Vector3(-postX, 4f, 0f));
        Kit.MeshChild(finish, "PostRight", MeshShape.Cylinder, new Vector3(0.6f, 8f, 0.6f), SharedAssets.GatePost, new Vector3(postX, 4f, 0f));
        Kit.MeshChild(finish, "Banner", MeshShape.Box, new Vector3(2f * postX, 2f, 0.2f), SharedAssets.FinishBanner, new Vector3(0f, 7f, 0f));
        Kit.MeshChild(finish, "Line", MeshShape.Box, new Vector3(plan.LaneWidth, 0.1f, 2f), SharedAssets.FinishBanner, new Vector3(0f, RoadLift + 0.01f, 0f));
    }

    /// <summary>
    /// A rotating platform flush with the road: its trigger spans the road, and when the car drives in it
    /// turns by a few degrees and lets the car go again. The platform's frame is pitched by -90° (its own
    /// z is up), which is the frame its turn's goal is given in.
    /// </summary>
    static void Turntable(Node level, LevelPlan plan)
    {
        var p = plan.PointAt(plan.TurntableAt);
        var platform = level.Child("Turntable").At(p.X, plan.SurfaceAt(p.X, p.Z) + RoadLift + 0.02f, p.Z).Turned(-90f, 0f, 0f);
        platform.With(nameof(CicleRotate)).Set(nameof(CicleRotate.left), true).Set(nameof(CicleRotate.TurningAngle), 8f);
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
        spinner.With(nameof(GRCamRotate))
            .Set(nameof(GRCamRotate.Coin), new TemplateRef(templates.Coin))
            .Set(nameof(GRCamRotate.CoinPOsition), refs)
            .Set(nameof(GRCamRotate.CCoin), Ref.To(sparkle));
        Kit.Box(spinner, new Vector3(3f, 0.5f, 3f), trigger: true);
        Kit.MeshChild(spinner, "BigCoin", MeshShape.Cylinder, new Vector3(1.3f, 0.18f, 1.3f), SharedAssets.Gold, new Vector3(0f, 1.1f, 0f), new Vector3(90f, 0f, 0f));
        Kit.MeshChild(pickup, "Pad", MeshShape.Cylinder, new Vector3(3f, 0.04f, 3f), SharedAssets.Turntable, new Vector3(0f, RoadLift + 0.03f, 0f));
    }
}
