/*
 * Writes the content files into the folder given as the one argument, then packs bundles from that
 * same file list into a subfolder, and returns exit code 2 before writing anything if the argument
 * is missing, extra or starts with a dash.
 */
using Krellbrook.Content;
using Krellbrook.Game.Loading;

// Builds the game's content: dotnet run --project src/Krellbrook.Content -- content
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Krellbrook.Content OUTPUT-FOLDER   (the repository's content folder is 'content')");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
var files = ContentBuilder.Write(folder);
// Counts encoded UTF-8 bytes, not characters; the integer division below rounds down, so 1023
// bytes print as 0 KiB.
long bytes = 0;
foreach (var file in files)
    bytes += System.Text.Encoding.UTF8.GetByteCount(file.Text);
Console.Out.WriteLine($"{files.Count} files, {bytes / 1024} KiB, in {folder}");
var bundles = BundleBuilder.Write(Path.Combine(folder, ContentServerContract.BundlesFolder), files);
Console.Out.WriteLine($"{bundles.Count} bundles, {bundles.Sum(b => (long)b.Value.Length) / 1024} KiB, in {Path.Combine(folder, ContentServerContract.BundlesFolder)}");
return 0;
