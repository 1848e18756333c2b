using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>
/// Every level is closed: solid, drawn walls stand along the four sides of its ground, inside it, higher
/// than the ground along them and clear of the road, so the whole route lies within them.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class CourseEdgeContractTests(SharedContent shared) : IClassFixture<SharedContent>
{
    /// <summary>A wall must stand at least this much over every point of the ground it runs along.</summary>
    const float LeastRise = 2.5f;

    HeadlessHost T => shared.Content;

    [Theory]
    [MemberData(nameof(Modes.Levels), MemberType = typeof(Modes))]
    public void Solid_walls_on_the_ground_close_the_course_around_the_whole_route(int mode, int level)
    {
        var root = T.Build(Modes.LevelTemplate(mode, level));
        var route = root.GetComponent<LevelRoute>()!;
        var ground = Geometry.All<ColliderHeightField>(root).Single();
        var walls = Geometry.All<ColliderBox>(root).Where(c => c.Transform.Parent?.Object.Name == "Edges").ToList();
        Assert.Equal(4, walls.Count);

        var inside = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var wall in walls)
        {
            Assert.False(wall.IsTrigger, $"edge '{wall.Object.Name}' is a trigger");
            Assert.True(wall.GetComponent<MeshVisual>() is { Shape: MeshShape.Box }, $"edge '{wall.Object.Name}' is not drawn");
            var (from, to, top) = Span(wall);
            for (var u = 0f; u <= 1f; u += 0.02f)
            {
                var p = Vector3.Lerp(from, to, u);
                var height = Geometry.GroundAt(ground, p.X, p.Z);
                Assert.True(top - height >= LeastRise, $"edge '{wall.Object.Name}' stands {top - height:0.00} m over the ground at {p}");
            }
            inside.Add((new Vector2(Math.Min(from.X, to.X), Math.Min(from.Z, to.Z)), new Vector2(Math.Max(from.X, to.X), Math.Max(from.Z, to.Z))));
        }
        var min = new Vector2(inside.Min(b => b.Min.X), inside.Min(b => b.Min.Y));
        var max = new Vector2(inside.Max(b => b.Max.X), inside.Max(b => b.Max.Y));
        var clear = route.LaneWidth / 2f + 2f;
        for (var i = 0; i < route.Waypoints.Length; i++)
        {
            var p = route.WorldWaypoint(i);
            var margin = Math.Min(Math.Min(p.X - min.X, max.X - p.X), Math.Min(p.Z - min.Y, max.Y - p.Z));
            Assert.True(margin >= clear, $"route point {p} is {margin:0.00} m from the course's edge");
        }
    }

    /// <summary>A wall's middle line along its length, at ground level of its middle, and the height of its top.</summary>
    static (Vector3 From, Vector3 To, float Top) Span(ColliderBox wall)
    {
        var half = new Vector3(wall.Size.X / 2f, 0f, 0f);
        var from = wall.Transform.TransformPoint(wall.Centre - half);
        var to = wall.Transform.TransformPoint(wall.Centre + half);
        var top = wall.Transform.TransformPoint(wall.Centre + new Vector3(0f, wall.Size.Y / 2f, 0f)).Y;
        return (from, to, top);
    }
}
