/*
 * Builds and checks scene bundles held in memory as one block of bytes. Write packs the entries
 * first, because the manifest records their packed sizes, then emits header, manifest and packed
 * bytes. Read goes the other way: it checks the header, has Manifest parse and cross-check the
 * JSON through Scenes and Entries, and only then slices, unpacks, hashes and decodes each entry.
 * EntryNames takes the same path but stops after the manifest. No state is kept between calls, and
 * faults found in a bundle are thrown as exceptions made by Fail.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Krellbrook.Engine.Bundles;

/// <summary>
/// The scene bundle file: "KRBUNDLE", the format version and the manifest's length (two little-endian
/// 32-bit numbers), the manifest as UTF-8 JSON, then each entry's Brotli-packed bytes in manifest order.
/// The manifest is {"format": 1, "scenes": [names], "entries": [{"name", "size", "packed", "sha256"}]}.
/// </summary>
/// <remarks>
/// A bundle comes from the network, so <see cref="Read"/> trusts nothing in it: sizes are checked against
/// <see cref="BundleLimits"/> before anything is allocated, an entry never unpacks to more than its stated
/// size, every entry's SHA-256 must match, and entry names are only ever compared, never used as paths.
/// </remarks>
public static class BundleFormat
{
    /// <summary>
    /// Stored twice, in the header and as the manifest's "format", and Read demands an exact match
    /// of both, so changing it makes bundles with the former number unreadable.
    /// </summary>
    public const int FormatVersion = 1;
    public const string FileSuffix = ".bundle";
    public const string SceneSuffix = ".scene.json";
    public const string AssetsSuffix = ".assets.json";

    /// <summary>
    /// 8 bytes of magic, 4 of version and 4 of manifest length; the offsets 8 and 12 used for
    /// writing and reading follow from this layout.
    /// </summary>
    const int HeaderBytes = 16;
    static ReadOnlySpan<byte> Magic => "KRBUNDLE"u8;
    /// <summary>
    /// Throws on a bad byte sequence instead of putting in replacement characters, which is what
    /// lets Read report an entry that is not text.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>
    /// A repeated member fails the parse, so the switches in Manifest and Entries never see a name
    /// twice and a later value cannot overwrite an earlier one. A valid manifest nests only three
    /// deep: object, array, entry object.
    /// </summary>
    static readonly JsonDocumentOptions ManifestOptions = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>Packs <paramref name="entries"/> holding <paramref name="scenes"/>; the same input gives the same bytes.</summary>
    public static byte[] Write(IReadOnlyList<string> scenes, IReadOnlyList<BundleEntry> entries)
    {
        // Callers must pass plain scene names, each with its own NAME.scene.json entry; those
        // rules and the size limits are enforced when the bundle is read, not here.
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(entries);
        var packed = new List<byte[]>(entries.Count);
        var manifest = new ArrayBufferWriter<byte>();
        // The writer buffers, so it must be disposed before the manifest's WrittenCount and
        // WrittenSpan are used below; otherwise the header would state too short a length.
        using (var json = new Utf8JsonWriter(manifest))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartArray("scenes");
            foreach (var scene in scenes)
                json.WriteStringValue(scene);
            json.WriteEndArray();
            json.WriteStartArray("entries");
            foreach (var entry in entries)
            {
                var bytes = Pack(entry.Data);
                packed.Add(bytes);
                json.WriteStartObject();
                json.WriteString("name", entry.Name);
                json.WriteNumber("size", entry.Data.Length);
                json.WriteNumber("packed", bytes.Length);
                // The hash covers the unpacked bytes, so Read can compare it only after unpacking.
                json.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(entry.Data)));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        // Gives the reader the start of the packed bytes: a manifest of 300 bytes puts them at 16
        // + 300 = 316.
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], manifest.WrittenCount);
        output.Write(header);
        output.Write(manifest.WrittenSpan);
        foreach (var bytes in packed)
            output.Write(bytes);
        return output.ToArray();
    }

    /// <summary>Checks and unpacks a bundle; throws <see cref="BundleFormatException"/> naming the first fault.</summary>
    public static BundleContents Read(ReadOnlySpan<byte> data, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        if (data.Length > limits.MaxFileBytes)
            throw Fail($"the file is {data.Length} bytes, over the limit of {limits.MaxFileBytes}");
        // The length test comes first so that the magic slice and the two header numbers read
        // below stay inside the data.
        if (data.Length < HeaderBytes || !data[..Magic.Length].SequenceEqual(Magic))
            throw Fail("not a scene bundle");
        var version = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (version != FormatVersion)
            throw Fail($"format {version} is not supported (this build reads {FormatVersion})");
        var manifestLength = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        // The number is signed, so a stored value above 2,147,483,647 reads as negative and is
        // refused here too.
        if (manifestLength <= 0 || manifestLength > limits.MaxManifestBytes)
            throw Fail($"the manifest's stated length {manifestLength} is not between 1 and {limits.MaxManifestBytes}");
        // Subtracting from the length, which is at least 16 by now, cannot overflow as adding to
        // the stated length could.
        if (manifestLength > data.Length - HeaderBytes)
            throw Fail("the file ends inside its manifest (truncated)");
        var manifest = Manifest(data.Slice(HeaderBytes, manifestLength), limits);
        var body = data[(HeaderBytes + manifestLength)..];

        // Packed sizes are each a positive int, but their sum may not fit one, hence the long. It
        // must equal the body exactly: with 350 bytes left, sizes 100 and 250 pass, a total of 360
        // means truncation and 340 leaves 10 stray bytes. This also keeps the slices and the int
        // offset below in range.
        long packedTotal = 0;
        foreach (var entry in manifest.Entries)
            packedTotal += entry.Packed;
        if (packedTotal > body.Length)
            throw Fail($"the entries need {packedTotal} bytes but the file has {body.Length} after its manifest (truncated)");
        if (packedTotal < body.Length)
            throw Fail($"{body.Length - packedTotal} bytes follow the last entry");

        var files = new List<KeyValuePair<string, string>>(manifest.Entries.Count);
        // Entries carry no offset of their own; each starts where the one before it ended, so
        // manifest order must be the order of the packed bytes.
        var offset = 0;
        foreach (var entry in manifest.Entries)
        {
            var packed = body.Slice(offset, entry.Packed);
            offset += entry.Packed;
            var unpacked = Unpack(packed, entry);
            if (!CryptographicOperations.FixedTimeEquals(SHA256.HashData(unpacked), entry.Sha256))
                throw Fail($"entry '{entry.Name}' does not match its SHA-256 in the manifest");
            string text;
            try
            {
                text = StrictUtf8.GetString(unpacked);
            }
            catch (DecoderFallbackException)
            {
                throw Fail($"entry '{entry.Name}' is not UTF-8 text");
            }
            files.Add(new(entry.Name, text));
        }
        return new BundleContents(manifest.Scenes, files);
    }

    /// <summary>The manifest's entries, from the bytes without unpacking anything.</summary>
    public static IReadOnlyList<string> EntryNames(ReadOnlySpan<byte> data, BundleLimits? limits = null)
    {
        // Nothing after the manifest is measured, unpacked or hashed, so getting names back does
        // not mean that Read will accept the bundle.
        limits ??= BundleLimits.Default;
        if (data.Length < HeaderBytes || !data[..Magic.Length].SequenceEqual(Magic))
            throw Fail("not a scene bundle");
        var manifestLength = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        if (manifestLength <= 0 || manifestLength > limits.MaxManifestBytes || manifestLength > data.Length - HeaderBytes)
            throw Fail("the manifest's stated length is out of range");
        return Manifest(data.Slice(HeaderBytes, manifestLength), limits).Entries.Select(e => e.Name).ToArray();
    }

    // Quality 9 with a 4 MiB window: within a few per cent of the smallest, several times faster to pack.
    const int PackQuality = 9;
    /// <summary>
    /// The window is a power of two: 2^22 = 4,194,304 bytes. Brotli streams carry their window
    /// size, so Unpack needs no matching constant.
    /// </summary>
    const int PackWindow = 22;

    static byte[] Pack(byte[] data)
    {
        // Sized for the worst case, since data that does not compress can grow slightly; only the
        // bytes written are returned, and their count becomes the manifest's packed size.
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(data.Length)];
        if (!BrotliEncoder.TryCompress(data, packed, out var written, PackQuality, PackWindow))
            throw new InvalidOperationException("an entry could not be packed");
        return packed.AsSpan(0, written).ToArray();
    }

    static byte[] Unpack(ReadOnlySpan<byte> packed, in EntryInfo entry)
    {
        // Never more than the stated size: the total of stated sizes is already within the limit.
        var unpacked = new byte[entry.Size];
        using var decoder = new BrotliDecoder();
        // One call gets the whole input and the whole output buffer, so any status but Done is
        // final and there is no loop to continue it.
        var status = decoder.Decompress(packed, unpacked, out var consumed, out var written);
        if (status == OperationStatus.DestinationTooSmall)
            throw Fail($"entry '{entry.Name}' unpacks to more than its stated {entry.Size} bytes");
        // Done alone is not enough: a stream that ends early leaves packed bytes unconsumed, and
        // one that yields 90 bytes for a stated 100 would leave zeros at the end of the buffer.
        if (status != OperationStatus.Done || consumed != packed.Length || written != entry.Size)
            throw Fail($"entry '{entry.Name}' is damaged: it does not unpack to its stated {entry.Size} bytes");
        return unpacked;
    }

    /// <summary>
    /// Size counts the unpacked bytes, Packed the bytes taken up in the bundle, and Sha256 holds
    /// the 32 bytes of the unpacked data's hash.
    /// </summary>
    readonly record struct EntryInfo(string Name, int Size, int Packed, byte[] Sha256);

    /// <summary>
    /// Manifest returns this only when both lists are filled and the scene names match the scene
    /// entries one to one.
    /// </summary>
    sealed record ManifestInfo(IReadOnlyList<string> Scenes, IReadOnlyList<EntryInfo> Entries);

    static ManifestInfo Manifest(ReadOnlySpan<byte> bytes, BundleLimits limits)
    {
        // Strings are decoded only when read: bad UTF-8 inside one is found here, not later.
        if (!Utf8.IsValid(bytes))
            throw Fail("the manifest is not UTF-8 text");
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), ManifestOptions);
            // The clone outlives the document, which is disposed at the end of this block while
            // root is still read below.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw Fail($"the manifest is not valid JSON: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail("the manifest is not a JSON object");
        // Members may come in any order, so they are collected first; null marks a missing one,
        // and checks that need several of them wait until after the loop.
        int? format = null;
        List<string>? scenes = null;
        List<EntryInfo>? entries = null;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "format":
                    format = Int(property.Value, "format");
                    break;
                case "scenes":
                    scenes = Scenes(property.Value);
                    break;
                case "entries":
                    entries = Entries(property.Value, limits);
                    break;
                default:
                    throw Fail($"the manifest has an unknown entry '{property.Name}'");
            }
        }
        if (format != FormatVersion)
            throw Fail($"the manifest's format is {(format is null ? "missing" : format.ToString())}, not {FormatVersion}");
        if (scenes is null || scenes.Count == 0)
            throw Fail("the manifest names no scene");
        if (entries is null || entries.Count == 0)
            throw Fail("the manifest lists no entry");
        // Scene entries with the suffix cut off, so 'forest.scene.json' becomes 'forest'. The two
        // loops below compare both ways, which makes the sets equal; assets entries need no
        // counterpart.
        var sceneEntries = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
            if (entry.Name.EndsWith(SceneSuffix, StringComparison.Ordinal))
                sceneEntries.Add(entry.Name[..^SceneSuffix.Length]);
        foreach (var scene in scenes)
            if (!sceneEntries.Contains(scene))
                throw Fail($"the manifest names the scene '{scene}' but holds no entry '{scene}{SceneSuffix}'");
        foreach (var scene in sceneEntries)
            if (!scenes.Contains(scene))
                throw Fail($"the entry '{scene}{SceneSuffix}' holds a scene the manifest does not name");
        return new ManifestInfo(scenes, entries);
    }

    static List<string> Scenes(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail("the manifest's scenes are not an array");
        var scenes = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            var name = Text(item, "a scene name");
            // Runs before the duplicate check because later messages quote the name as it is,
            // without Shown.
            if (!IsPlainName(name))
                throw Fail($"the scene name '{Shown(name)}' is not made of letters, digits, '-' and '_'");
            if (scenes.Contains(name))
                throw Fail($"the scene '{name}' is named twice");
            scenes.Add(name);
        }
        return scenes;
    }

    static List<EntryInfo> Entries(JsonElement value, BundleLimits limits)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail("the manifest's entries are not an array");
        if (value.GetArrayLength() > limits.MaxEntries)
            throw Fail($"the manifest lists {value.GetArrayLength()} entries, over the limit of {limits.MaxEntries}");
        var entries = new List<EntryInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // A long, because two sizes of 2,000,000,000 already exceed an int. Checking the running
        // total here bounds the buffers that Unpack allocates later.
        long unpacked = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw Fail("an entry of the manifest is not an object");
            string? name = null, hash = null;
            int? size = null, packed = null;
            foreach (var property in item.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "name":
                        name = Text(property.Value, "an entry's name");
                        break;
                    case "size":
                        size = Int(property.Value, "size");
                        break;
                    case "packed":
                        packed = Int(property.Value, "packed");
                        break;
                    case "sha256":
                        hash = Text(property.Value, "an entry's sha256");
                        break;
                    default:
                        throw Fail($"an entry has an unknown member '{property.Name}'");
                }
            }
            if (name is null || size is null || packed is null || hash is null)
                throw Fail("an entry lacks its name, size, packed size or sha256");
            if (!IsEntryName(name))
                throw Fail($"the entry name '{Shown(name)}' is not a scene or assets file name");
            if (!names.Add(name))
                throw Fail($"the entry '{name}' is listed twice");
            // A negative size must be refused before it is added, or it would lower the running
            // total. Packed must be at least 1, since even empty data makes a Brotli stream of one
            // byte or more.
            if (size < 0 || packed <= 0)
                throw Fail($"entry '{name}' has a negative or empty size");
            unpacked += size.Value;
            if (unpacked > limits.MaxUnpackedBytes)
                throw Fail($"the entries unpack to more than the limit of {limits.MaxUnpackedBytes} bytes");
            // 64 hex digits give 32 bytes, in either letter case. Checking first keeps
            // FromHexString from throwing a FormatException, which callers expecting a bundle
            // fault would not catch.
            if (hash.Length != 64 || !hash.All(Uri.IsHexDigit))
                throw Fail($"entry '{name}' has no valid SHA-256");
            entries.Add(new EntryInfo(name, size.Value, packed.Value, Convert.FromHexString(hash)));
        }
        return entries;
    }

    // A string the reader cannot decode (a lone surrogate escape, say) is the bundle's fault like any other.
    static string Text(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.String)
            throw Fail($"{what} is not text");
        try
        {
            // GetString returns null only for a JSON null, which the kind check above has ruled
            // out.
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Fail($"{what} is not valid text");
        }
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number; it returns
    /// false for 1.5 or 3000000000, which then fail as well.
    /// </summary>
    static int Int(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw Fail($"the manifest's {what} is not a whole number");

    /// <summary>A scene name: 1 to 64 letters, digits, '-' and '_'.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 64 && name.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The part before the suffix must be a plain name, so a bare '.scene.json', a second dot or a
    /// path separator is refused.
    /// </summary>
    static bool IsEntryName(string name) =>
        (name.EndsWith(SceneSuffix, StringComparison.Ordinal) && IsPlainName(name[..^SceneSuffix.Length]))
        || (name.EndsWith(AssetsSuffix, StringComparison.Ordinal) && IsPlainName(name[..^AssetsSuffix.Length]));

    /// <summary>A name from the file, cut short and with control characters replaced, for a log line.</summary>
    static string Shown(string name)
    {
        // A name of 70 characters is shown as its first 64 and the ellipsis, 65 in all.
        var cut = name.Length > 64 ? name[..64] + "…" : name;
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so call sites write 'throw Fail(...)' and the
    /// compiler knows that the path ends there.
    /// </summary>
    static BundleFormatException Fail(string why) => new(why);
}
