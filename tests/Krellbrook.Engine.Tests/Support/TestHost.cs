using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Engine.Tests.Support;

/// <summary>
/// A headless host on test doubles, with its settings in a temporary folder that goes with it; with
/// <c>withEngineComponents</c> it also has the widget, input, sound and drawing systems.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "krellbrook-tests", Guid.NewGuid().ToString("N"));

    public TestHost(bool withEngineComponents = false)
    {
        Platform = PlatformServices.CreateForTests(out var doubles);
        Doubles = doubles;
        Directory.CreateDirectory(_folder);
        Settings = new SavedSettings(Path.Combine(_folder, "settings.json"), Platform.Log);
        Host = new GameHost(Platform, Settings);
        Host.Components.RegisterAssembly(typeof(TestHost).Assembly);
        if (withEngineComponents)
            EngineComponents.Install(Host);
    }

    public GameHost Host { get; }
    public PlatformServices Platform { get; }
    public PlatformTestDoubles Doubles { get; }
    public SavedSettings Settings { get; }
    public MemoryLog Log => Doubles.Log;

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Host.RunFrame(delta);
    }

    public SceneObject Create(string name, Transform? parent = null) => Host.CreateObject(name, parent);

    /// <summary>The error lines written so far.</summary>
    public string[] Errors() => Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Settings.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
