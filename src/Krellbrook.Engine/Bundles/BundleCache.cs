using System.Security.Cryptography;
using System.Text;
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Bundles;

/// <summary>
/// The versioned download cache: one file per address and version in a folder of the game's data
/// folder. An address is never used as a path: the file is named by its SHA-256. Storing writes a
/// temporary file, checks it and renames it over the entry, so a process killed mid-way leaves either
/// no entry or a whole one; left-over temporary files are removed when the cache opens.
/// </summary>
/// <remarks>Safe to use from worker threads; one file operation at a time.</remarks>
public sealed class BundleCache
{
    /// <summary>The cache folder's name inside the game's data folder.</summary>
    public const string FolderName = "bundle-cache";

    const string EntrySuffix = ".bundle";
    const string PartSuffix = ".part";

    readonly ILog _log;
    readonly Lock _lock = new();

    public BundleCache(string folder, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _log = log;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var part in Directory.GetFiles(folder, "*" + PartSuffix))
                File.Delete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The download cache '{folder}' cannot be prepared: {e.Message}");
        }
    }

    /// <summary>The cache folder inside <paramref name="dataFolder"/>.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>The cached bytes for <paramref name="address"/> at <paramref name="version"/>, or null.</summary>
    public byte[]? Read(string address, uint version)
    {
        var path = EntryPath(address, version);
        lock (_lock)
        {
            try
            {
                return File.Exists(path) ? File.ReadAllBytes(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The cached copy of '{address}' cannot be read: {e.Message}");
                return null;
            }
        }
    }

    /// <summary>True when an entry exists for <paramref name="address"/> at <paramref name="version"/>.</summary>
    public bool Contains(string address, uint version) => File.Exists(EntryPath(address, version));

    /// <summary>Removes the entry, for example a damaged one, so the next request downloads again.</summary>
    public void Discard(string address, uint version)
    {
        lock (_lock)
        {
            try
            {
                File.Delete(EntryPath(address, version));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The cached copy of '{address}' cannot be removed: {e.Message}");
            }
        }
    }

    /// <summary>Stores <paramref name="data"/> as the entry, replacing the address's other versions; false (logged) when it cannot.</summary>
    public bool Store(string address, uint version, byte[] data)
    {
        var path = EntryPath(address, version);
        var part = $"{path}.{Guid.NewGuid():N}{PartSuffix}";
        lock (_lock)
        {
            try
            {
                using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.WriteThrough))
                {
                    file.Write(data);
                    file.Flush(flushToDisk: true);
                }
                var written = File.ReadAllBytes(part);
                if (!written.AsSpan().SequenceEqual(data))
                    throw new IOException("the written copy differs from the download");
                File.Move(part, path, overwrite: true);
                var key = Key(address);
                foreach (var other in Directory.GetFiles(Folder, key + ".*" + EntrySuffix))
                    if (!string.Equals(other, path, StringComparison.Ordinal))
                        File.Delete(other);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The download of '{address}' cannot be cached: {e.Message}");
                try
                {
                    File.Delete(part);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                }
                return false;
            }
        }
    }

    /// <summary>The entry's file: the address's key, then the version.</summary>
    public string EntryPath(string address, uint version) => Path.Combine(Folder, $"{Key(address)}.v{version}{EntrySuffix}");

    static string Key(string address) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..40];
}
