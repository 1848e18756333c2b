using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The particle pass: each emitter's particles as camera-facing quads, blended over the view without writing depth.</summary>
public sealed class ParticlePass(TextureLibrary textures)
{
    static readonly EngineColor[] Confetti =
    [
        new(1f, 0.25f, 0.3f), new(1f, 0.8f, 0.15f), new(0.25f, 0.8f, 0.35f),
        new(0.2f, 0.6f, 1f), new(0.85f, 0.35f, 0.95f), new(1f, 0.55f, 0.1f),
    ];

    /// <summary>Particles drawn this frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws one quad in each of the passes' blend modes, so the driver builds their code now; before the target is cleared.</summary>
    public void Warm(in FrameView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var mode in (ReadOnlySpan<BlendMode>)[BlendMode.Alpha, BlendMode.Additive])
        {
            Raylib.BeginBlendMode(mode);
            Rlgl.SetTexture(textures.Puff.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Quads.Add(view.Eye + view.Forward * 4f, view.Right, view.Up, UvRect.Whole);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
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
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var half = emitter.SizeOf(particle) * 0.5f;
                if (!view.Visible(particle.Position, half))
                    continue;
                var color = emitter.ColorOf(particle);
                if (kind == ParticleEffectKind.Celebration)
                    color = Confetti[i % Confetti.Length].WithAlpha(color.A);
                var tint = RayColor.From(color);
                // Confetti flakes turn as they fall; puffs face the camera squarely.
                var spin = kind == ParticleEffectKind.Celebration ? particle.Age * 6f + i : 0f;
                var (sin, cos) = MathF.SinCos(spin);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                var right = (view.Right * cos + view.Up * sin) * half;
                var up = (view.Up * cos - view.Right * sin) * half;
                recorder?.Particle(texture, additive, particle.Position, right, up, tint);
                Quads.Add(particle.Position, right, up, UvRect.Whole);
                Drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Drawn now, while depth is not written: ending the alpha blend sends nothing, so the quads would
            // otherwise go at the next batch with depth writes back on.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
    }
}
