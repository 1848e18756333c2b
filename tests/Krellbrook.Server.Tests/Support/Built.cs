/*
 * Gives the tests the committed content as bytes: bundles, plain files, and bundles spoilt in one
 * chosen way. Paths start from the content folder found from the test's base directory, and files
 * are read afresh on each call. Damaged and Bomb build their results in memory, so the committed
 * files stay as they are.
 */
using System.Text;
using Krellbrook.Engine.Bundles;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;

namespace Krellbrook.Server.Tests.Support;

/// <summary>The committed content and bundles, and damaged copies of them.</summary>
public static class Built
{
    public static string ContentFolder =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

    public static string BundlesFolder => Path.Combine(ContentFolder, ContentServerContract.BundlesFolder);

    /// <summary>The bundle file of the downloadable mode whose scene is <paramref name="mode"/>.</summary>
    public static string BundleFile(string mode) =>
        Modes.Named(mode)?.BundleFile ?? throw new ArgumentException($"'{mode}' is not a downloadable mode", nameof(mode));

    /// <summary>
    /// Throws ArgumentException, through BundleFile, for a mode that is not downloadable.
    /// </summary>
    public static byte[] Bundle(string mode) => File.ReadAllBytes(Path.Combine(BundlesFolder, BundleFile(mode)));

    public static byte[] File_(string name) => File.ReadAllBytes(Path.Combine(ContentFolder, name));

    /// <summary>The plain files of <paramref name="mode"/> as bundle entries.</summary>
    public static List<BundleEntry> Entries(string mode) =>
    [
        new(mode + ContentLibrary.AssetsSuffix, File_(mode + ContentLibrary.AssetsSuffix)),
        new(mode + ContentLibrary.SceneSuffix, File_(mode + ContentLibrary.SceneSuffix)),
    ];

    /// <summary>Damaged or hostile bundles, each served in place of mode 3's, by what is wrong with it.</summary>
    public static byte[] Damaged(string kind)
    {
        var good = Bundle("mode3");
        switch (kind)
        {
            case "truncated":
                // Multiplies before dividing to keep the integer result close: 100 bytes are cut
                // to 66.
                return good[..(good.Length * 2 / 3)];
            case "not a bundle":
                return Encoding.UTF8.GetBytes("<html><body>Welcome to the hotel network</body></html>");
            case "another scene":
                return BundleFormat.Write(["mode4"], Entries("mode4"));
            case "scene not in manifest":
                // The manifest lists only mode3, while the entries also carry a mode9 scene.
                return BundleFormat.Write(["mode3"], [.. Entries("mode3"), new("mode9.scene.json", Encoding.UTF8.GetBytes("{\"format\":1}"))]);
            case "replaces mode1":
                return BundleFormat.Write(["mode1"], Entries("mode1"));
            case "replaces mode1 beside mode3":
                return BundleFormat.Write(["mode3", "mode1"], [.. Entries("mode3"), new("mode1.scene.json", File_("mode1.scene.json"))]);
            case "decompression bomb":
                return Bomb();
            case "bad scene data":
                // Relies on Entries putting the assets first. The scene is well-formed JSON, so
                // parsing alone does not reject it.
                return BundleFormat.Write(["mode3"], [Entries("mode3")[0], new("mode3.scene.json", Encoding.UTF8.GetBytes("{\"format\":1,\"objects\":{\"name\":\"x\"}}"))]);
            case "flipped byte":
            {
                var copy = (byte[])good.Clone();
                // XOR with a nonzero value is sure to change the byte, and the length stays the
                // same.
                copy[^100] ^= 0x5A;
                return copy;
            }
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>A bundle whose scene states 2 KB but unpacks to 64 MB of spaces.</summary>
    static byte[] Bomb()
    {
        // The new array holds 67108864 zero bytes, which compress to very little.
        var honest = BundleFormat.Write(["mode3"], [new("mode3.scene.json", new byte[64 * 1024 * 1024])]);
        // The manifest's length is the 32-bit integer at offset 12; its text starts at 16 and the
        // body follows it.
        var text = Encoding.UTF8.GetString(honest.AsSpan(16, BitConverter.ToInt32(honest, 12)));
        // Must match the writer's JSON exactly, with no space after the colon, or nothing is
        // replaced.
        var lied = text.Replace($"\"size\":{64 * 1024 * 1024}", "\"size\":2048", StringComparison.Ordinal);
        var manifest = Encoding.UTF8.GetBytes(lied);
        var body = honest.AsSpan(16 + BitConverter.ToInt32(honest, 12));
        using var output = new MemoryStream();
        output.Write(honest.AsSpan(0, 12));
        // The length has to be written anew because the false size is shorter, 4 digits in place
        // of 8; with the old length, a reader would take the first bytes of the body as manifest.
        output.Write(BitConverter.GetBytes(manifest.Length));
        output.Write(manifest);
        output.Write(body);
        return output.ToArray();
    }
}
