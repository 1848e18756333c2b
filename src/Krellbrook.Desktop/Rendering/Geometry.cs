using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The solids the window draws, made in code at unit size: the object's size and scale stretch them.</summary>
public static class Geometry
{
    /// <summary>A cube from -0.5 to 0.5 on each axis, with flat faces.</summary>
    public static MeshData Box()
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<ushort>(36);
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            // Two directions across the face, chosen so that u x v points out of the cube.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var centre = normal * 0.5f;
            var first = (ushort)positions.Count;
            positions.Add(centre - u * 0.5f - v * 0.5f);
            positions.Add(centre + u * 0.5f - v * 0.5f);
            positions.Add(centre + u * 0.5f + v * 0.5f);
            positions.Add(centre - u * 0.5f + v * 0.5f);
            for (var i = 0; i < 4; i++)
                normals.Add(normal);
            AddQuad(indices, first, (ushort)(first + 1), (ushort)(first + 2), (ushort)(first + 3), normal, positions);
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A sphere of diameter 1 about the origin.</summary>
    public static MeshData Sphere(int rings = 14, int slices = 24) => Capsule(0.5f, 1f, rings, slices);

    /// <summary>A cylinder of diameter 1 and height 1 along y, centred on the origin, with flat caps.</summary>
    public static MeshData Cylinder(int sides = 24)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (var i = 0; i <= sides; i++)
        {
            var angle = i * 2f * MathF.PI / sides;
            var normal = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            positions.Add(normal * 0.5f + new Vector3(0f, -0.5f, 0f));
            positions.Add(normal * 0.5f + new Vector3(0f, 0.5f, 0f));
            normals.Add(normal);
            normals.Add(normal);
        }
        for (var i = 0; i < sides; i++)
        {
            var a = (ushort)(i * 2);
            AddQuad(indices, a, (ushort)(a + 1), (ushort)(a + 3), (ushort)(a + 2), RingNormal(i + 0.5f, sides), positions);
        }
        AddCap(positions, normals, indices, sides, 0.5f, Vector3.UnitY);
        AddCap(positions, normals, indices, sides, -0.5f, -Vector3.UnitY);
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// A capsule along y, centred on the origin: <paramref name="height"/> from end to end, with round ends of
    /// <paramref name="radius"/> (a height of twice the radius or less is a sphere).
    /// </summary>
    public static MeshData Capsule(float radius, float height, int rings = 14, int slices = 24)
    {
        radius = Math.Max(1e-4f, radius);
        var half = Math.Max(0f, height * 0.5f - radius);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        // The top half-sphere raised by half the straight part, then the bottom one lowered by it; the
        // two equator rings between them make the straight side (and coincide for a sphere).
        var ringsHalf = Math.Max(2, rings / 2);
        for (var end = 0; end < 2; end++)
        {
            var shift = end == 0 ? half : -half;
            for (var i = 0; i <= ringsHalf; i++)
            {
                var polar = (end * ringsHalf + i) * (MathF.PI / 2f) / ringsHalf;
                var y = MathF.Cos(polar);
                var across = MathF.Sin(polar);
                for (var s = 0; s <= slices; s++)
                {
                    var angle = s * 2f * MathF.PI / slices;
                    var normal = new Vector3(across * MathF.Cos(angle), y, across * MathF.Sin(angle));
                    positions.Add(normal * radius + new Vector3(0f, shift, 0f));
                    normals.Add(normal);
                }
            }
        }
        var ringCount = 2 * (ringsHalf + 1);
        var stride = slices + 1;
        for (var r = 0; r < ringCount - 1; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(r * stride + s);
                var b = (ushort)(a + stride);
                var outward = Vector3.Normalize(normals[a] + normals[b + 1] + new Vector3(0f, 1e-6f, 0f));
                AddQuad(indices, a, (ushort)(a + 1), (ushort)(b + 1), b, outward, positions);
            }
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A flat square from -0.5 to 0.5 in x and z, facing up.</summary>
    public static MeshData Plane()
    {
        Vector3[] positions = [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var indices = new List<ushort>(6);
        AddQuad(indices, 0, 1, 2, 3, Vector3.UnitY, positions);
        return new MeshData(positions, normals, indices.ToArray());
    }

    /// <summary>
    /// The part of a height field between grid columns <paramref name="chunk"/>.Column..ColumnEnd and rows
    /// Row..RowEnd (points, ends included), in the field's own metres, corner at the origin. At a
    /// <paramref name="step"/> above 1 only every step-th point is kept (the chunk's last column and row always),
    /// for chunks seen from afar. With <paramref name="skirts"/> each edge inside the field gets a strip hanging
    /// down to below its lowest point, so that a neighbour drawn at another step leaves no crack to see through.
    /// </summary>
    public static MeshData HeightFieldChunk(int columns, int rows, float cellSize, ReadOnlySpan<float> heights, GroundChunk chunk, int step = 1, bool skirts = false)
    {
        if (heights.Length != columns * rows)
            throw new ArgumentException($"a {columns} by {rows} field needs {columns * rows} heights", nameof(heights));
        if (step < 1)
            throw new ArgumentOutOfRangeException(nameof(step), step, "a chunk keeps every step-th point, at least every one");
        var across = Samples(chunk.Column, chunk.ColumnEnd, step);
        var along = Samples(chunk.Row, chunk.RowEnd, step);
        var width = across.Length;
        var depth = along.Length;
        var skirtPoints = skirts ? 2 * (width + depth) : 0;
        if (width * depth + skirtPoints > MeshData.MaxVertices)
            throw new ArgumentException($"a chunk of {width} by {depth} points has more than {MeshData.MaxVertices} vertices", nameof(chunk));
        var positions = new List<Vector3>(width * depth + skirtPoints);
        var normals = new List<Vector3>(width * depth + skirtPoints);
        foreach (var row in along)
        {
            foreach (var column in across)
            {
                positions.Add(new Vector3(column * cellSize, heights[row * columns + column], row * cellSize));
                // Central differences over the whole field, so that neighbouring chunks agree at their seam.
                var left = heights[row * columns + Math.Max(0, column - 1)];
                var right = heights[row * columns + Math.Min(columns - 1, column + 1)];
                var near = heights[Math.Max(0, row - 1) * columns + column];
                var far = heights[Math.Min(rows - 1, row + 1) * columns + column];
                var dx = (right - left) / ((Math.Min(columns - 1, column + 1) - Math.Max(0, column - 1)) * cellSize);
                var dz = (far - near) / ((Math.Min(rows - 1, row + 1) - Math.Max(0, row - 1)) * cellSize);
                normals.Add(Vector3.Normalize(new Vector3(-dx, 1f, -dz)));
            }
        }
        if (step > 1)
            SinkBelowField(positions, across, along, columns, heights);
        var indices = new List<ushort>((width - 1) * (depth - 1) * 6 + skirtPoints * 6);
        for (var r = 0; r < depth - 1; r++)
        {
            for (var c = 0; c < width - 1; c++)
            {
                var a = (ushort)(r * width + c);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + width);
                var e = (ushort)(d + 1);
                // Counter-clockwise seen from above: a, d (a row further), b.
                indices.Add(a);
                indices.Add(d);
                indices.Add(b);
                indices.Add(b);
                indices.Add(d);
                indices.Add(e);
            }
        }
        if (skirts)
        {
            // Only edges inside the field: the field's own border has no neighbour to leave a crack.
            if (chunk.Row > 0)
                AddSkirt(positions, normals, indices, 0, 1, width, Lowest(heights, columns, chunk.Column, chunk.Row, chunk.ColumnEnd, chunk.Row), -Vector3.UnitZ);
            if (chunk.RowEnd < rows - 1)
                AddSkirt(positions, normals, indices, (depth - 1) * width, 1, width, Lowest(heights, columns, chunk.Column, chunk.RowEnd, chunk.ColumnEnd, chunk.RowEnd), Vector3.UnitZ);
            if (chunk.Column > 0)
                AddSkirt(positions, normals, indices, 0, width, depth, Lowest(heights, columns, chunk.Column, chunk.Row, chunk.Column, chunk.RowEnd), -Vector3.UnitX);
            if (chunk.ColumnEnd < columns - 1)
                AddSkirt(positions, normals, indices, width - 1, width, depth, Lowest(heights, columns, chunk.ColumnEnd, chunk.Row, chunk.ColumnEnd, chunk.RowEnd), Vector3.UnitX);
        }
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>Metres a coarse chunk's point may be lowered by at most (skirts reach that much deeper).</summary>
    const float MostSink = 0.5f;

    /// <summary>
    /// Lowers the points of a coarse chunk so that its triangles lie at or below every grid point of the field
    /// they pass over (up to <see cref="MostSink"/>): a coarse hill top rising over the field would hide what
    /// lies just above the ground there, such as the road.
    /// </summary>
    static void SinkBelowField(List<Vector3> positions, int[] across, int[] along, int columns, ReadOnlySpan<float> heights)
    {
        var width = across.Length;
        var depth = along.Length;
        // How far each coarse cell rises over the field at its worst.
        var rise = new float[(width - 1) * (depth - 1)];
        for (var r = 0; r < depth - 1; r++)
        {
            for (var c = 0; c < width - 1; c++)
            {
                var a = positions[r * width + c].Y;
                var b = positions[r * width + c + 1].Y;
                var d = positions[(r + 1) * width + c].Y;
                var e = positions[(r + 1) * width + c + 1].Y;
                var worst = 0f;
                for (var row = along[r]; row <= along[r + 1]; row++)
                {
                    var v = (row - along[r]) / (float)(along[r + 1] - along[r]);
                    for (var column = across[c]; column <= across[c + 1]; column++)
                    {
                        var u = (column - across[c]) / (float)(across[c + 1] - across[c]);
                        // The cell's two triangles meet along its b-d diagonal.
                        var coarse = u + v <= 1f ? a + u * (b - a) + v * (d - a) : e + (1f - u) * (d - e) + (1f - v) * (b - e);
                        worst = MathF.Max(worst, coarse - heights[row * columns + column]);
                    }
                }
                rise[r * (width - 1) + c] = worst;
            }
        }
        // A point lowered by the most of the cells around it lowers every point of those cells at least that much.
        for (var r = 0; r < depth; r++)
        {
            for (var c = 0; c < width; c++)
            {
                var sink = 0f;
                for (var cr = Math.Max(0, r - 1); cr <= Math.Min(depth - 2, r); cr++)
                    for (var cc = Math.Max(0, c - 1); cc <= Math.Min(width - 2, c); cc++)
                        sink = MathF.Max(sink, rise[cr * (width - 1) + cc]);
                var point = positions[r * width + c];
                positions[r * width + c] = point with { Y = point.Y - MathF.Min(sink, MostSink) };
            }
        }
    }

    /// <summary>Grid lines from <paramref name="start"/> to <paramref name="end"/> every <paramref name="step"/>, <paramref name="end"/> always among them.</summary>
    static int[] Samples(int start, int end, int step)
    {
        var count = (end - start + step - 1) / step + 1;
        var samples = new int[count];
        for (var i = 0; i < count - 1; i++)
            samples[i] = start + i * step;
        samples[^1] = end;
        return samples;
    }

    /// <summary>
    /// A strip from the <paramref name="count"/> edge points <paramref name="first"/>, <paramref name="first"/> +
    /// <paramref name="stride"/>, ... straight down to <paramref name="bottom"/>, facing <paramref name="outward"/>.
    /// </summary>
    static void AddSkirt(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, int first, int stride, int count, float bottom, Vector3 outward)
    {
        var start = positions.Count;
        for (var i = 0; i < count; i++)
        {
            var top = positions[first + i * stride];
            positions.Add(new Vector3(top.X, bottom, top.Z));
            // Lit as the ground it hangs from: through a crack it passes for that ground.
            normals.Add(normals[first + i * stride]);
        }
        for (var i = 0; i < count - 1; i++)
            AddQuad(indices, (ushort)(first + i * stride), (ushort)(first + (i + 1) * stride), (ushort)(start + i + 1), (ushort)(start + i), outward, positions);
    }

    /// <summary>
    /// A skirt's bottom: below the lowest grid point from (column, row) to (toColumn, toRow), ends included, by
    /// more than a coarse chunk's points are ever lowered, so that it reaches under a neighbour at any level.
    /// </summary>
    static float Lowest(ReadOnlySpan<float> heights, int columns, int column, int row, int toColumn, int toRow)
    {
        const float Margin = MostSink + 0.25f;
        var lowest = float.MaxValue;
        for (var r = row; r <= toRow; r++)
            for (var c = column; c <= toColumn; c++)
                lowest = MathF.Min(lowest, heights[r * columns + c]);
        return lowest - Margin;
    }

    static Vector3 RingNormal(float step, int sides)
    {
        var angle = step * 2f * MathF.PI / sides;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    static void AddCap(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, int sides, float y, Vector3 normal)
    {
        var centre = (ushort)positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(normal);
        for (var i = 0; i <= sides; i++)
        {
            var angle = i * 2f * MathF.PI / sides;
            positions.Add(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f));
            normals.Add(normal);
        }
        for (var i = 0; i < sides; i++)
            AddTriangle(indices, centre, (ushort)(centre + 1 + i), (ushort)(centre + 2 + i), normal, positions);
    }

    static void AddQuad(List<ushort> indices, ushort a, ushort b, ushort c, ushort d, Vector3 outward, IReadOnlyList<Vector3> positions)
    {
        AddTriangle(indices, a, b, c, outward, positions);
        AddTriangle(indices, a, c, d, outward, positions);
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from the <paramref name="outward"/> side, whatever order it came in.</summary>
    static void AddTriangle(List<ushort> indices, ushort a, ushort b, ushort c, Vector3 outward, IReadOnlyList<Vector3> positions)
    {
        var normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (normal.LengthSquared() < 1e-14f)
            return;
        indices.Add(a);
        if (Vector3.Dot(normal, outward) >= 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }
}
