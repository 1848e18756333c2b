/*
 * Exercises BundleCache against a real folder that is deleted after each test. Entries are stored
 * and read by address and version, and a MemoryLog catches what the cache reports. Several tests
 * also plant files or folders at EntryPath to imitate an interrupted or blocked store.
 */
using Krellbrook.Engine.Bundles;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Bundles;

/// <summary>The versioned download cache on disk.</summary>
public sealed class BundleCacheTests : IDisposable
{
    readonly TemporaryFolder _temp = new();
    readonly string _folder;
    readonly MemoryLog _log = new();

    const string Address = "http://127.0.0.1:5080/bundles/mode3.bundle";

    [Fact]
    public void A_stored_copy_is_served_for_its_address_and_version_only_and_a_new_version_replaces_the_old()
    {
        var cache = new BundleCache(_folder, _log);
        Assert.True(cache.Store(Address, 2, [1, 2, 3]));
        Assert.Equal([1, 2, 3], cache.Read(Address, 2));
        Assert.Null(cache.Read(Address, 3));
        // The address counts as a whole, query included, so this is a different entry even at the
        // same version.
        Assert.Null(cache.Read(Address + "?v=2", 2));
        Assert.True(cache.Store(Address, 3, [4]));
        Assert.Null(cache.Read(Address, 2));
        Assert.Equal([4], cache.Read(Address, 3));
        // Storing version 3 removed the file of version 2, so one file is left for the address.
        Assert.Single(Directory.GetFiles(_folder));
        cache.Discard(Address, 3);
        Assert.Null(cache.Read(Address, 3));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("http://127.0.0.1/../../../../etc/passwd")]
    [InlineData("../../escape.bundle")]
    [InlineData("C:\\Windows\\system.ini")]
    [InlineData("bundles/mode3.bundle\0.txt")]
    public void An_address_never_becomes_a_path_outside_the_cache(string address)
    {
        var cache = new BundleCache(_folder, _log);
        // GetFullPath resolves any ".." first, so the comparison sees where the file would really
        // land. The name must be 40 hex digits and the version, with nothing of the address in it.
        var path = Path.GetFullPath(cache.EntryPath(address, 2));
        Assert.Equal(Path.GetFullPath(_folder), Path.GetDirectoryName(path));
        Assert.Matches("^[0-9a-f]{40}\\.v2\\.bundle$", Path.GetFileName(path));
        Assert.True(cache.Store(address, 2, [9]));
        Assert.Equal([9], cache.Read(address, 2));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_store_is_never_served_and_goes_when_the_cache_opens()
    {
        var cache = new BundleCache(_folder, _log);
        var left = cache.EntryPath(Address, 2) + ".0123456789abcdef.part";
        File.WriteAllBytes(left, [1, 2]);
        Assert.Null(cache.Read(Address, 2));
        // Opening a second cache on the same folder is what triggers the clean-up.
        _ = new BundleCache(_folder, _log);
        Assert.False(File.Exists(left));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void A_store_that_cannot_write_reports_it_and_leaves_no_entry()
    {
        var cache = new BundleCache(_folder, _log);
        // A folder where the entry's file would go makes the rename fail.
        Directory.CreateDirectory(cache.EntryPath(Address, 2));
        Assert.False(cache.Store(Address, 2, [1]));
        Assert.Contains(_log.Lines, l => l.IsError && l.Text.Contains("cannot be cached", StringComparison.Ordinal));
        // GetFiles leaves out the blocking folder, so an empty result means that no temporary file
        // stayed behind either.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    public BundleCacheTests() => _folder = _temp["cache"];

    public void Dispose() => _temp.Dispose();
}
