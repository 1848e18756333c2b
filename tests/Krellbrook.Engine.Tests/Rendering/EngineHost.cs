using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Rendering;

/// <summary>A headless host with the widget, sound, rendering and input systems on a silent output to listen to, and the rendering tests' look-ups.</summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost()
    {
        T = HeadlessHost.Builder().WithEngineComponents(Output).Build();
        Input = T.Host.GetSystem<InputService>()!;
        Interface = T.Host.GetSystem<InterfaceSystem>()!;
        Sound = T.Host.GetSystem<SoundSystem>()!;
        Rendering = T.Host.GetSystem<RenderingSystem>()!;
    }

    public HeadlessHost T { get; }
    public GameHost Host => T.Host;
    public SilentSoundOutput Output { get; } = new();
    public InputService Input { get; }
    public InterfaceSystem Interface { get; }
    public SoundSystem Sound { get; }
    public RenderingSystem Rendering { get; }

    public void Frames(int count, float delta = 1f / 60f) => T.Frames(count, delta);

    public SceneObject Create(string name, Transform? parent = null) => T.Create(name, parent);

    /// <summary>Loads a scene from JSON and runs the frame that builds it.</summary>
    public void Load(string name, string json)
    {
        Host.Catalog.Add(name, SceneReader.Read(json, name + ".json"));
        Assert.True(Host.LoadScene(name));
        T.Frames(1);
    }

    /// <summary>The object called <paramref name="name"/> anywhere in the loaded scene.</summary>
    public SceneObject Find(string name)
    {
        for (var i = 0; i < Host.ActiveScene.RootCount; i++)
            if (Find(Host.ActiveScene.GetRoot(i).Transform, name) is { } found)
                return found;
        throw new InvalidOperationException($"no object '{name}'");
    }

    /// <summary>
    /// Searches depth first, parent before children, so when names repeat the first match in root
    /// and child order wins.
    /// </summary>
    static SceneObject? Find(Transform transform, string name)
    {
        if (transform.Object.Name == name)
            return transform.Object;
        for (var i = 0; i < transform.ChildCount; i++)
            if (Find(transform.GetChild(i), name) is { } found)
                return found;
        return null;
    }

    public string[] Errors() => T.Errors();

    public void Dispose() => T.Dispose();
}
