using System.Runtime;
using System.Security.Cryptography;
using Krellbrook.Engine;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Menu;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// The runtime's record of the methods the game compiles as it runs, kept in the user's cache folder, one file for each
/// build: from the second run of a build on, a background thread compiles them in the order the last run needed them,
/// ahead of the main thread, so the title's first frame and the first switches run code already compiled.
/// </summary>
/// <remarks>
/// The file names the assemblies' build, so two builds run in turn (a before-and-after benchmark) each read their own;
/// a file another build wrote, or a broken one, only compiles nothing ahead. The runtime writes it again as the process ends.
/// </remarks>
public static class StartupProfile
{
    /// <summary>Profiles of builds not run lately are removed beyond this many.</summary>
    public const int Kept = 4;

    const string Pattern = "startup-*.jitprofile";

    /// <summary>The file for this build: its name changes with every build of the engine, the game or the window.</summary>
    public static string FileName { get; } = $"startup-{BuildId()}.jitprofile";

    /// <summary>The environment variable that, when set, names the cache folder (tests and benchmarks start from an empty one).</summary>
    public const string CacheDirVariable = "KRELLBROOK_CACHE_DIR";

    /// <summary>
    /// The cache folder: <see cref="CacheDirVariable"/>'s if set, else <c>$XDG_CACHE_HOME/krellbrook</c>, else
    /// <c>~/.cache/krellbrook</c>; null without a home folder. A relative <c>XDG_CACHE_HOME</c> is ignored, as the XDG rules say.
    /// </summary>
    public static string? Folder(Func<string, string?> environment)
    {
        if (environment(CacheDirVariable) is { } own && !string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);
        var cacheHome = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(cacheHome) && Path.IsPathFullyQualified(cacheHome))
            return Path.Combine(cacheHome, SavedSettings.AppFolderName);
        var home = environment("HOME");
        return !string.IsNullOrWhiteSpace(home) && Path.IsPathFullyQualified(home) ? Path.Combine(home, ".cache", SavedSettings.AppFolderName) : null;
    }

    /// <summary>
    /// Starts recording into <paramref name="folder"/>, and compiling ahead what the file there holds; returns the
    /// file's path, or null when the folder cannot be made (the game then compiles as it runs, as without it).
    /// </summary>
    public static string? Start(string? folder)
    {
        if (folder is null)
            return null;
        try
        {
            Directory.CreateDirectory(folder);
            RemoveOld(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            return Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Removes the files of other builds, all but the few written last.</summary>
    internal static void RemoveOld(string folder)
    {
        var old = new DirectoryInfo(folder).GetFiles(Pattern).Where(static f => f.Name != FileName).OrderByDescending(static f => f.LastWriteTimeUtc).Skip(Kept - 1);
        foreach (var file in old)
        {
            try
            {
                file.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run of the game may be reading it; the next start tries again.
            }
        }
    }

    static string BuildId()
    {
        var ids = new[] { typeof(GameHost), typeof(GameManager), typeof(StartupProfile) }.SelectMany(static t => t.Assembly.ManifestModule.ModuleVersionId.ToByteArray()).ToArray();
        return Convert.ToHexStringLower(SHA256.HashData(ids).AsSpan(0, 6));
    }
}
