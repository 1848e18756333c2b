/*
 * Creates a folder under the system temp path, named by a fresh GUID unless the caller names it,
 * and deletes it with its contents on disposal.
 */
namespace Krellbrook.Server.Tests.Support;

/// <summary>A temporary folder that goes with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string? name = null)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "krellbrook-server-tests", name ?? Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use raises IOException, which must not fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
