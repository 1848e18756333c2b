using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>A fresh temporary folder for one test's settings files, deleted afterwards.</summary>
sealed class SettingsFolder : IDisposable
{
    readonly TemporaryFolder _folder = new();

    public SettingsFolder() => SettingsPath = _folder[SavedSettings.FileName];

    public string Root => _folder.Path;

    public string SettingsPath { get; }

    public string BackupPath => SettingsPath + ".bak";

    public string TempPath => SettingsPath + ".tmp";

    public string CorruptPath => SettingsPath + ".corrupt";

    /// <summary>A store on <see cref="SettingsPath"/> that saves only when told to (or on Flush and Dispose).</summary>
    public SavedSettings OpenManual(ILog log) => new(SettingsPath, log, Timeout.InfiniteTimeSpan);

    public void Dispose() => _folder.Dispose();
}
