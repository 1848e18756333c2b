/*
 * Checks which casters ShadowMap keeps for the sun's view. For each sun direction it scatters
 * spheres around the focus and compares Touches with OnMap, which samples points of the sphere's
 * surface. The check runs one way: a sphere seen on the map must be kept, while one kept without a
 * sampled hit is no failure. Two spheres at known distances then pin the border.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class ShadowMapTests
{
    const float Radius = 40f;

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.3f, -0.9f, 0.2f)]
    [InlineData(-0.8f, -0.35f, 0.5f)]
    [InlineData(0.1f, -0.2f, -1f)]
    public void A_caster_that_writes_a_texel_of_the_map_is_never_left_out_and_one_beside_it_is(float x, float y, float z)
    {
        var sun = Vector3.Normalize(new Vector3(x, y, z));
        var focus = new Vector3(13f, 2f, 210f);
        var view = ShadowMap.SunView(sun, out var projection, 1024, focus, Radius);
        var light = view * projection;
        var random = new Random(7);
        var kept = 0;
        var dropped = 0;
        for (var i = 0; i < 400; i++)
        {
            // Casters lie up to 120 m away along each ground axis while the map reaches 40 m, so
            // both answers turn up.
            var centre = focus + new Vector3(random.NextSingle() * 240f - 120f, random.NextSingle() * 30f - 5f, random.NextSingle() * 240f - 120f);
            var reach = random.NextSingle() * 6f;
            var touches = ShadowMap.Touches(light, Radius, centre, reach);
            if (OnMap(light, centre, reach))
                Assert.True(touches, $"a caster at {centre} of {reach} m shows on the map but is left out");
            if (touches)
                kept++;
            else
                dropped++;
        }
        Assert.True(kept > 0 && dropped > 0, $"{kept} kept, {dropped} dropped");
        // Beside the square across the sun's view: nothing of it reaches the map.
        Vector3 side = Vector3.Normalize(Vector3.Cross(sun, MathF.Abs(sun.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY));
        // The sphere's near edge is at 50 - 5 = 45 m, outside the 40 m square. On the next line it
        // is at 44 - 5 = 39 m, inside.
        Assert.False(ShadowMap.Touches(light, Radius, focus + side * (Radius + 10f), 5f));
        Assert.True(ShadowMap.Touches(light, Radius, focus + side * (Radius + 4f), 5f));
    }

    /// <summary>Whether some point of the sphere lands inside the map's square.</summary>
    static bool OnMap(Matrix4x4 light, Vector3 centre, float reach)
    {
        // Steps of 15 degrees, around the sphere and from pole to pole.
        for (var i = 0; i < 24; i++)
        {
            for (var j = 0; j <= 12; j++)
            {
                var (theta, phi) = (i * MathF.PI / 12f, j * MathF.PI / 12f);
                var point = centre + reach * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var onMap = Vector4.Transform(new Vector4(point, 1f), light);
                // Depth is left out on purpose of the check: only the place across the sun's view
                // counts.
                if (MathF.Abs(onMap.X) <= 1f && MathF.Abs(onMap.Y) <= 1f)
                    return true;
            }
        }
        return false;
    }
}
