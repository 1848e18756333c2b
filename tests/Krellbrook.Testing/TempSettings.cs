using Krellbrook.Engine.Settings;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Testing;

/// <summary>A settings store of its own in a temporary folder, for tests that need no host.</summary>
public sealed class TempSettings : IDisposable
{
    readonly TemporaryFolder _folder = new();

    public TempSettings() => Settings = new SavedSettings(Path.Combine(_folder.Path, SavedSettings.FileName), new MemoryLog());

    public SavedSettings Settings { get; }

    public void Dispose()
    {
        Settings.Dispose();
        _folder.Dispose();
    }
}
