using System.Numerics;
using System.Runtime.CompilerServices;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The particle pass: each emitter's particles as camera-facing quads, blended over the view without writing depth.</summary>
public sealed class ParticlePass(TextureLibrary textures)
{
    // Made with the pass: a static field's value is made at the first use of the type's statics, the first
    // celebration drawn in play (a prize won on the wheel, a level finished).
    readonly EngineColor[] _confetti =
    [
        new(1f, 0.25f, 0.3f), new(1f, 0.8f, 0.15f), new(0.25f, 0.8f, 0.35f),
        new(0.2f, 0.6f, 1f), new(0.85f, 0.35f, 0.95f), new(1f, 0.55f, 0.1f),
    ];

    /// <summary>Particles drawn this frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws one quad in each of the passes' blend modes, so the driver builds their code now; before the target is cleared.</summary>
    public void Warm(in FrameView view)
    {
        foreach (var additive in (ReadOnlySpan<bool>)[false, true])
        {
            Begin(textures.Puff, additive);
            Quad(view.Eye + view.Forward * 4f, view.Right, view.Up, new Raylib_cs.Color(255, 255, 255, 255));
            End();
        }
    }

    public void Draw(in FrameView view, IReadOnlyList<ParticleEmitter> emitters, DrawRecorder? recorder)
    {
        Drawn = 0;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (!emitter.IsShown || emitter.ParticleCount == 0)
                continue;
            var effect = emitter.CurrentEffect;
            var kind = effect.Kind;
            var additive = kind is ParticleEffectKind.Explosion or ParticleEffectKind.Sparks;
            var texture = kind switch
            {
                ParticleEffectKind.Celebration => textures.Flake,
                ParticleEffectKind.Sparks => textures.Spark,
                _ => textures.Puff,
            };
            Begin(texture, additive);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var half = emitter.SizeOf(particle) * 0.5f;
                if (!view.Visible(particle.Position, half))
                    continue;
                var color = emitter.ColorOf(particle);
                if (kind == ParticleEffectKind.Celebration)
                    color = _confetti[i % _confetti.Length].WithAlpha(color.A);
                var tint = RayColor.From(color);
                // Confetti flakes turn as they fall; puffs face the camera squarely.
                var spin = kind == ParticleEffectKind.Celebration ? particle.Age * 6f + i : 0f;
                var (sin, cos) = MathF.SinCos(spin);
                var right = (view.Right * cos + view.Up * sin) * half;
                var up = (view.Up * cos - view.Right * sin) * half;
                recorder?.Particle(texture, additive, particle.Position, right, up, tint);
                Quad(particle.Position, right, up, tint);
                Drawn++;
            }
            End();
        }
    }

    // The graphics calls of a pass are made in these three, which warming runs ahead: optimised code binds each
    // call into the native library at its first run, allocating, so the first particles drawn in play (a car's
    // first dust) would make those first runs. Compiled optimised at their first call and never inlined, they
    // keep the calls warming bound.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static void Begin(Texture2D texture, bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static void Quad(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Quads.Add(centre, right, up, UvRect.Whole);
    }

    // The quads are drawn before depth writes come back on: ending the alpha blend sends nothing, so they would
    // otherwise go at the next batch, each puff cutting square edges into the ones behind it.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }
}
