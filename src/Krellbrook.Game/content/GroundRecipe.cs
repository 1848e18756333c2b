using System.Numerics;

namespace Krellbrook.Game.Content;

/// <summary>
/// How a level's ground is made, in a few numbers: a grid of heights whose road follows a line with its
/// own height profile and humps, and whose open ground around it rolls, ridges or rises into walls.
/// The content stores this recipe and the grid is made from it when the ground is first needed, the same
/// heights every time.
/// </summary>
/// <remarks>
/// The grid has <see cref="Columns"/> points along x and <see cref="Rows"/> along z, <see cref="CellSize"/>
/// apart, with point (0, 0) at the ground object's pivot. <see cref="Road"/> points are (x, height, z) in
/// the same space.
/// </remarks>
public sealed class GroundRecipe
{
    // What a level may ask for. Ground comes with downloaded modes, so every size that costs time or memory
    // at load is bounded, by about four times the most a built level uses (measured over content/):
    // 49 columns, 281 rows, 13,769 points, a road of 64 points, 16 humps, 1,087,751 steps of work (11 ms),
    // cells of 2 m, 531 m of road and no distance above 530 m, no height above 11 m.

    /// <summary>Most points along either side of the grid.</summary>
    public const int MaxSide = 1_200;

    /// <summary>Most points of the whole grid: each costs a walk along the road.</summary>
    public const int MaxPoints = 60_000;

    public const int MaxRoadPoints = 256;
    public const int MaxBumps = 64;

    /// <summary>Most steps of work to make the grid, <see cref="Work"/>: about 20 ms.</summary>
    public const long MaxWork = 4_500_000;

    public const float MaxCellSize = 8f;

    /// <summary>Largest distance, coordinate or size in metres, either way.</summary>
    public const float MaxDistance = 2_500f;

    /// <summary>Largest height of hills, roughness, dunes, walls and humps, in metres, either way.</summary>
    public const float MaxHeight = 50f;

    public string Name = "";
    public int Columns = 2;
    public int Rows = 2;
    public float CellSize = 2f;
    public int Seed = 1;

    /// <summary>Height of the rolling hills of the open ground, either way, and the size of one hill.</summary>
    public float HillHeight;
    public float HillSize = 40f;

    /// <summary>Height and size of the small-scale roughness of the open ground.</summary>
    public float RoughHeight;
    public float RoughSize = 6f;

    /// <summary>Height of the ridges that run slantwise across the open ground (dunes), and their spacing.</summary>
    public float DuneHeight;
    public float DuneSpacing = 28f;

    /// <summary>The open ground rises by this much between <see cref="WallDistance"/> and <see cref="WallDistance"/> + <see cref="WallWidth"/> from the road's middle (canyon walls).</summary>
    public float WallHeight;
    public float WallDistance = 18f;
    public float WallWidth = 12f;

    /// <summary>The road's middle line with its heights, from start to finish.</summary>
    public Vector3[] Road = [];

    /// <summary>Half the width of the road, which keeps its profile across.</summary>
    public float RoadHalfWidth = 5f;

    /// <summary>Width of the strip beside the road over which the road blends into the open ground.</summary>
    public float Shoulder = 6f;

    /// <summary>Humps across the road, by distance along it.</summary>
    public GroundBump[] Bumps = [];

    /// <summary>Steps of work to make the grid: every point looks at every road segment and every hump.</summary>
    public long Work => (long)Columns * Rows * ((Road?.Length ?? 0) + (Bumps?.Length ?? 0));

