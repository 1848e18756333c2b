using System.Numerics;
using Krellbrook.Game.Content;

namespace Krellbrook.Content.Levels;

/// <summary>
/// Lays out one level along its route: the road's line and heights, its humps, and where coins,
/// obstacles, mines, platforms, pickups and scenery go. Levels grow longer and harder from 1 to 25.
/// </summary>
/// <remarks>
/// The route runs along +z from the start at the level's origin. Obstacles keep
/// <see cref="ObstacleClearance"/> from the line to their nearest edge and mines
/// <see cref="MineClearance"/>, so a car that keeps to the line meets neither; scenery stands well off
/// the road. The road's own slope stays under about 8°, ramps under about 12°.
/// </remarks>
public sealed class LevelPlan
{
    public const int LevelsPerMode = 25;
    public const float WaypointSpacing = 8f;
    public const float CellSize = 2f;

    /// <summary>Half the across-the-route extent of an obstacle.</summary>
    public const float ObstacleHalfWidth = 0.8f;

    /// <summary>Levels with a rotating platform, and the share of the route at which it stands.</summary>
    static readonly int[] TurntableLevels = [6, 13, 20];

    readonly List<(float From, float To)> _taken = [];
    readonly float[] _along;

    public LevelPlan(ModeTheme theme, int level)
    {
        Theme = theme;
        Level = level;
        var t = (level - 1) / (float)(LevelsPerMode - 1);
        Dice = new Dice(1000 * theme.Mode + level);
        var zEnd = 140f + 15f * (level - 1);
        LaneWidth = 12f - 2f * t;
        ObstacleClearance = 2.6f - 0.6f * t;
        MineClearance = 3.8f;

        TurntableAt = Array.IndexOf(TurntableLevels, level) >= 0 ? zEnd * 0.45f : -1f;
        Road = BuildRoad(theme, t, zEnd);
        _along = new float[Road.Count];
        for (var i = 1; i < Road.Count; i++)
            _along[i] = _along[i - 1] + Flat(Road[i] - Road[i - 1]).Length();
        Length = _along[^1];

        Take(0f, 30f);
        Take(Length - 30f, Length + 10f);
        if (TurntableAt >= 0f)
        {
            TurntableAt = AlongAtZ(TurntableAt);
            Take(TurntableAt - 12f, TurntableAt + 50f);
        }
        if (level % 2 == 0)
        {
            PickupAt = FreeSpot(Length * 0.3f, 10f, 10f);
            Take(PickupAt - 6f, PickupAt + 6f);
        }
        else
        {
            PickupAt = -1f;
        }
        Ramps = PlaceHumps(level >= 3 ? 1 + (level - 3) / 5 : 0, height: 0.8f + 1f * t, length: MathF.Max(12f, 17f * (0.8f + t)), gap: 6f);
        // Mines are given their stretches before the bumps and obstacles fill the road up.
        var mineSpots = ReserveMines(level >= 8 ? 1 + (level - 8) / 2 : 0);
        Bumps = PlaceHumps(level >= 2 ? level / 2 : 0, height: 0.2f + 0.2f * t, length: 4f, gap: 3f);

        var minX = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        foreach (var p in Road)
        {
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
        }
        const float Side = 34f;
        const float Ends = 30f;
        GroundOrigin = new Vector3(MathF.Floor((minX - Side) / CellSize) * CellSize, 0f, -Ends);
        var columns = (int)MathF.Ceiling((maxX + Side - GroundOrigin.X) / CellSize) + 1;
        var rows = (int)MathF.Ceiling((zEnd + 2f * Ends) / CellSize) + 1;
        var bumps = new List<GroundBump>();
        foreach (var (at, length, height) in Ramps.Concat(Bumps))
            bumps.Add(new GroundBump { At = at, Length = length, Height = height });
        bumps.Sort(static (a, b) => a.At.CompareTo(b.At));
        var road = new Vector3[Road.Count];
        for (var i = 0; i < Road.Count; i++)
            road[i] = Road[i] - GroundOrigin;
        Ground = new GroundRecipe
        {
            Name = $"{theme.Prefix}/ground-{level:00}",
            Columns = columns,
            Rows = rows,
            CellSize = CellSize,
            Seed = Dice.Range(1, 1 << 30),
            HillHeight = theme.HillHeight * (0.6f + 0.4f * t),
            HillSize = theme.HillSize,
            RoughHeight = theme.RoughHeight,
            RoughSize = theme.RoughSize,
            DuneHeight = theme.DuneHeight,
            DuneSpacing = theme.DuneSpacing,
            WallHeight = theme.WallHeight,
            WallDistance = theme.WallDistance,
            WallWidth = theme.WallWidth,
            Road = road,
            RoadHalfWidth = LaneWidth / 2f + 1f,
            Shoulder = 6f,
            Bumps = [.. bumps],
        };

        Coins = PlaceCoins();
        Obstacles = PlaceObstacles(level >= 3 ? 2 + (int)(level * 1.1f) : 0);
        Mines = mineSpots.Select(m => new Placement(Beside(m.At, m.Side), m.Yaw)).ToList();
        Scenery = PlaceScenery(10 + level / 3, 14f, 30f);
        Turbines = PlaceScenery(1 + level / 10, 20f, 27f);
        Markers = PlaceMarkers();
        Patches = PlaceScenery(10 + level / 3, LaneWidth / 2f + 5f, 30f);
    }

