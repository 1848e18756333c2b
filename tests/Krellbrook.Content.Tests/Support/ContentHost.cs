using Krellbrook.Engine;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Content;
using Krellbrook.Game.Services;

namespace Krellbrook.Content.Tests.Support;

/// <summary>
/// A headless host on test doubles with the committed content loaded through the game's own loader,
/// settings in a temporary folder, and the game's class-wide state reset when it is made and when it goes.
/// </summary>
public sealed class ContentHost : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "krellbrook-content-tests", Guid.NewGuid().ToString("N"));

    public ContentHost(bool load = true)
    {
        ClassWideState.ResetAll();
        Platform = PlatformServices.CreateForTests(out var doubles) with { Device = new FixedDeviceInfo(4096) };
        Doubles = doubles;
        Directory.CreateDirectory(_folder);
        Settings = new SavedSettings(Path.Combine(_folder, "settings.json"), Platform.Log);
        Host = new GameHost(Platform, Settings);
        if (load)
            Scenes = ContentLibrary.Load(Host, ContentFolder);
        else
            ContentLibrary.RegisterComponents(Host);
    }

    /// <summary>The repository's committed content folder.</summary>
    public static string ContentFolder =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

    public GameHost Host { get; }
    public PlatformServices Platform { get; }
    public PlatformTestDoubles Doubles { get; }
    public SavedSettings Settings { get; }
    public IReadOnlyList<string> Scenes { get; } = [];
    public MemoryLog Log => Doubles.Log;

    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Host.RunFrame(delta);
    }

    /// <summary>Loads <paramref name="scene"/> and runs the frame that builds it and the one that starts it.</summary>
    public void Enter(string scene)
    {
        Assert.True(Host.LoadScene(scene), $"scene '{scene}' is not in the catalog");
        Frames(2);
        Assert.Equal(scene, Host.ActiveSceneName);
    }

    /// <summary>Builds a template on its own at the origin and runs its creation.</summary>
    public SceneObject Build(string template)
    {
        var found = Host.Templates.Get(template) ?? throw new InvalidOperationException($"no template '{template}'");
        return Host.Instantiate(found) ?? throw new InvalidOperationException($"template '{template}' did not build: {string.Join(" | ", Errors())}");
    }

    public string[] Errors() => Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Settings.Dispose();
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
