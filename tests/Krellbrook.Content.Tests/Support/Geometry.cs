using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Content.Tests.Support;

/// <summary>Looks at built objects: their subtrees and where their colliders and the ground lie.</summary>
public static class Geometry
{
    /// <summary>The object and everything under it, switched off or not, parents first.</summary>
    public static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var obj in Tree(root.Transform.GetChild(i).Object))
                yield return obj;
    }

    public static IEnumerable<T> All<T>(SceneObject root) where T : class => Tree(root).SelectMany(o => o.GetComponents<T>());

    /// <summary>Horizontal distance from <paramref name="p"/> to the polyline <paramref name="line"/>.</summary>
    public static float DistanceToLine(Vector3 p, IReadOnlyList<Vector3> line)
    {
        var q = new Vector2(p.X, p.Z);
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var ab = new Vector2(line[i + 1].X, line[i + 1].Z) - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = Math.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>How far a box collider reaches sideways from its middle, whichever way it is turned about up.</summary>
    public static float Reach(ColliderBox box)
    {
        var scale = box.Transform.LossyScale;
        return 0.5f * MathF.Sqrt(box.Size.X * scale.X * box.Size.X * scale.X + box.Size.Z * scale.Z * box.Size.Z * scale.Z);
    }

    public static Vector3 Middle(Collider collider) => collider.Transform.TransformPoint(collider.Centre);

    /// <summary>The ground's height under world (x, z), on the ground collider's own triangles.</summary>
    public static float GroundAt(ColliderHeightField ground, float x, float z)
    {
        var local = ground.Transform.InverseTransformPoint(new Vector3(x, 0f, z));
        Assert.True(ground.Field!.TrySampleHeight(local.X, local.Z, out var height), $"({x}, {z}) is off the ground");
        return ground.Transform.TransformPoint(new Vector3(local.X, height, local.Z)).Y;
    }
}