    public ModeTheme Theme { get; }
    public int Level { get; }
    public Dice Dice { get; }

    /// <summary>The road's middle line with its heights, every <see cref="WaypointSpacing"/> metres along z, in the level's space.</summary>
    public IReadOnlyList<Vector3> Road { get; }

    /// <summary>Distance along the route of each point of <see cref="Road"/>.</summary>
    public IReadOnlyList<float> Along => _along;

    /// <summary>The ground grid's extent along x and z in metres, from <see cref="GroundOrigin"/>.</summary>
    public Vector2 GroundExtent => new((Ground.Columns - 1) * CellSize, (Ground.Rows - 1) * CellSize);

    /// <summary>Length of the route in metres.</summary>
    public float Length { get; }
    public float LaneWidth { get; }
    public float ObstacleClearance { get; }
    public float MineClearance { get; }

    /// <summary>The ground grid's corner in the level's space; the ground object stands there.</summary>
    public Vector3 GroundOrigin { get; }
    public GroundRecipe Ground { get; }

    /// <summary>Distance along the route of the rotating platform, or -1.</summary>
    public float TurntableAt { get; }

    /// <summary>Distance along the route of the coin pickup, or -1.</summary>
    public float PickupAt { get; }

    public IReadOnlyList<(float At, float Length, float Height)> Ramps { get; }
    public IReadOnlyList<(float At, float Length, float Height)> Bumps { get; }
    public IReadOnlyList<Placement> Coins { get; }
    public IReadOnlyList<Placement> Obstacles { get; }
    public IReadOnlyList<Placement> Mines { get; }
    public IReadOnlyList<Placement> Scenery { get; }
    public IReadOnlyList<Placement> Turbines { get; }
    public IReadOnlyList<Placement> Markers { get; }

    /// <summary>Rocks, drifts, puddles or pools strewn over the open ground, by the mode's look.</summary>
    public IReadOnlyList<Placement> Patches { get; }

    /// <summary>The point of the road's middle at distance <paramref name="s"/> along it.</summary>
    public Vector3 PointAt(float s)
    {
        var i = Segment(s);
        var u = (s - _along[i]) / Math.Max(1e-6f, _along[i + 1] - _along[i]);
        return Vector3.Lerp(Road[i], Road[i + 1], Math.Clamp(u, 0f, 1f));
    }

