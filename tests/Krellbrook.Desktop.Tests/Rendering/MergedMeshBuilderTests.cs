/*
 * Checks that MergedMeshBuilder joins several solids into one mesh without changing how each
 * looks. TryAdd takes a mesh, its world matrix and its size, and Build then returns the merged
 * mesh with a pattern coordinate for each vertex. Solids follow one another in the order they were
 * added, so a later one is found by the counts of those before it.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class MergedMeshBuilderTests
{
    public static TheoryData<string, Vector3, Vector3, float> Placements => new()
    {
        { "upright", new Vector3(2f, 1f, 3f), new Vector3(10f, 0f, -4f), 0f },
        { "turned", new Vector3(1f, 4f, 0.5f), new Vector3(-3f, 2f, 7f), 37f },
        { "flat and far", new Vector3(60f, 1f, 60f), new Vector3(500f, -2f, 800f), 180f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_merged_solid_keeps_its_world_place_its_lighting_and_its_pattern_coordinates(string name, Vector3 size, Vector3 position, float yaw)
    {
        var unit = Geometry.Box();
        // Vectors are rows here, so the leftmost matrix acts first: scale, then turn, then move.
        // Another order would skew the box or swing it round the origin.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);
        var builder = new MergedMeshBuilder();
        // The sphere goes in first so that the box starts at an offset above 0. Otherwise indices
        // that were never shifted would pass.
        Assert.True(builder.TryAdd(Geometry.Sphere(), Matrix4x4.CreateTranslation(-position), Vector3.One), name);

        Assert.True(builder.TryAdd(unit, world, size), name);
        var merged = builder.Build(out var pattern);

        var offset = Geometry.Sphere().VertexCount;
        Assert.Equal(offset + unit.VertexCount, merged.VertexCount);
        Assert.Equal(Geometry.Sphere().Indices.Length + unit.Indices.Length, merged.Indices.Length);
        for (var i = 0; i < unit.VertexCount; i++)
        {
            // Where the shader would have put it, lit by the normal it would have worked out, patterned as in its own object.
            Assert.True(Vector3.Distance(Vector3.Transform(unit.Positions[i], world), merged.Positions[offset + i]) < 1e-3f, name);
            Matrix4x4.Invert(world, out var inverse);
            // Normals need the inverse transpose, because under uneven scaling the plain matrix
            // would tilt a normal off its surface. Normalising then removes the change of length.
            var normal = Vector3.Normalize(Vector3.TransformNormal(unit.Normals[i], Matrix4x4.Transpose(inverse)));
            Assert.True(Vector3.Distance(normal, merged.Normals[offset + i]) < 1e-5f, name);
            // The pattern coordinate is the scaled position before turning and moving, so it stays
            // fixed to the solid wherever it stands.
            Assert.Equal(unit.Positions[i] * size, pattern[offset + i]);
        }
        for (var i = 0; i < unit.Indices.Length; i++)
            Assert.Equal(unit.Indices[i] + offset, merged.Indices[Geometry.Sphere().Indices.Length + i]);
    }

    [Fact]
    public void A_solid_that_would_pass_the_16_bit_vertex_limit_is_left_out_whole()
    {
        var unit = Geometry.Sphere();
        var builder = new MergedMeshBuilder();
        var added = 0;
        // Adds spheres until one is refused.
        while (builder.TryAdd(unit, Matrix4x4.Identity, Vector3.One))
            added++;

        // Whole-number division: only complete solids count, and the room left over stays empty.
        Assert.Equal(MeshData.MaxVertices / unit.VertexCount, added);
        // The refused sphere has left no vertices behind, so the builder can still be built.
        Assert.Equal(added * unit.VertexCount, builder.VertexCount);
        var merged = builder.Build(out var pattern);
        Assert.Equal(merged.VertexCount, pattern.Length);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.VertexCount - 1));
    }
}
