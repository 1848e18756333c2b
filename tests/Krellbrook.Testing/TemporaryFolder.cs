namespace Krellbrook.Testing;

/// <summary>The temporary folders the test hosts keep their settings in.</summary>
public static class TemporaryFolder
{
    /// <summary>A new, empty folder under the system's temporary folder.</summary>
    public static string Create()
    {
        var folder = Path.Combine(Path.GetTempPath(), "krellbrook-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Deletes <paramref name="folder"/> with what is in it; one still in use is left to the system.</summary>
    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
