using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;

namespace Krellbrook.Content.Tests.Loading;

/// <summary>The game's loader: what goes where, and clear errors for bad files.</summary>
[Collection(ContentCollection.Name)]
public sealed class LoaderTests
{
    static KeyValuePair<string, string> File(string name, string text) => new(name, text);

    const string Ground = """
        { "format": 1, "grounds": { "test/ground": { "Columns": 9, "Rows": 21, "CellSize": 2, "HillHeight": 3,
          "Road": [[8, 0, 0], [8, 1, 20], [8, 0, 40]], "RoadHalfWidth": 2, "Shoulder": 3,
          "Bumps": [{ "At": 10, "Length": 4, "Height": 0.5 }] } } }
        """;

    [Theory]
    [InlineData("mode1.json")]
    [InlineData("notes.txt.json")]
    [InlineData(".scene.json")]
    public void A_file_whose_name_says_no_kind_is_refused_by_name(string name)
    {
        using var t = new ContentHost(load: false);
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File(name, "{}")]));
        Assert.Contains(name, e.Message);
    }

    [Theory]
    [InlineData("""{ "format": 1, "sounds": { "beep": { "Frequency": 440, "Loudness": 1 } } }""", "Loudness")]
    [InlineData("""{ "format": 1, "sounds": { "beep": { "Frequency": -5 } } }""", "frequency")]
    [InlineData("""{ "format": 1, "materials": { "red": { "Color": "red" } } }""", "red")]
    [InlineData("""{ "format": 1, "gadgets": {} }""", "gadgets")]
    [InlineData("""{ "format": 2 }""", "format 2")]
    [InlineData("""{ "format": 1, "grounds": { "flat": { "Columns": 4, "Rows": 4 } } }""", "road")]
    public void A_bad_asset_file_is_refused_naming_the_file_and_the_fault(string text, string fault)
    {
        using var t = new ContentHost(load: false);
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File("bad.assets.json", text)]));
        Assert.Contains("bad.assets.json", e.Message);
        Assert.Contains(fault, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_templates_file_with_scene_objects_is_refused()
    {
        using var t = new ContentHost(load: false);
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host,
            [File("cars.templates.json", """{ "format": 1, "objects": [{ "name": "stray" }] }""")]));
        Assert.Contains("cars.templates.json", e.Message);
    }

    [Fact]
    public void Assets_templates_and_scenes_go_to_their_libraries_and_a_scene_may_use_what_comes_before_it_in_name_order()
    {
        using var t = new ContentHost(load: false);
        var scenes = ContentLibrary.AddFiles(t.Host,
        [
            File("b.scene.json", """{ "format": 1, "objects": [{ "name": "box", "template": "crate", "components": [{ "type": "SoundSource", "fields": { "Clip": { "asset": "beep" } } }] }] }"""),
            File("a.templates.json", """{ "format": 1, "templates": { "crate": { "name": "Crate" } } }"""),
            File("z.assets.json", """{ "format": 1, "sounds": { "beep": { "Frequency": 880, "Duration": 0.1 } } }"""),
        ]);
        Assert.Equal(["b"], scenes);
        Assert.True(t.Host.Templates.Contains("crate"));
        Assert.Equal(880f, t.Host.Assets.Get<SoundClip>("beep")!.Frequency);
        t.Enter("b");
        Assert.Empty(t.Errors());
    }

    [Fact]
    public void The_menu_answers_to_both_of_its_names_once_it_is_added()
    {
        using var t = new ContentHost(load: false);
        ContentLibrary.AddFiles(t.Host, [File("Maingame.scene.json", """{ "format": 1 }""")]);
        Assert.Equal(ContentLibrary.MenuScene, t.Host.Catalog.Resolve(ContentLibrary.MenuAlias));
    }

    [Fact]
    public void A_ground_recipe_makes_the_collider_and_the_drawn_ground_from_one_grid()
    {
        using var t = new ContentHost(load: false);
        ContentLibrary.AddFiles(t.Host, [File("g.assets.json", Ground)]);
        var field = t.Host.Assets.Get<HeightField>("test/ground")!;
        var drawn = t.Host.Assets.Get<HeightFieldAsset>("test/ground")!;
        Assert.Equal((9, 21, 2f), (field.Columns, field.Rows, field.CellSize));
        Assert.Equal((9, 21, 2f), (drawn.Columns, drawn.Rows, drawn.CellSize));
        for (var r = 0; r < field.Rows; r++)
            for (var c = 0; c < field.Columns; c++)
                Assert.Equal(field.HeightAt(c, r), drawn.At(c, r));
        Assert.Null(t.Host.Assets.Get<HeightField>("test/other"));
    }
}
