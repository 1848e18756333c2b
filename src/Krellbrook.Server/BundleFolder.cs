using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;

namespace Krellbrook.Server;

/// <summary>Finds the built bundles: content/bundles beside the program or in a folder above it, else above the working folder.</summary>
public static class BundleFolder
{
    public static readonly string RelativePath = Path.Combine(ContentLibrary.FolderName, ContentServerContract.BundlesFolder);

    public static string? Find() => Find(AppContext.BaseDirectory) ?? Find(Directory.GetCurrentDirectory());

    public static string? Find(string start)
    {
        for (var directory = new DirectoryInfo(start); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, RelativePath);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
