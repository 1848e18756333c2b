using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// A copy of the built window program with the built content beside it, and a data folder of its own.
/// Goes with the test.
/// </summary>
public sealed class GameCopy : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "krellbrook-game-copies", Guid.NewGuid().ToString("N"));

    public GameCopy()
    {
        var program = Path.GetDirectoryName(DesktopProcess.ProgramPath())!;
        Copy(program, Bin);
        var content = Krellbrook.Game.Content.ContentLibrary.FindFolder(AppContext.BaseDirectory)!;
        Copy(content, Path.Combine(Bin, "content"));
        Directory.CreateDirectory(Data);
    }

    public string Bin => Path.Combine(_root, "bin");

    public string Data => Path.Combine(_root, "data");

    public string Program => Path.Combine(Bin, "Krellbrook.Desktop.dll");

    public string CacheFolder => Path.Combine(Data, "bundle-cache");

    /// <summary>What the last run wrote to its log file.</summary>
    public string Log => File.ReadAllText(Path.Combine(Data, FileLog.FileName));

    /// <summary>Saves a string setting as a previous run of the game would have.</summary>
    public void Save(string key, string value)
    {
        using var settings = new SavedSettings(Path.Combine(Data, SavedSettings.FileName), new MemoryLog());
        settings.SetString(key, value);
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
