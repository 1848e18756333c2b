/*
 * Parses the built files as plain JSON, without the game's loader, and checks that the names they
 * refer to are defined where they may be. Defined collects the names a file offers, and Used
 * gathers the names it refers to by walking the whole tree. Each test first fills one set from the
 * permitted files and then looks up the used names in it, so the order of the files does not
 * matter.
 */
using System.Text.Json;

namespace Krellbrook.Content.Tests.Loading;

/// <summary>
/// A downloadable mode travels as its own two files: they may use the shared assets and the cars, but
/// nothing of another mode, and the shared files use nothing of any mode.
/// </summary>
public sealed class BundleTests
{
    static readonly IReadOnlyList<ContentFile> Files = ContentBuilder.Build();

    static readonly string[] SharedFiles = ["shared.assets.json", "cars.templates.json"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_modes_files_use_only_their_own_names_the_shared_assets_and_the_cars(int mode)
    {
        var own = Files.Where(f => f.Name == $"mode{mode}.assets.json" || f.Name == $"mode{mode}.scene.json").ToList();
        // Without this count a missing or renamed file would leave the loops below with less to
        // check, and the test would still pass.
        Assert.Equal(2, own.Count);
        var available = new HashSet<string>(StringComparer.Ordinal);
        // The set must be complete before the first lookup, because a scene may use names from its
        // own assets file or from the shared ones.
        foreach (var file in own.Concat(Files.Where(f => SharedFiles.Contains(f.Name))))
            Defined(file, available);
        foreach (var file in own)
            foreach (var name in Used(file))
                Assert.True(available.Contains(name), $"{file.Name} uses '{name}', which neither it nor the shared files hold");
    }

    [Fact]
    public void The_shared_files_use_nothing_of_any_mode()
    {
        var available = new HashSet<string>(StringComparer.Ordinal);
        var shared = Files.Where(f => SharedFiles.Contains(f.Name)).ToList();
        Assert.Equal(SharedFiles.Length, shared.Count);
        foreach (var file in shared)
            Defined(file, available);
        foreach (var file in shared)
            foreach (var name in Used(file))
                Assert.True(available.Contains(name), $"{file.Name} uses '{name}'");
    }

    /// <summary>The templates and assets a file defines, by name.</summary>
    static void Defined(ContentFile file, HashSet<string> names)
    {
        // Takes the keys one level below the root: { "format": 1, "sounds": { "beep": {} } } adds
        // "beep", while the number and any array section are passed over. Names from all sections
        // land in one set, so an asset and a template of the same name are not told apart.
        using var document = JsonDocument.Parse(file.Text);
        foreach (var section in document.RootElement.EnumerateObject())
            if (section.Value.ValueKind == JsonValueKind.Object)
                foreach (var entry in section.Value.EnumerateObject())
                    names.Add(entry.Name);
    }

    /// <summary>Every {"template": name} and {"asset": name} value and every object's "template" in a file.</summary>
    static List<string> Used(ContentFile file)
    {
        var names = new List<string>();
        // The document is disposed on return, which is fine for the result because GetString hands
        // out ordinary strings.
        using var document = JsonDocument.Parse(file.Text);
        Walk(document.RootElement, names);
        return names;
    }

    /// <summary>
    /// Recurses through objects and arrays in depth; numbers, strings, booleans and null end a
    /// branch. Names are added as often as they occur.
    /// </summary>
    static void Walk(JsonElement element, List<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // The value must be a string to count as a reference. If "template" or "asset"
                    // holds an object or array, the walk goes on inside it, so references nested
                    // there are still found.
                    if (property.Name is "template" or "asset" && property.Value.ValueKind == JsonValueKind.String)
                        names.Add(property.Value.GetString()!);
                    else
                        Walk(property.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item, names);
                break;
        }
    }
}
