using System.Runtime.CompilerServices;

namespace Krellbrook.Engine.Rendering;

/// <summary>
/// What the window draws: the visuals, lights, cameras and particle emitters of the loaded scenes, the
/// scene's <see cref="Atmosphere"/> and the values of the quality level. It moves the particles after the
/// frame's steps.
/// </summary>
public sealed class RenderingSystem : IEngineSystem
{
    readonly List<Visual> _visuals = new(64);
    readonly List<LightSource> _lights = new(8);
    readonly List<ViewCamera> _cameras = new(4);
    readonly List<ParticleEmitter> _emitters = new(16);

    /// <summary>Mesh, sprite and text visuals and particle emitters, in the order they were added (shown or not).</summary>
    public IReadOnlyList<Visual> Visuals => _visuals;

    public IReadOnlyList<LightSource> Lights => _lights;

    public IReadOnlyList<ViewCamera> Cameras => _cameras;

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>The loaded scene's sky, fog and ambient light; the game may change them at any time.</summary>
    public Atmosphere Atmosphere { get; } = new();

    /// <summary>The drawing values of the quality level in force at the start of this frame.</summary>
    public QualityValues Quality { get; private set; } = QualityTable.Of(Platform.QualitySettings.DefaultLevel);

    /// <summary>The camera the window shows: the switched-on camera of highest depth, the latest added on a tie; null when none is.</summary>
    public ViewCamera? MainCamera
    {
        get
        {
            ViewCamera? best = null;
            foreach (var camera in _cameras)
                if (camera.IsActiveAndEnabled && (best is null || camera.Depth >= best.Depth))
                    best = camera;
            return best;
        }
    }

    void IEngineSystem.BeginFrame(GameHost host) => Quality = QualityTable.Of(host.Platform.Quality.Level);

    void IEngineSystem.LateFrame(GameHost host)
    {
        var seconds = host.Time.DeltaTime;
        var budget = Quality.ParticleBudget;
        for (var i = 0; i < _emitters.Count; i++)
        {
            var emitter = _emitters[i];
            if (emitter.IsActiveAndEnabled && emitter.IsAlive)
                emitter.Advance(seconds, budget);
        }
    }

    // Called for each component a scene wakes or tears down, often in the first frames: optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentAdded(Component component)
    {
        switch (component)
        {
            case ParticleEmitter emitter:
                emitter.Reserve();
                _emitters.Add(emitter);
                _visuals.Add(emitter);
                break;
            case Visual visual:
                _visuals.Add(visual);
                break;
            case LightSource light:
                _lights.Add(light);
                break;
            case ViewCamera camera:
                _cameras.Add(camera);
                break;
            case AtmosphereSetup setup:
                setup.ApplyTo(Atmosphere);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentRemoved(Component component)
    {
        switch (component)
        {
            case ParticleEmitter emitter:
                _emitters.RemoveSame(emitter);
                _visuals.RemoveSame(emitter);
                break;
            case Visual visual:
                _visuals.RemoveSame(visual);
                break;
            case LightSource light:
                _lights.RemoveSame(light);
                break;
            case ViewCamera camera:
                _cameras.RemoveSame(camera);
                break;
        }
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        if (!scene.IsKept)
            Atmosphere.Reset();
    }
}
