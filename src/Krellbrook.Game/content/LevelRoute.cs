using System.Numerics;
using Krellbrook.Engine;

namespace Krellbrook.Game.Content;

/// <summary>
/// The drivable line of a level, from its start position to its finish: waypoints in the level's own
/// space along the middle of a lane that is kept clear of obstacles, mines and props.
/// </summary>
/// <remarks>
/// Data for tools and tests (an autopilot steers along it with <see cref="Locate"/> and <see cref="PointAlong"/>); nothing in the game reads it. Obstacles
/// stand at least <see cref="ObstacleClearance"/> metres from the line and mines at least
/// <see cref="MineClearance"/>, measured from the line to their nearest edge or centre.
/// </remarks>
public sealed class LevelRoute : Behaviour
{
    /// <summary>The line, in the level root's own space; the first point is at the start position, the last inside the finish.</summary>
    public Vector3[] Waypoints = [];

    /// <summary>Full width of the flat road around the line, in metres.</summary>
    public float LaneWidth = 10f;

    /// <summary>Least distance from the line to the edge of any obstacle tagged "Hit".</summary>
    public float ObstacleClearance = 2f;

    /// <summary>Least distance from the line to any land mine.</summary>
    public float MineClearance = 3.5f;

    /// <summary>Waypoint <paramref name="index"/> in world space.</summary>
    public Vector3 WorldWaypoint(int index) => Transform.TransformPoint(Waypoints[index]);

    /// <summary>Length of the line in metres, measured across the ground (heights left out).</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < Waypoints.Length; i++)
                length += Flat(Waypoints[i] - Waypoints[i - 1]).Length();
            return length;
        }
    }

    /// <summary>
    /// Where <paramref name="worldPosition"/> lies along the line: the distance from the start, across the
    /// ground, of the nearest point of the line, and how far off the line it is (positive to the right of
    /// the direction of travel).
    /// </summary>
    public (float Along, float Aside) Locate(Vector3 worldPosition)
    {
        var p = Flat(Transform.InverseTransformPoint(worldPosition));
        var best = float.PositiveInfinity;
        var along = 0f;
        var aside = 0f;
        var walked = 0f;
        for (var i = 0; i + 1 < Waypoints.Length; i++)
        {
            var a = Flat(Waypoints[i]);
            var ab = Flat(Waypoints[i + 1]) - a;
            var length = ab.Length();
            var t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / (length * length), 0f, 1f) : 0f;
            var offset = p - (a + ab * t);
            var distance = offset.LengthSquared();
            if (distance < best)
            {
                best = distance;
                along = walked + length * t;
                // Right of travel along +z is +x: the cross product's sign tells the side.
                var side = ab.Y * offset.X - ab.X * offset.Y;
                aside = MathF.Sqrt(distance) * (side < 0f ? -1f : 1f);
            }
            walked += length;
        }
        return (along, aside);
    }

    /// <summary>The point of the line <paramref name="along"/> metres from the start (clamped to the line), in world space.</summary>
    public Vector3 PointAlong(float along)
    {
        if (Waypoints.Length == 0)
            return Transform.Position;
        var walked = 0f;
        for (var i = 0; i + 1 < Waypoints.Length; i++)
        {
            var length = Flat(Waypoints[i + 1] - Waypoints[i]).Length();
            if (along <= walked + length && length > 0f)
                return Transform.TransformPoint(Vector3.Lerp(Waypoints[i], Waypoints[i + 1], Math.Clamp((along - walked) / length, 0f, 1f)));
            walked += length;
        }
        return WorldWaypoint(Waypoints.Length - 1);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
