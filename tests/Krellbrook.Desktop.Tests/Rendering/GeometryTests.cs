/*
 * Checks the meshes Geometry builds, both the origin-centred solids and the chunks cut from a
 * height field. The solid tests take names and turn them into meshes through Make, then verify
 * winding, normals, extents and centring. The height field tests pass small grids whose positions
 * and slopes can be worked out by hand.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class GeometryTests
{
    public static TheoryData<string> Solids => ["box", "sphere", "cylinder", "capsule", "long capsule", "plane", "far sphere", "far cylinder", "far capsule"];

    /// <summary>
    /// A name without an arm of its own yields the plane, so a new entry in Solids needs an arm
    /// here to be tested as itself.
    /// </summary>
    static MeshData Make(string name) => name switch
    {
        "box" => Geometry.Box(),
        "sphere" => Geometry.Sphere(),
        "cylinder" => Geometry.Cylinder(),
        "capsule" => Geometry.Capsule(0.5f, 1.5f),
        "long capsule" => Geometry.Capsule(0.5f, 6f),
        // The coarse copies drawn far off.
        "far sphere" => Geometry.Sphere(8, 12),
        "far cylinder" => Geometry.Cylinder(12),
        "far capsule" => Geometry.Capsule(0.5f, 1.5f, 8, 12),
        _ => Geometry.Plane(),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_faces_out_of_the_solid_and_its_vertices_exist(string name)
    {
        var mesh = Make(name);

        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Indices[t * 3];
            var b = mesh.Indices[t * 3 + 1];
            var c = mesh.Indices[t * 3 + 2];
            Assert.All([a, b, c], i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            // The cross product's length is twice the triangle's area, so a zero length exposes
            // corners that coincide or lie on one line.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(face.LengthSquared() > 0f, $"{name}: triangle {t} has no area");
            // The solids are convex and centred on the origin, so the centroid itself serves as an
            // outward direction. The plane has no inside, hence the fixed up vector.
            var centroid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // Counter-clockwise seen from outside: the face's normal points away from the middle (up, for the plane).
            var outward = name == "plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {t} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c], face) > 0f, $"{name}: triangle {t}'s normals disagree with its winding");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    /// <summary>
    /// A capsule's second argument is its whole height, caps included: 1.5 gives a half height of
    /// 0.75, and 6 gives 3.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("cylinder", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 0.75f)]
    [InlineData("long capsule", 0.5f, 3f)]
    [InlineData("far sphere", 0.5f, 0.5f)]
    [InlineData("far cylinder", 0.5f, 0.5f)]
    [InlineData("far capsule", 0.5f, 0.75f)]
    public void Unit_solids_have_the_extent_their_size_stretches(string name, float halfWidth, float halfHeight)
    {
        var mesh = Make(name);

        Assert.Equal(halfWidth, mesh.Positions.Max(p => p.X), 3);
        Assert.Equal(-halfWidth, mesh.Positions.Min(p => p.X), 3);
        Assert.Equal(halfHeight, mesh.Positions.Max(p => p.Y), 3);
        Assert.Equal(-halfHeight, mesh.Positions.Min(p => p.Y), 3);
        Assert.True(mesh.Centre.Length() < 1e-5f, $"{name} is off centre by {mesh.Centre}");
    }

    [Fact]
    public void A_height_field_chunk_sits_at_its_grid_points_and_faces_up()
    {
        const int Columns = 5;
        const int Rows = 4;
        var heights = Enumerable.Range(0, Columns * Rows).Select(i => i * 0.1f).ToArray();

        var mesh = Geometry.HeightFieldChunk(Columns, Rows, 2f, heights, new GroundChunk(1, 1, 3, 3));

        // The chunk's end column and row are included as points, so 1 to 3 both ways makes 3 by 3
        // vertices, stored row by row. The first takes heights[6] = 0.6 and the last heights[18] =
        // 1.8.
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(new Vector3(2f, heights[1 * Columns + 1], 2f), mesh.Positions[0]);
        Assert.Equal(new Vector3(6f, heights[3 * Columns + 3], 6f), mesh.Positions[^1]);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        }
        // Height climbs 0.05 per metre along x and 0.25 along z, which puts the normal's Y near
        // 0.97.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.9f));
    }

    [Fact]
    public void A_sloped_field_leans_its_normals_away_from_the_rise()
    {
        // Heights grow with x: the ground rises eastwards, so its normals lean west.
        var heights = new float[3 * 3];
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 3; c++)
                heights[r * 3 + c] = c;

        var mesh = Geometry.HeightFieldChunk(3, 3, 1f, heights, new GroundChunk(0, 0, 2, 2));

        // A slope of 1 gives the normal (-1, 1, 0) scaled to unit length. Border points are
        // checked too, so their slope must come out the same with a neighbour missing on one side.
        Assert.All(mesh.Normals, n =>
        {
            Assert.Equal(-MathF.Sqrt(0.5f), n.X, 4);
            Assert.Equal(MathF.Sqrt(0.5f), n.Y, 4);
            Assert.Equal(0f, n.Z, 4);
        });
    }
}
