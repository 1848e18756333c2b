using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class BatchGeometryTests
{
    static readonly MeshData Box = Geometry.Box();
    static readonly MeshData Sphere = Geometry.Sphere();
    static readonly MeshData FarSphere = Geometry.Sphere(8, 12);
    static readonly MeshData Cylinder = Geometry.Cylinder();
    static readonly MeshData FarCylinder = Geometry.Cylinder(12);

    /// <summary>A row of trees (trunk, crown) and stones, as a level's props stand, <paramref name="count"/> solids in all.</summary>
    static List<BatchGeometry.Part> Props(int count)
    {
        var parts = new List<BatchGeometry.Part>();
        for (var i = 0; i < count; i++)
        {
            var place = Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i * 3f, 0f, i % 5);
            var size = new Vector3(1f + i % 3, 2f, 1f + i % 2);
            parts.Add((i % 3) switch
            {
                0 => new BatchGeometry.Part(Cylinder, FarCylinder, Matrix4x4.CreateScale(size) * place, size),
                1 => new BatchGeometry.Part(Sphere, FarSphere, Matrix4x4.CreateScale(size) * place, size),
                _ => new BatchGeometry.Part(Box, null, Matrix4x4.CreateScale(size) * place, size),
            });
        }
        return parts;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(30)]
    [InlineData(400)]
    public void Every_solid_lands_in_exactly_one_batch_near_and_far_in_the_same_place(int count)
    {
        var parts = Props(count);
        var start = 0;
        while (start < parts.Count)
        {
            var merged = BatchGeometry.Build(parts, start);
            Assert.True(merged.Count > 0);
            var batch = parts.Skip(start).Take(merged.Count).ToList();
            // Near: each solid's own unit, placed once; far: its far copy (or its unit), placed once, in the same order.
            Assert.Equal(batch.Sum(p => p.Unit.Indices.Length), merged.Near.Indices.Length);
            var far = Assert.IsType<MeshData>(merged.Far);
            Assert.Equal(batch.Sum(p => (p.Far ?? p.Unit).Indices.Length), far.Indices.Length);
            Assert.True(far.TriangleCount < merged.Near.TriangleCount);
            Assert.Equal(far.VertexCount, merged.FarPattern!.Length);
            var offset = 0;
            foreach (var part in batch)
            {
                var unit = part.Far ?? part.Unit;
                for (var i = 0; i < unit.VertexCount; i++)
                {
                    Assert.True(Vector3.Distance(Vector3.Transform(unit.Positions[i], part.World), far.Positions[offset + i]) < 1e-3f);
                    Assert.Equal(unit.Positions[i] * part.Size, merged.FarPattern[offset + i]);
                }
                offset += unit.VertexCount;
            }
            // The far copy stays within the near one's bounds, so the near one's sphere culls both.
            Assert.True(Vector3.Distance(far.Centre, merged.Near.Centre) + far.Radius <= merged.Near.Radius + 1e-3f);
            Assert.InRange(merged.Near.VertexCount, 1, MeshData.MaxVertices);
            start += merged.Count;
        }
        Assert.Equal(parts.Count, start);
        // 400 props pass one mesh's vertex limit: they are split, none lost or drawn twice (counted above).
        if (count == 400)
            Assert.True(BatchGeometry.Build(parts, 0).Count < count);
    }

    [Fact]
    public void A_batch_of_shapes_without_a_far_copy_has_no_far_mesh()
    {
        var parts = Props(9).Where(p => p.Far is null).ToList();

        var merged = BatchGeometry.Build(parts, 0);

        Assert.Equal(parts.Count, merged.Count);
        Assert.Null(merged.Far);
        Assert.Null(merged.FarPattern);
    }
}