    /// <summary>What is wrong with the recipe, or null.</summary>
    public string? Problem()
    {
        if (Columns < 2 || Rows < 2)
            return $"ground '{Name}' needs at least 2 by 2 points";
        if (Columns > MaxSide || Rows > MaxSide || (long)Columns * Rows > MaxPoints)
            return $"ground '{Name}' has too many points ({Columns} by {Rows}; at most {MaxSide} a side and {MaxPoints} in all)";
        if (!(CellSize > 0f && CellSize <= MaxCellSize))
            return $"ground '{Name}' needs a cell size above 0 and at most {MaxCellSize} m";
        if (Road is null || Road.Length < 2)
            return $"ground '{Name}' needs a road of at least two points";
        if (Road.Length > MaxRoadPoints)
            return $"ground '{Name}' has a road of {Road.Length} points (at most {MaxRoadPoints})";
        foreach (var point in Road)
            if (!Within(point.X, MaxDistance) || !Within(point.Y, MaxDistance) || !Within(point.Z, MaxDistance))
                return $"ground '{Name}' has a road point beyond {MaxDistance} m or that is not a number";
        if (!Size(RoadHalfWidth, allowZero: true) || !Size(Shoulder) || !Size(HillSize) || !Size(RoughSize) || !Size(DuneSpacing)
            || !Size(WallWidth) || !Within(WallDistance, MaxDistance))
            return $"ground '{Name}' needs positive widths and sizes of at most {MaxDistance} m";
        if (!Within(HillHeight, MaxHeight) || !Within(RoughHeight, MaxHeight) || !Within(DuneHeight, MaxHeight) || !Within(WallHeight, MaxHeight))
            return $"ground '{Name}' has a height beyond {MaxHeight} m";
        if (Bumps is null)
            return $"ground '{Name}': the bumps must be a list";
        if (Bumps.Length > MaxBumps)
            return $"ground '{Name}' has {Bumps.Length} bumps (at most {MaxBumps})";
        foreach (var bump in Bumps)
            if (!Size(bump.Length) || !Within(bump.Height, MaxHeight) || !Within(bump.At, MaxDistance))
                return $"ground '{Name}' has a bump without a length of at most {MaxDistance} m, or beyond its bounds";
        if (Work > MaxWork)
            return $"ground '{Name}' asks for too much work ({Columns} by {Rows} points, {Road.Length} road points, {Bumps.Length} bumps)";
        return null;
    }

    static bool Within(float value, float limit) => value >= -limit && value <= limit;

    static bool Size(float value, bool allowZero = false) => (allowZero ? value >= 0f : value > 0f) && value <= MaxDistance;

    /// <summary>The grid's heights, row after row (point (c, r) at index r × <see cref="Columns"/> + c).</summary>
    /// <exception cref="InvalidOperationException">The recipe cannot be made; see <see cref="Problem"/>.</exception>
    public float[] BuildHeights()
    {
        if (Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var along = Along();
        var boxes = SegmentBoxes();
        var heights = new float[Columns * Rows];
        // Each point starts from the stretch of road nearest the point before it in z; a row looks only at
        // the stretches that reach its line within the farthest of those guesses.
        var guesses = new int[Columns];
        var reaches = new float[Columns];
        var near = new List<int>(boxes.Length);
        for (var r = 0; r < Rows; r++)
        {
            var z = r * CellSize;
            var farthest = 0f;
            for (var c = 0; c < Columns; c++)
            {
                reaches[c] = Reach(new Vector2(c * CellSize, z), guesses[c]);
                farthest = MathF.Max(farthest, reaches[c]);
            }
            near.Clear();
            for (var i = 0; i < boxes.Length; i++)
            {
                var gap = MathF.Max(MathF.Max(boxes[i].Y - z, z - boxes[i].W), 0f);
                if (gap * gap <= farthest)
                    near.Add(i);
            }
            for (var c = 0; c < Columns; c++)
                heights[r * Columns + c] = Height(c * CellSize, z, along, boxes, near, reaches[c], ref guesses[c]);
        }
        return heights;
    }

    /// <summary>The ground's height at (<paramref name="x"/>, <paramref name="z"/>) of the grid's space, as the recipe gives it between grid points.</summary>
    public float HeightAt(float x, float z)
    {
        var boxes = SegmentBoxes();
        var every = new List<int>(boxes.Length);
        for (var i = 0; i < boxes.Length; i++)
            every.Add(i);
        // Every stretch measured: the plain search that the grid's quicker one must agree with.
        var nearest = 0;
        return Height(x, z, Along(), boxes, every, float.PositiveInfinity, ref nearest);
    }

    float Height(float x, float z, float[] along, Vector4[] boxes, List<int> near, float reach, ref int nearest)
    {
        Nearest(new Vector2(x, z), along, boxes, near, reach, ref nearest, out var distance, out var s, out var roadHeight);
        var road = roadHeight + BumpAt(s);
        var open = roadHeight + OpenGround(x, z, distance);
        var blend = SmoothStep((distance - RoadHalfWidth) / Shoulder);
        return road + (open - road) * blend;
    }

    float[] Along()
    {
        var along = new float[Road.Length];
        for (var i = 1; i < Road.Length; i++)
            along[i] = along[i - 1] + Flat(Road[i] - Road[i - 1]).Length();
        return along;
    }

    /// <summary>Each stretch of road's box on the ground: (least x, least z, most x, most z).</summary>
    Vector4[] SegmentBoxes()
    {
        var boxes = new Vector4[Road.Length - 1];
        for (var i = 0; i + 1 < Road.Length; i++)
        {
            var a = Road[i];
            var b = Road[i + 1];
            boxes[i] = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z), MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
        }
        return boxes;
    }

