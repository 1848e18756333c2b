using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Game.Tests.Support;

/// <summary>A settings store of its own in a temporary folder, for tests that need no host.</summary>
public sealed class TempSettings : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "krellbrook-game-tests", Guid.NewGuid().ToString("N"));

    public TempSettings()
    {
        Directory.CreateDirectory(_folder);
        Settings = new SavedSettings(Path.Combine(_folder, "settings.json"), new MemoryLog());
    }

    public SavedSettings Settings { get; }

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
