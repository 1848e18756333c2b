/*
 * Checks the content builder against the content folder kept in the repository.
 * `ContentBuilder.Build` gives named texts in memory and `ContentBuilder.Write` puts files in a
 * folder. The tests compare the first with the committed files, with a second build and with a
 * size limit, and run the second on a temporary folder. The committed folder is only read here, so
 * a stale one stays stale until the rebuild command is run.
 */
using System.Text;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Loading;

/// <summary>The committed content folder is exactly what the builder makes, so a stale commit fails here.</summary>
public sealed class BuiltFilesTests
{
    const string Rebuild = "rebuild it: dotnet run --project src/Krellbrook.Content -- content";

    [Fact]
    public void The_committed_content_is_byte_for_byte_what_the_builder_makes_now()
    {
        var folder = HeadlessHost.ContentFolder;
        var built = ContentBuilder.Build();
        var committed = Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Both lists are compared in order, so `Build` must itself return its files in ordinal
        // name order. A missing or extra file fails here, before any bytes are read.
        Assert.Equal(built.Select(f => f.Name).ToArray(), committed);
        foreach (var file in built)
        {
            var onDisk = File.ReadAllBytes(Path.Combine(folder, file.Name));
            Assert.True(onDisk.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(file.Text)), $"{file.Name} is stale; {Rebuild}");
        }
    }

    [Fact]
    public void Building_twice_in_one_process_gives_the_same_bytes()
    {
        var first = ContentBuilder.Build();
        var second = ContentBuilder.Build();
        Assert.Equal(first.Select(f => (f.Name, f.Text)), second.Select(f => (f.Name, f.Text)));
    }

    [Fact]
    public void Grounds_are_stored_as_recipes_so_the_content_stays_small()
    {
        var bytes = ContentBuilder.Build().Sum(f => (long)Encoding.UTF8.GetByteCount(f.Text));
        // The menu's showroom and the modes' props are objects; a baked height grid per level would be far larger.
        Assert.InRange(bytes, 1, 12L * 1024 * 1024);
    }

    [Fact]
    public void Writing_removes_content_files_the_builder_no_longer_makes_and_keeps_other_files()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder["mode9.scene.json"], "{}");
        File.WriteAllText(folder["README.md"], "notes");
        var files = ContentBuilder.Write(folder.Path);
        Assert.False(File.Exists(folder["mode9.scene.json"]));
        Assert.True(File.Exists(folder["README.md"]));
        Assert.Equal(files.Count, Directory.GetFiles(folder.Path, "*.json").Length);
    }
}
