/*
 * Checks BundleFormat by packing a small good bundle, spoiling one thing in it and expecting Read
 * or EntryNames to refuse it. Damage picks the change by name: it edits raw bytes itself, or hands
 * over to EditManifest, which changes the manifest as JSON. Both use ManifestText and WithManifest
 * to take the manifest out and put it back with a correct length, so that the intended fault is
 * the one found. The layout relied on is a 16-byte header, with the version at offset 8 and the
 * manifest length at 12, then the manifest, then the packed entries.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Krellbrook.Engine.Bundles;

namespace Krellbrook.Engine.Tests.Bundles;

/// <summary>The bundle file: what it packs comes back, and every damaged or hostile variant is refused with its reason.</summary>
public sealed class BundleFormatTests
{
    static readonly BundleEntry Assets = new("mode7.assets.json", Encoding.UTF8.GetBytes("{\"format\":1,\"sounds\":{}}"));
    /// <summary>
    /// The 5000 spaces pack down to very little, which lets a test see that entries are compressed.
    /// They also make the true size far larger than the 100 that "size understated" claims.
    /// </summary>
    static readonly BundleEntry Scene = new("mode7.scene.json", Encoding.UTF8.GetBytes("{\"format\":1,\"objects\":[{\"name\":\"Sun\"}]}" + new string(' ', 5000)));

    /// <summary>
    /// The order matters: EditManifest takes entry 0 to be the assets and entry 1 the scene, and
    /// damage at the end of the file falls in the scene.
    /// </summary>
    static byte[] Good() => BundleFormat.Write(["mode7"], [Assets, Scene]);

    [Fact]
    public void What_is_packed_comes_back_the_same_and_the_same_input_packs_to_the_same_bytes()
    {
        var bytes = Good();
        // Packing twice must give identical bytes, so nothing that varies between runs may enter
        // the file.
        Assert.Equal(bytes, Good());
        var contents = BundleFormat.Read(bytes);
        Assert.Equal(["mode7"], contents.Scenes);
        Assert.Equal([Assets.Name, Scene.Name], contents.Files.Select(f => f.Key));
        Assert.Equal(Encoding.UTF8.GetString(Scene.Data), contents.Files[1].Value);
        Assert.True(bytes.Length < Scene.Data.Length / 2, "the entries are packed");
        Assert.Equal([Assets.Name, Scene.Name], BundleFormat.EntryNames(bytes));
    }

    /// <summary>
    /// Pairs a damage name with a piece of the expected message. Each name needs a case in Damage
    /// or EditManifest; one without a case ends in the ArgumentException there.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "not a scene bundle" },
        { "other magic", "not a scene bundle" },
        { "version 2", "format 2 is not supported" },
        { "manifest length huge", "is not between 1 and" },
        { "cut in the manifest", "ends inside its manifest" },
        { "cut in an entry", "truncated" },
        { "a byte added", "1 bytes follow the last entry" },
        { "entry byte flipped", "mode7.scene.json" },
        { "manifest not json", "not valid JSON" },
        { "manifest deeply nested", "not valid JSON" },
        { "size understated", "unpacks to more than its stated" },
        { "size overstated", "does not unpack to its stated" },
        { "hash of another entry", "does not match its SHA-256" },
        { "path as a name", "is not a scene or assets file name" },
        { "absolute path as a name", "is not a scene or assets file name" },
        { "templates file", "is not a scene or assets file name" },
        { "name twice", "is listed twice" },
        { "scene named but missing", "holds no entry 'mode8.scene.json'" },
        { "scene entry not named", "holds a scene the manifest does not name" },
        { "no scenes", "names no scene" },
        { "unknown member", "unknown entry 'run'" },
        { "size not a number", "size is not a whole number" },
        { "negative size", "negative or empty size" },
        { "over the unpacked limit", "more than the limit of" },
        { "too many entries", "over the limit of 16" },
        { "manifest string not utf8", "the manifest is not UTF-8 text" },
        { "manifest string a lone surrogate", "a scene name is not valid text" },
        { "manifest key twice", "not valid JSON" },
        { "entry key twice", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_hostile_bundle_is_refused_with_its_reason(string damage, string reason)
    {
        var bytes = Damage(damage);
        var error = Assert.Throws<BundleFormatException>(() => BundleFormat.Read(bytes));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Holds damage that shows in the header or the manifest, since EntryNames is asked only for
    /// the names. Damage to packed entry data is left to the Read test.
    /// </summary>
    public static TheoryData<string> ManifestDamages => new()
    {
        "manifest not json", "manifest deeply nested", "manifest string not utf8", "manifest string a lone surrogate", "manifest key twice",
        "entry key twice", "path as a name", "name twice", "cut in the manifest", "other magic",
    };

    [Theory]
    [MemberData(nameof(ManifestDamages))]
    public void Listing_the_entries_of_a_damaged_manifest_fails_with_the_format_s_own_error(string damage)
    {
        var bytes = Damage(damage);
        Assert.Throws<BundleFormatException>(() => BundleFormat.EntryNames(bytes));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var error = Assert.Throws<BundleFormatException>(() => BundleFormat.Read(Good(), new BundleLimits { MaxFileBytes = 100 }));
        Assert.Contains("over the limit of 100", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_refused()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it. Write packs the bytes
        // as given, with matching size and hash, so Read gets as far as decoding the text.
        var bytes = BundleFormat.Write(["mode7"], [new("mode7.scene.json", [0x7B, 0xC3, 0x28, 0x7D])]);
        var error = Assert.Throws<BundleFormatException>(() => BundleFormat.Read(bytes));
        Assert.Contains("not UTF-8", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts from a fresh good bundle and returns a spoiled copy. Names without a case here are
    /// passed on to EditManifest.
    /// </summary>
    static byte[] Damage(string damage)
    {
        var good = Good();
        switch (damage)
        {
            case "empty":
                return [];
            case "other magic":
                // The replacement is eight bytes long like the real magic, so the rest of the
                // header keeps its offsets.
                return [.. "PKBUNDLE"u8, .. good[8..]];
            case "version 2":
            {
                var copy = (byte[])good.Clone();
                BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(8), 2);
                return copy;
            }
            case "manifest length huge":
            {
                var copy = (byte[])good.Clone();
                BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(12), int.MaxValue);
                return copy;
            }
            case "cut in the manifest":
                // Keeps the 16-byte header and 24 bytes of manifest, fewer than the length the
                // header still states.
                return good[..40];
            case "cut in an entry":
                return good[..^3];
            case "a byte added":
                return [.. good, 0];
            case "entry byte flipped":
            {
                var copy = (byte[])good.Clone();
                // XOR with 0xFF changes the byte whatever it was. Five from the end lies in the
                // scene, the last entry, so the error must name that one.
                copy[^5] ^= 0xFF;
                return copy;
            }
            case "manifest not json":
                return WithManifest(good, "{\"format\":1,");
            case "manifest deeply nested":
                // The brackets balance, so it is the depth of 100 that a parser objects to;
                // System.Text.Json stops at 64 by default.
                return WithManifest(good, new string('[', 100) + new string(']', 100));
            case "manifest string not utf8":
            {
                // The tilde only marks the byte to overwrite. It becomes 0xC3 followed by a quote,
                // which is not valid UTF-8.
                var text = Encoding.UTF8.GetBytes(ManifestText(good).Replace("[\"mode7\"]", "[\"mode7~\"]", StringComparison.Ordinal));
                text[Array.IndexOf(text, (byte)'~')] = 0xC3;
                return WithManifest(good, text);
            }
            case "manifest string a lone surrogate":
                // This writes the six-character JSON escape, not the surrogate itself. The
                // manifest is thus valid UTF-8, and the fault shows only when the string is
                // decoded.
                return WithManifest(good, ManifestText(good).Replace("[\"mode7\"]", "[\"\\uD800\"]", StringComparison.Ordinal));
            case "manifest key twice":
                // Repeated keys are made by text replacement because a JsonObject cannot hold the
                // same key twice. The pattern must match Write's output exactly, spacing and order
                // included, or nothing is changed.
                return WithManifest(good, ManifestText(good).Replace("{\"format\":1,", "{\"format\":1,\"format\":1,", StringComparison.Ordinal));
            case "entry key twice":
                return WithManifest(good, ManifestText(good).Replace("\"name\":\"mode7.scene.json\"", "\"name\":\"mode7.scene.json\",\"name\":\"mode7.scene.json\"", StringComparison.Ordinal));
            case "too many entries":
            {
                // Seventeen assets entries and the scene make 18, over the limit of 16. Write does
                // not apply that limit, so the bundle can be built with it.
                var entries = Enumerable.Range(0, 17).Select(i => new BundleEntry($"a{i}.assets.json", "{}"u8.ToArray())).Append(Scene).ToList();
                return BundleFormat.Write(["mode7"], entries);
            }
            default:
                return EditManifest(good, damage);
        }
    }

    /// <summary>
    /// Parses the manifest, changes one fact and puts it back. The packed entries stay untouched,
    /// so the manifest no longer agrees with them or with the rules for names and sizes.
    /// </summary>
    static byte[] EditManifest(byte[] good, string damage)
    {
        var manifest = JsonNode.Parse(ManifestText(good))!.AsObject();
        var entries = manifest["entries"]!.AsArray();
        var scene = entries[1]!.AsObject();
        switch (damage)
        {
            case "size understated": scene["size"] = 100; break;
            case "size overstated": scene["size"] = scene["size"]!.GetValue<int>() + 100; break;
            // Borrowing the other entry's hash keeps the value well formed, so only the comparison
            // with the data can fail.
            case "hash of another entry": scene["sha256"] = entries[0]!["sha256"]!.GetValue<string>(); break;
            case "path as a name": scene["name"] = "../../settings.scene.json"; break;
            case "absolute path as a name": scene["name"] = "/etc/mode7.scene.json"; break;
            case "templates file": entries[0]!["name"] = "cars.templates.json"; break;
            case "name twice": entries[0]!["name"] = "mode7.scene.json"; break;
            case "scene named but missing": manifest["scenes"] = new JsonArray("mode7", "mode8"); break;
            // Two edits are needed. Renaming entry 0 gives the named scene mode8 its entry;
            // otherwise the missing entry would be reported instead of mode7.scene.json, which is
            // now unnamed.
            case "scene entry not named": manifest["scenes"] = new JsonArray("mode8"); entries[0]!["name"] = "mode8.scene.json"; break;
            case "no scenes": manifest["scenes"] = new JsonArray(); break;
            case "unknown member": manifest["run"] = "rm -rf /"; break;
            case "size not a number": scene["size"] = "5"; break;
            case "negative size": scene["size"] = -1; break;
            case "over the unpacked limit": scene["size"] = int.MaxValue; break;
            default: throw new ArgumentException(damage);
        }
        return WithManifest(good, manifest.ToJsonString());
    }

    static string ManifestText(byte[] bundle) => Encoding.UTF8.GetString(bundle, 16, BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(12)));

    static byte[] WithManifest(byte[] bundle, string manifest) => WithManifest(bundle, Encoding.UTF8.GetBytes(manifest));

    /// <summary>
    /// Swaps the manifest and moves the entries along behind it. With a 300-byte bundle, an old
    /// manifest of 200 and a new one of 210, the result has 16 + 210 + 300 - 16 - 200 = 310 bytes.
    /// </summary>
    static byte[] WithManifest(byte[] bundle, byte[] bytes)
    {
        var oldLength = BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(12));
        var result = new byte[16 + bytes.Length + bundle.Length - 16 - oldLength];
        bundle.AsSpan(0, 16).CopyTo(result);
        // Must follow the header copy, which brings the old length with it.
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(12), bytes.Length);
        bytes.CopyTo(result, 16);
        bundle.AsSpan(16 + oldLength).CopyTo(result.AsSpan(16 + bytes.Length));
        return result;
    }
}
