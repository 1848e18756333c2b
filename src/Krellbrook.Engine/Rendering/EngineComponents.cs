using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Rendering;

/// <summary>Makes the engine's widgets, sounds, visuals and on-screen controls available to scene data and to the frame.</summary>
public static class EngineComponents
{
    /// <summary>Registers every component type of the widgets, sound, rendering and input, and the colour reader.</summary>
    public static void RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.AddValueReader(Color.Read);

        registry.Register<WidgetCanvas>();
        registry.Register<WidgetRect>();
        registry.Register<TextWidget>();
        registry.Register<ImageWidget>();
        registry.Register<ButtonWidget>();
        registry.Register<SliderWidget>();
        registry.Register<DropdownWidget>();
        registry.Register<ScrollWidget>();
        registry.Register<GridWidget>();

        registry.Register<SoundSource>();

        registry.Register<MeshVisual>();
        registry.Register<SpriteVisual>();
        registry.Register<TextVisual>();
        registry.Register<ParticleEmitter>();
        registry.Register<LightSource>();
        registry.Register<ViewCamera>();
        registry.Register<AtmosphereSetup>();

        registry.Register<TouchButton>();
        registry.Register<TouchWheel>();
    }

    /// <summary>
    /// Registers the components and adds the input, interface, sound and rendering systems (each once) to
    /// <paramref name="host"/>. Do it before the first scene loads, so the systems see every component.
    /// </summary>
    /// <param name="host">The host to set up.</param>
    /// <param name="soundOutput">The audio device; a silent output when null.</param>
    public static void Install(GameHost host, ISoundOutput? soundOutput = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        RegisterAll(host.Components);
        // Input first: clicks and on-screen controls of a frame see the input sampled for it.
        if (host.GetSystem<InputService>() is null)
            host.AddSystem(new InputService());
        if (host.GetSystem<InterfaceSystem>() is null)
            host.AddSystem(new InterfaceSystem());
        if (host.GetSystem<SoundSystem>() is null)
            host.AddSystem(new SoundSystem(soundOutput));
        if (host.GetSystem<RenderingSystem>() is null)
            host.AddSystem(new RenderingSystem());
    }
}
