using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Demo;

/// <summary>Sets its emitter off again every few seconds: the showcase's mine.</summary>
public sealed class DemoBurst : Behaviour
{
    public float Every = 3f;

    /// <summary>Played once at each burst.</summary>
    public SoundClip? Bang;

    ParticleEmitter? _emitter;
    SoundSource? _sound;
    float _wait = 0.5f;

    protected override void Start()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _sound = GetComponent<SoundSource>();
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || _emitter is null)
            return;
        _wait = Every;
        _emitter.Stop();
        _emitter.Play();
        _sound?.PlayOneShot(Bang);
    }
}
