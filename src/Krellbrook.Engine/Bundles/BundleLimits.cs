namespace Krellbrook.Engine.Bundles;

/// <summary>The largest bundle the game accepts: its file, its entries and what they unpack to.</summary>
public sealed record BundleLimits
{
    /// <summary>The limits the game uses: a mode's bundle is well under a tenth of each.</summary>
    public static readonly BundleLimits Default = new();

    /// <summary>The whole file, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>The manifest, in bytes.</summary>
    public int MaxManifestBytes { get; init; } = 64 * 1024;

    /// <summary>Entries in one bundle.</summary>
    public int MaxEntries { get; init; } = 16;

    /// <summary>All entries together once unpacked, in bytes.</summary>
    public long MaxUnpackedBytes { get; init; } = 32L * 1024 * 1024;
}
