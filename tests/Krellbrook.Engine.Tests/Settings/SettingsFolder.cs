using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>A fresh temporary folder for one test's settings files, deleted afterwards.</summary>
sealed class SettingsFolder : IDisposable
{
    public SettingsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "krellbrook-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        SettingsPath = Path.Combine(Root, SavedSettings.FileName);
    }

    public string Root { get; }

    public string SettingsPath { get; }

    public string BackupPath => SettingsPath + ".bak";

    public string TempPath => SettingsPath + ".tmp";

    public string CorruptPath => SettingsPath + ".corrupt";

    /// <summary>A store on <see cref="SettingsPath"/> that saves only when told to (or on Flush and Dispose).</summary>
    public SavedSettings OpenManual(ILog log) => new(SettingsPath, log, Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