    /// <summary>The route's heading at distance <paramref name="s"/>, in degrees about up (0 along +z, positive to the right).</summary>
    public float YawAt(float s)
    {
        var i = Segment(s);
        var d = Road[i + 1] - Road[i];
        return MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    /// <summary>The horizontal unit vector to the right of the route at <paramref name="s"/>.</summary>
    public Vector3 RightAt(float s)
    {
        var yaw = YawAt(s) * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
    }

    /// <summary>The ground's height under a point of the level's space.</summary>
    public float SurfaceAt(float x, float z) => GroundOrigin.Y + Ground.HeightAt(x - GroundOrigin.X, z - GroundOrigin.Z);

    /// <summary>A point <paramref name="side"/> metres to the right of the route at <paramref name="s"/>, <paramref name="up"/> metres above the ground.</summary>
    public Vector3 Beside(float s, float side, float up = 0f)
    {
        var p = PointAt(s) + RightAt(s) * side;
        return new Vector3(p.X, SurfaceAt(p.X, p.Z) + up, p.Z);
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the route's middle line.</summary>
    public float DistanceToRoute(Vector3 p)
    {
        var best = float.PositiveInfinity;
        var q = Flat(p);
        for (var i = 0; i + 1 < Road.Count; i++)
        {
            var a = Flat(Road[i]);
            var ab = Flat(Road[i + 1]) - a;
            var t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    static List<Vector3> BuildRoad(ModeTheme theme, float t, float zEnd)
    {
        var dice = new Dice(77 * theme.Mode + (int)zEnd);
        var amplitude = (2f + 10f * t) * theme.Wander;
        var period = 220f - 60f * t;
        // The road leaves the start straight ahead and swings to one side or the other first.
        var phase = dice.Next() < 0.5f ? 0f : MathF.PI;
        var hillPeriod = 130f - 40f * t;
        var hillPhase = dice.Range(0f, 2f * MathF.PI);
        // The road's slope, at most about 0.13 (7.5°), fading out near the start and the finish.
        var slope = Math.Min(0.13f, (0.03f + 0.1f * t) * theme.Hills);
        var points = new List<Vector3>();
        var height = 0f;
        var z = 0f;
        for (var step = 0; ; step++)
        {
            var zi = Math.Min(step * WaypointSpacing, zEnd);
            // Integrate the slope over the last stretch in 1 m steps, so the heights never depend on the spacing.
            for (; z < zi; z += 1f)
            {
                var dz = Math.Min(1f, zi - z);
                height += slope * MathF.Cos(2f * MathF.PI * (z + dz / 2f) / hillPeriod + hillPhase) * Ends(z + dz / 2f, zEnd, 25f) * dz;
            }
            z = zi;
            var x = amplitude * MathF.Sin(2f * MathF.PI * zi / period + phase) * Ends(zi, zEnd, 40f);
            points.Add(new Vector3(x, height, zi));
            if (zi >= zEnd)
                break;
        }
        return points;
    }

    /// <summary>0 at the start and the end, rising smoothly to 1 over <paramref name="span"/> metres.</summary>
    static float Ends(float z, float end, float span)
    {
        static float Smooth(float v)
        {
            v = Math.Clamp(v, 0f, 1f);
            return v * v * (3f - 2f * v);
        }
        return Smooth(z / span) * Smooth((end - z) / span);
    }

    float AlongAtZ(float z)
    {
        for (var i = 0; i + 1 < Road.Count; i++)
            if (Road[i + 1].Z >= z)
                return _along[i] + (_along[i + 1] - _along[i]) * (z - Road[i].Z) / Math.Max(1e-6f, Road[i + 1].Z - Road[i].Z);
        return Length;
    }

    int Segment(float s)
    {
        for (var i = 0; i + 2 < _along.Length; i++)
            if (s < _along[i + 1])
                return i;
        return _along.Length - 2;
    }

    bool Free(float from, float to)
    {
        foreach (var (a, b) in _taken)
            if (from < b && to > a)
                return false;
        return true;
    }

    void Take(float from, float to) => _taken.Add((from, to));

    /// <summary>
    /// Walks on from <paramref name="wanted"/> in 3 m steps, at most <paramref name="tries"/> of them, to a spot with
    /// <paramref name="clear"/> metres free either side, and takes <paramref name="take"/> either side of it. Past the
    /// wrap's end the walk goes back to its start plus what is left over the wrap's span.
    /// </summary>
    bool TryReserve(ref float wanted, int tries, (float End, float Start, float Span) wrap, float clear, float take)
    {
        for (var tried = 0; tried < tries; tried++, wanted += 3f)
        {
            if (wanted > wrap.End)
                wanted = wrap.Start + wanted % wrap.Span;
            if (!Free(wanted - clear, wanted + clear))
                continue;
            Take(wanted - take, wanted + take);
            return true;
        }
        return false;
    }

    /// <summary>The free spot nearest to <paramref name="wanted"/> for something <paramref name="before"/> + <paramref name="after"/> metres long.</summary>
    float FreeSpot(float wanted, float before, float after)
    {
        for (var offset = 0f; offset < Length; offset += 2f)
        {
            foreach (var s in new[] { wanted + offset, wanted - offset })
                if (s - before > 0f && s + after < Length && Free(s - before, s + after))
                    return s;
        }
        return wanted;
    }

    List<(float, float, float)> PlaceHumps(int count, float height, float length, float gap)
    {
        var humps = new List<(float, float, float)>();
        for (var i = 0; i < count; i++)
        {
            var wanted = Length * (i + 1f) / (count + 1f) + Dice.Range(-8f, 8f);
            for (var tries = 0; tries < 40; tries++, wanted += 7f)
            {
                var s = 30f + (wanted - 30f) % Math.Max(1f, Length - 60f - length);
                if (Free(s - gap, s + length + gap))
                {
                    Take(s - gap, s + length + gap);
                    humps.Add((s, length, height));
                    break;
                }
            }
        }
        humps.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return humps;
    }

    List<Placement> PlaceCoins()
    {
        var coins = new List<Placement>();
        var pattern = new[] { 0f, 0f, 0.9f, 0f, -0.9f };
        var n = 0;
        for (var s = 24f; s < Length - 14f; s += 16f, n++)
        {
            if (PickupAt >= 0f && MathF.Abs(s - PickupAt) < 8f)
                continue;
            var side = pattern[n % pattern.Length];
            var p = Beside(s, side, 1.45f);
            coins.Add(new Placement(p, YawAt(s)));
        }
        return coins;
    }

    List<Placement> PlaceObstacles(int count)
    {
        var obstacles = new List<Placement>();
        var side = Dice.Sign();
        for (var i = 0; i < count; i++)
        {
            var wanted = 35f + (Length - 70f) * (i + 0.5f) / count + Dice.Range(-4f, 4f);
            if (!TryReserve(ref wanted, 30, (Length - 32f, 35f, 20f), 2.5f, 2f))
                continue;
            var lateral = side * (ObstacleClearance + ObstacleHalfWidth * MathF.Sqrt(2f) + Dice.Range(0f, 1.2f));
            obstacles.Add(new Placement(Beside(wanted, lateral), YawAt(wanted) + Dice.Range(-20f, 20f)));
            side = -side;
        }
        return obstacles;
    }

    List<(float At, float Side, float Yaw)> ReserveMines(int count)
    {
        var mines = new List<(float, float, float)>();
        for (var i = 0; i < count; i++)
        {
            var wanted = 45f + (Length - 90f) * (i + 0.3f) / count + Dice.Range(-5f, 5f);
            if (TryReserve(ref wanted, 60, (Length - 35f, 45f, 25f), 4f, 4f))
                mines.Add((wanted, Dice.Sign() * (MineClearance + Dice.Range(0.2f, 1.2f)), Dice.Range(0f, 360f)));
        }
        return mines;
    }

    /// <summary>Scenery between <paramref name="near"/> and <paramref name="far"/> metres off the line, never nearer to any part of it.</summary>
    List<Placement> PlaceScenery(int count, float near, float far)
    {
        var props = new List<Placement>();
        for (var i = 0; i < count * 4 && props.Count < count; i++)
        {
            var s = Dice.Range(10f, Length - 5f);
            var lateral = Dice.Sign() * Dice.Range(near, far);
            var p = Beside(s, lateral);
            if (DistanceToRoute(p) < near - 0.5f)
                continue;
            props.Add(new Placement(p with { Y = p.Y - 0.2f }, Dice.Range(0f, 360f)));
        }
        return props;
    }

    List<Placement> PlaceMarkers()
    {
        var markers = new List<Placement>();
        for (var s = 12f; s < Length - 10f; s += 16f)
            foreach (var side in new[] { -1f, 1f })
                markers.Add(new Placement(Beside(s, side * (LaneWidth / 2f + 0.8f)), YawAt(s)));
        return markers;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
