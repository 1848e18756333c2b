using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>The terms the lighting shader works out from values made ahead (per vertex or per frame) against their plain formulas.</summary>
public class LitShaderTermTests
{
    /// <summary>
    /// The shaders scale the eye-to-vertex ray by <see cref="LitShader.FogScale"/>, let the card interpolate it
    /// and take exp2 of its negated squared length per pixel: at every point of a triangle that must be the
    /// exponential-squared fog of that point's own distance.
    /// </summary>
    [Theory]
    [InlineData(0.006f, 2f)]
    [InlineData(0.01f, 2f)]
    [InlineData(0.012f, 8f)]
    [InlineData(0.01f, 120f)]
    [InlineData(0.05f, 30f)]
    [InlineData(0f, 40f)]
    public void Fog_from_the_interpolated_ray_is_the_fog_of_each_points_own_distance(float density, float triangleSize)
    {
        var random = new Random(11);
        var eye = new Vector3(3f, 6f, -4f);
        var scale = LitShader.FogScale(density);
        for (var t = 0; t < 50; t++)
        {
            var corner = new Vector3(random.NextSingle() * 400f - 200f, random.NextSingle() * 20f - 5f, random.NextSingle() * 400f);
            Span<Vector3> points = [corner, corner + Offset(random, triangleSize), corner + Offset(random, triangleSize)];
            Span<Vector3> rays = [(eye - points[0]) * scale, (eye - points[1]) * scale, (eye - points[2]) * scale];
            for (var s = 0; s < 10; s++)
            {
                var (a, b) = (random.NextSingle(), random.NextSingle());
                if (a + b > 1f)
                    (a, b) = (1f - a, 1f - b);
                var c = 1f - a - b;
                var point = points[0] * c + points[1] * a + points[2] * b;
                var ray = rays[0] * c + rays[1] * a + rays[2] * b;
                var d = Vector3.Distance(eye, point) * density;
                var expected = MathF.Exp(-d * d);
                var shaded = MathF.Pow(2f, -Vector3.Dot(ray, ray));
                Assert.True(MathF.Abs(shaded - expected) < 2e-5f, $"at {point}: {shaded} against {expected} (density {density})");
            }
        }
    }

    /// <summary>
    /// A spot fades in from its cone's edge over 35 % of the way to its axis; the shader gets that as one
    /// multiplier from <see cref="LitShader.ConeScale"/> and must match smoothstep over the same span.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(60f)]
    [InlineData(25f)]
    [InlineData(2f)]
    [InlineData(179f)]
    public void A_spots_fade_from_one_multiplier_is_the_smoothstep_over_its_cone(float angle)
    {
        var coneCos = MathF.Cos(angle * 0.5f * MathF.PI / 180f);
        var scale = LitShader.ConeScale(coneCos);
        var edge = coneCos + (1f - coneCos) * 0.35f;
        for (var i = 0; i <= 200; i++)
        {
            var cos = -1f + i / 100f;
            var t = Math.Clamp((cos - coneCos) * scale, 0f, 1f);
            var shaded = t * t * (3f - 2f * t);
            var s = Math.Clamp((cos - coneCos) / (edge - coneCos), 0f, 1f);
            var expected = s * s * (3f - 2f * s);
            Assert.True(MathF.Abs(shaded - expected) < 1e-4f, $"{angle}° at cosine {cos}: {shaded} against {expected}");
        }
        Assert.True(LitShader.ConeScale(-2f) > 0f, "a point lamp must still read as switched on");
    }

    static Vector3 Offset(Random random, float size) =>
        new((random.NextSingle() * 2f - 1f) * size, (random.NextSingle() * 2f - 1f) * size * 0.3f, (random.NextSingle() * 2f - 1f) * size);
}