    /// <summary>
    /// The squared distance within which the road's nearest point to <paramref name="p"/> lies: a little over
    /// that of stretch <paramref name="guess"/>, so that rounding never leaves the nearest stretch out.
    /// </summary>
    float Reach(Vector2 p, int guess) => SegmentDistanceSquared(p, guess, out _) * 1.0001f + 1e-4f;

    /// <summary>
    /// The nearest point of the road to <paramref name="p"/>: the first stretch, in the road's order, at the
    /// least distance. Only the stretches of <paramref name="near"/> (in the road's order) whose boxes lie
    /// within <paramref name="reach"/> are measured: no other can be it. <paramref name="nearest"/> becomes
    /// the nearest stretch.
    /// </summary>
    void Nearest(Vector2 p, float[] along, Vector4[] boxes, List<int> near, float reach, ref int nearest,
        out float distance, out float s, out float height)
    {
        var best = float.PositiveInfinity;
        s = 0f;
        height = Road[0].Y;
        foreach (var i in near)
        {
            var box = boxes[i];
            var dx = MathF.Max(MathF.Max(box.X - p.X, p.X - box.Z), 0f);
            var dz = MathF.Max(MathF.Max(box.Y - p.Y, p.Y - box.W), 0f);
            if (dx * dx + dz * dz > reach)
                continue;
            var d = SegmentDistanceSquared(p, i, out var t);
            if (d < best)
            {
                best = d;
                nearest = i;
                s = along[i] + (along[i + 1] - along[i]) * t;
                height = Road[i].Y + (Road[i + 1].Y - Road[i].Y) * t;
            }
        }
        distance = MathF.Sqrt(best);
    }

    /// <summary>Squared distance from <paramref name="p"/> to stretch <paramref name="i"/>, and how far along it (0 to 1) its nearest point is.</summary>
    float SegmentDistanceSquared(Vector2 p, int i, out float t)
    {
        var a = new Vector2(Road[i].X, Road[i].Z);
        var b = new Vector2(Road[i + 1].X, Road[i + 1].Z);
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    float BumpAt(float s)
    {
        var sum = 0f;
        foreach (var bump in Bumps)
        {
            var u = (s - bump.At) / bump.Length;
            if (u > 0f && u < 1f)
                sum += bump.Height * 0.5f * (1f - MathF.Cos(2f * MathF.PI * u));
        }
        return sum;
    }

    float OpenGround(float x, float z, float distance)
    {
        var height = HillHeight * Noise(x / HillSize, z / HillSize, Seed) + RoughHeight * Noise(x / RoughSize, z / RoughSize, Seed + 7919);
        if (DuneHeight != 0f)
        {
            var wobble = 3f * Noise(x / 50f, z / 50f, Seed + 104729);
            height += DuneHeight * 0.5f * (1f + MathF.Sin(2f * MathF.PI * (0.8f * x + 0.6f * z) / DuneSpacing + wobble));
        }
        if (WallHeight != 0f)
            height += WallHeight * SmoothStep((distance - WallDistance) / WallWidth);
        return height;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise from -1 to 1 on a unit lattice, the same for the same seed everywhere.</summary>
    static float Noise(float x, float z, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iz = (int)MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        var u = fx * fx * (3f - 2f * fx);
        var v = fz * fz * (3f - 2f * fz);
        var a = Lattice(ix, iz, seed);
        var b = Lattice(ix + 1, iz, seed);
        var c = Lattice(ix, iz + 1, seed);
        var d = Lattice(ix + 1, iz + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    static float Lattice(int x, int z, int seed)
    {
        var h = unchecked((uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu);
        h ^= h >> 13;
        h = unchecked(h * 0x5BD1E995u);
        h ^= h >> 15;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
