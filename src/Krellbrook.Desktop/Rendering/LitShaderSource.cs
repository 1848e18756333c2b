namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The lighting shader's source. Each variant is this text after a header that defines PATTERN (0 plain,
/// 1 checker, 2 stripes, 3 noise), LAMPS (0 or 1), FOG (0 none, 1 per vertex, 2 per pixel) and SHADOW
/// (0 none, 1 one tap, 2 four taps) and MERGED (1: a merged mesh whose tangents carry each vertex's pattern coordinate).
/// </summary>
static class LitShaderSource
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #if PATTERN != 0
        #if MERGED
        in vec4 vertexTangent;
        #else
        uniform vec3 objectScale;
        #endif
        out vec3 localPosition;
        #endif
        #if FOG != 0
        // The fog's exponent is the squared length of this ray: the ray is linear across a triangle, its square is not.
        uniform vec3 viewPos;
        uniform float fogScale;
        #endif
        #if FOG == 1
        out float vertexFog;
        #elif FOG == 2
        out vec3 fogRay;
        #endif
        #if SHADOW != 0
        // The sun's projection is orthographic, so the map coordinate is linear across a triangle.
        uniform mat4 lightMatrix;
        out vec3 shadowCoord;
        #endif
        #if LAMPS
        out vec3 fragPosition;
        #endif
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #if LAMPS
            fragPosition = world.xyz;
        #endif
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if PATTERN != 0 && MERGED
            localPosition = vertexTangent.xyz;
        #elif PATTERN != 0
            localPosition = vertexPosition * objectScale;
        #endif
        #if FOG != 0
            vec3 ray = (viewPos - world.xyz) * fogScale;
        #endif
        #if FOG == 1
            vertexFog = exp2(-dot(ray, ray));
        #elif FOG == 2
            fogRay = ray;
        #endif
        #if SHADOW != 0
            vec4 clip = lightMatrix * world;
            shadowCoord = clip.xyz / clip.w * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #if LAMPS
        in vec3 fragPosition;
        #endif
        in vec3 fragNormal;
        #if PATTERN != 0
        in vec3 localPosition;
        uniform vec4 secondColor;
        #endif
        #if FOG == 1
        in float vertexFog;
        #elif FOG == 2
        in vec3 fogRay;
        #endif
        uniform vec4 colDiffuse;
        uniform float glow;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        #if FOG != 0
        uniform vec3 fogColor;
        #endif
        #if LAMPS
        uniform vec4 lampPosition[4];
        uniform vec4 lampDirection[4];
        uniform vec4 lampColor[4];
        #endif
        #if SHADOW != 0
        in vec3 shadowCoord;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        #endif
        out vec4 finalColor;

        #if PATTERN == 3
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float smoothNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = mix(hash(i), hash(i + vec3(1.0, 0.0, 0.0)), f.x);
            float b = mix(hash(i + vec3(0.0, 1.0, 0.0)), hash(i + vec3(1.0, 1.0, 0.0)), f.x);
            float c = mix(hash(i + vec3(0.0, 0.0, 1.0)), hash(i + vec3(1.0, 0.0, 1.0)), f.x);
            float d = mix(hash(i + vec3(0.0, 1.0, 1.0)), hash(i + vec3(1.0, 1.0, 1.0)), f.x);
            return mix(mix(a, b, f.y), mix(c, d, f.y), f.z);
        }
        #endif

        #if SHADOW != 0
        // 1 where the sun reaches the point, down to 0 where something nearer the sun hides it.
        float sunlit(vec3 n)
        {
            vec3 p = shadowCoord;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float bias = shadowTexel * 1.5 + 0.0015 * (1.0 - max(dot(n, -sunDirection), 0.0));
        #if SHADOW == 1
            return texture(shadowMap, p.xy).r + bias < p.z ? 0.0 : 1.0;
        #else
            float lit = 0.0;
            lit += texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r + bias < p.z ? 0.0 : 0.25;
            lit += texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r + bias < p.z ? 0.0 : 0.25;
            lit += texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r + bias < p.z ? 0.0 : 0.25;
            lit += texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r + bias < p.z ? 0.0 : 0.25;
            return lit;
        #endif
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse;
        #if PATTERN == 1
            vec3 cell = floor(localPosition + vec3(0.001));
            if (mod(cell.x + cell.y + cell.z, 2.0) >= 1.0)
                base = vec4(secondColor.rgb, colDiffuse.a);
        #elif PATTERN == 2
            if (mod(floor(localPosition.x * 2.0 + 0.001), 2.0) >= 1.0)
                base = vec4(secondColor.rgb, colDiffuse.a);
        #elif PATTERN == 3
            // Soft blotches of the second colour at two scales, with a little grain between them.
            float blotch = smoothNoise(localPosition * 0.9) * 0.6 + smoothNoise(localPosition * 0.21 + vec3(17.0)) * 0.4;
            float grain = smoothNoise(localPosition * 4.0 + vec3(5.0)) - 0.5;
            vec3 mixed = mix(colDiffuse.rgb, secondColor.rgb, smoothstep(0.38, 0.72, blotch));
            base = vec4(mixed * (1.0 + grain * 0.12), colDiffuse.a);
        #endif
            vec3 n = normalize(fragNormal);
        #if SHADOW != 0
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * (max(dot(n, -sunDirection), 0.0) * (0.35 + 0.65 * sunlit(n)));
        #else
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
        #endif
        #if LAMPS
            for (int i = 0; i < 4; i++)
            {
                if (lampColor[i].a <= 0.0)
                    continue;
                // One inverse square root instead of a root and two divisions: w holds the reciprocal of the range, a the cone's.
                vec3 toLamp = lampPosition[i].xyz - fragPosition;
                float lengthSq = max(dot(toLamp, toLamp), 1e-8);
                float inverse = inversesqrt(lengthSq);
                vec3 l = toLamp * inverse;
                float fall = clamp(1.0 - lengthSq * inverse * lampPosition[i].w, 0.0, 1.0);
                fall *= fall;
                float cone = 1.0;
                if (lampDirection[i].w > -1.5)
                {
                    float t = clamp((dot(-l, lampDirection[i].xyz) - lampDirection[i].w) * lampColor[i].a, 0.0, 1.0);
                    cone = t * t * (3.0 - 2.0 * t);
                }
                light += lampColor[i].rgb * max(dot(n, l), 0.0) * fall * cone;
            }
        #endif
            vec3 color = base.rgb * mix(light, vec3(1.0), clamp(glow, 0.0, 1.0));
        #if FOG == 1
            finalColor = vec4(mix(fogColor, color, vertexFog), base.a);
        #elif FOG == 2
            finalColor = vec4(mix(fogColor, color, exp2(-dot(fogRay, fogRay))), base.a);
        #else
            finalColor = vec4(color, base.a);
        #endif
        }
        """;
}
