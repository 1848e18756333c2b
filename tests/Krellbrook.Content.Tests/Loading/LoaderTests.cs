/*
 * Tests `ContentLibrary.AddFiles` with small files written out in the tests and passed as pairs of
 * name and text. Each test makes its own host with `load: false` and adds its files in a single
 * call. A refusal is expected as a `SceneFormatException` whose message names the file; accepted
 * files are then looked up in the host's assets, templates and catalog. The collection keeps these
 * tests from running beside others, because the game's components share state across the process.
 */
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Loading;

/// <summary>The game's loader: what goes where, and clear errors for bad files.</summary>
[Collection(ContentCollection.Name)]
public sealed class LoaderTests
{
    /// <summary>
    /// Inside this class the name `File` means this method, so a call to `System.IO.File` would
    /// have to be written with its namespace.
    /// </summary>
    static KeyValuePair<string, string> File(string name, string text) => new(name, text);

    /// <summary>
    /// The grid spans (9 - 1) * 2 = 16 by (21 - 1) * 2 = 40, and the road's last coordinate runs
    /// from 0 to 40 to match. The road's rise, the hills and the bump keep the heights from being
    /// all alike, which gives the point by point comparison something to find.
    /// </summary>
    const string Ground = """
        { "format": 1, "grounds": { "test/ground": { "Columns": 9, "Rows": 21, "CellSize": 2, "HillHeight": 3,
          "Road": [[8, 0, 0], [8, 1, 20], [8, 0, 40]], "RoadHalfWidth": 2, "Shoulder": 3,
          "Bumps": [{ "At": 10, "Length": 4, "Height": 0.5 }] } } }
        """;

    /// <summary>
    /// The kind is read from the ending before `.json`: the first name has none, the second has one
    /// that is no kind, and the third has a valid ending with nothing before it to serve as a scene
    /// name.
    /// </summary>
    [Theory]
    [InlineData("mode1.json")]
    [InlineData("notes.txt.json")]
    [InlineData(".scene.json")]
    public void A_file_whose_name_says_no_kind_is_refused_by_name(string name)
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File(name, "{}")]));
        Assert.Contains(name, e.Message);
    }

    /// <summary>
    /// Several rows sit just past a limit or depend on a sum: the three sounds last 3 * 50 = 150 s
    /// together, and the chord has 65 notes where 64 are allowed. The value 1e39 is valid JSON but
    /// beyond the largest `float`, about 3.4e38. Where the expected text is a path such as
    /// `sounds.a.Duration`, the row also pins down that the error says where in the file the fault
    /// lies.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "1" }""", "format: expected a whole number")]
    [InlineData("""{ "format": 1.5 }""", "format: expected a whole number")]
    [InlineData("""{ "sounds": {} }""", "missing format")]
    [InlineData("""{ "format": 1, "format": 1 }""", "bad.assets.json: format: given twice")]
    [InlineData("""{ "format": 1, "sounds": { "a": { "Duration": 1, "Duration": 50 } } }""", "bad.assets.json: sounds.a.Duration: given twice")]
    [InlineData("""{ "format": 1, "materials": { "lamp": { "Glow": 1e39 } } }""", "materials.lamp: material 'lamp': the glow")]
    [InlineData("""{ "format": 1, "sounds": { "a": { "Duration": 50 }, "b": { "Duration": 50 }, "c": { "Duration": 50 } } }""", "sounds: 150 s of sound in all")]
    [InlineData("""{ "format": 1, "sounds": { "chord": { "Kind": "Chord", "Notes": [0,1,2,3,4,5,6,7,8,9,0,1,2,3,4,5,6,7,8,9,0,1,2,3,4,5,6,7,8,9,0,1,2,3,4,5,6,7,8,9,0,1,2,3,4,5,6,7,8,9,0,1,2,3,4,5,6,7,8,9,0,1,2,3,4] } } }""", "sounds.chord: sound 'chord': at most 64 notes")]
    [InlineData("""{ "format": 1, "particles": { "dust": { "MaxParticles": 100000 } } }""", "particles.dust: particle effect 'dust': at most 1200 particles")]
    [InlineData("""{ "format": 1, "particles": { "dust": { "BurstCount": 2147483647 } } }""", "particles.dust: particle effect 'dust': a burst of at most 1200")]
    [InlineData("""{ "format": 1, "particles": { "dust": { "MaxParticles": -1 } } }""", "particles.dust")]
    [InlineData("""{ "format": 1, "particles": { "dust": { "Lifetime": 1e39 } } }""", "particles.dust")]
    [InlineData("""{ "format": 1, "sprites": { "card": { "Picture": "../../home/user/photo.png" } } }""", "sprites.card: picture")]
    [InlineData("""{ "format": 1, "sprites": { "card": { "Picture": "/etc/photo.png" } } }""", "sprites.card: picture")]
    [InlineData("""{ "format": 1, "materials": { "rock": { "Picture": "C:/photo.png" } } }""", "materials.rock: picture")]
    [InlineData("""{ "format": 1, "materials": { "rock": { "Picture": "pictures\\..\\..\\photo.png" } } }""", "materials.rock: picture")]
    [InlineData("""{ "format": 1, "grounds": { "big": { "Columns": 2000, "Rows": 2000, "Road": [[0, 0, 0], [0, 0, 10]] } } }""", "grounds.big: ground 'big' has too many points")]
    [InlineData("""{ "format": 1, "grounds": { "big": { "Columns": 4, "Rows": 4, "Road": [[0, "up", 0], [0, 0, 10]] } } }""", "grounds.big")]
    [InlineData("""{ "format": 1, "grounds": { "big": { "Columns": 4, "Rows": 4, "Road": [[0, 1e39, 0], [0, 0, 10]] } } }""", "grounds.big")]
    [InlineData("""{ "format": 1, "sounds": { "beep": { "Frequency": 440, "Loudness": 1 } } }""", "Loudness")]
    [InlineData("""{ "format": 1, "sounds": { "beep": { "Frequency": -5 } } }""", "frequency")]
    [InlineData("""{ "format": 1, "materials": { "red": { "Color": "red" } } }""", "red")]
    [InlineData("""{ "format": 1, "gadgets": {} }""", "gadgets")]
    [InlineData("""{ "format": 2 }""", "format 2")]
    [InlineData("""{ "format": 1, "grounds": { "flat": { "Columns": 4, "Rows": 4 } } }""", "road")]
    public void A_bad_asset_file_is_refused_naming_the_file_and_the_fault(string text, string fault)
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File("bad.assets.json", text)]));
        Assert.Contains("bad.assets.json", e.Message);
        // Case is ignored so that a row can give just the word that matters: `road` is found
        // whether the message writes it as the field `Road` or in plain prose.
        Assert.Contains(fault, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The two rows strain different totals. The first makes 34 * 200 * 300 = 2,040,000 points and,
    /// with 2 road points, 4,080,000 steps. The second makes only 23 * 100 * 300 = 690,000 points,
    /// but 140 road points raise the work to 96,600,000 steps.
    /// </summary>
    [Theory]
    [InlineData(34, 200, 300, 2)]
    [InlineData(23, 100, 300, 140)]
    public void Many_grounds_within_their_own_limits_are_refused_together_when_a_file_asks_for_too_much(int count, int columns, int rows, int roadPoints)
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        var road = string.Join(", ", Enumerable.Range(0, roadPoints).Select(i => $"[0, 0, {i}]"));
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        var ground = $$"""{ "Columns": {{columns}}, "Rows": {{rows}}, "Road": [{{road}}] }""";
        var grounds = string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"g{i}\": {ground}"));
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File("many.assets.json", $$"""{ "format": 1, "grounds": { {{grounds}} } }""")]));
        // Widening `count` first makes this product, and the one with `roadPoints` below, a
        // `long`, so larger rows would not overflow.
        var points = (long)count * columns * rows;
        Assert.Contains($"many.assets.json: grounds: {points} ground points and {points * roadPoints} steps of work in all", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void An_asset_file_nested_ten_thousand_deep_is_refused_by_its_depth(string open, string close)
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        // The 0 in the middle gives the innermost object a value, and the closers match the
        // openers, so the text is well-formed JSON and only its depth can be at fault. The
        // expected message carries `SceneReader.MaxDepth`, which shows that parsing stops at that
        // limit.
        var deep = string.Concat(Enumerable.Repeat(open, 10_000)) + "0" + string.Concat(Enumerable.Repeat(close, 10_000));
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host, [File("deep.assets.json", $$"""{ "format": 1, "sounds": { "a": { "Notes": {{deep}} } } }""")]));
        Assert.Contains($"deep.assets.json: not valid JSON: The maximum configured depth of {SceneReader.MaxDepth}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Files_added_together_are_refused_together_and_leave_the_host_as_it_was()
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        // Only the last file is bad: its object has an id written as a string. The three before it
        // are valid and of three kinds, so a loader that added each file as soon as it had read it
        // would leave `beep`, `crate` or `c` behind.
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host,
        [
            File("a.assets.json", """{ "format": 1, "sounds": { "beep": { "Frequency": 880, "Duration": 0.1 } } }"""),
            File("b.templates.json", """{ "format": 1, "templates": { "crate": { "name": "Crate" } } }"""),
            File("c.scene.json", """{ "format": 1, "objects": [] }"""),
            File("d.scene.json", """{ "format": 1, "objects": [ { "name": "A", "id": "5" } ] }"""),
        ]));
        Assert.Contains("d.scene.json", e.Message, StringComparison.Ordinal);
        Assert.Null(t.Host.Assets.Get<SoundClip>("beep"));
        Assert.False(t.Host.Templates.Contains("crate"));
        Assert.False(t.Host.Catalog.Contains("c"));
    }

    /// <summary>
    /// An `objects` list is accepted in a `.scene.json` file, so it is the file's kind that makes
    /// it wrong here.
    /// </summary>
    [Fact]
    public void A_templates_file_with_scene_objects_is_refused()
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        var e = Assert.Throws<SceneFormatException>(() => ContentLibrary.AddFiles(t.Host,
            [File("cars.templates.json", """{ "format": 1, "objects": [{ "name": "stray" }] }""")]));
        Assert.Contains("cars.templates.json", e.Message);
    }

    [Fact]
    public void Assets_templates_and_scenes_go_to_their_libraries_and_a_scene_may_use_what_comes_before_it_in_name_order()
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        // The files are passed out of name order on purpose: the scene comes first, though it
        // needs the template and the sound after it. `z.assets.json` sorts after `b.scene.json`
        // even by name, so the sound must be found by kind of file or when the scene is built, not
        // by name order alone.
        var scenes = ContentLibrary.AddFiles(t.Host,
        [
            File("b.scene.json", """{ "format": 1, "objects": [{ "name": "box", "template": "crate", "components": [{ "type": "SoundSource", "fields": { "Clip": { "asset": "beep" } } }] }] }"""),
            File("a.templates.json", """{ "format": 1, "templates": { "crate": { "name": "Crate" } } }"""),
            File("z.assets.json", """{ "format": 1, "sounds": { "beep": { "Frequency": 880, "Duration": 0.1 } } }"""),
        ]);
        // The result lists scenes only, each by its file name without `.scene.json`.
        Assert.Equal(["b"], scenes);
        Assert.True(t.Host.Templates.Contains("crate"));
        Assert.Equal(880f, t.Host.Assets.Get<SoundClip>("beep")!.Frequency);
        // Adding the files does not show that the references inside the box resolve; entering the
        // scene builds it, and a failure would appear among the logged errors.
        t.Enter("b");
        Assert.Empty(t.Errors());
    }

    [Fact]
    public void The_menu_answers_to_both_of_its_names_once_it_is_added()
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        // A scene file with no `objects` at all is accepted, so the format number is enough for
        // this test.
        ContentLibrary.AddFiles(t.Host, [File("Maingame.scene.json", """{ "format": 1 }""")]);
        Assert.Equal(ContentLibrary.MenuScene, t.Host.Catalog.Resolve(ContentLibrary.MenuAlias));
    }

    [Fact]
    public void A_ground_recipe_makes_the_collider_and_the_drawn_ground_from_one_grid()
    {
        using var t = HeadlessHost.Builder().WithContent(load: false).Build();
        ContentLibrary.AddFiles(t.Host, [File("g.assets.json", Ground)]);
        // One name holds two assets, told apart by the type asked for: the grid for physics and
        // the one for drawing.
        var field = t.Host.Assets.Get<HeightField>("test/ground")!;
        var drawn = t.Host.Assets.Get<HeightFieldAsset>("test/ground")!;
        Assert.Equal((9, 21, 2f), (field.Columns, field.Rows, field.CellSize));
        Assert.Equal((9, 21, 2f), (drawn.Columns, drawn.Rows, drawn.CellSize));
        // All 9 * 21 = 189 heights must be exactly equal, with no tolerance. If the two grids were
        // worked out separately, even a rounding difference would fail here, and the drawn ground
        // could part from the one that things rest on.
        for (var r = 0; r < field.Rows; r++)
            for (var c = 0; c < field.Columns; c++)
                Assert.Equal(field.HeightAt(c, r), drawn.At(c, r));
        // A name no file defined gives null; it neither throws nor falls back to the ground that
        // exists.
        Assert.Null(t.Host.Assets.Get<HeightField>("test/other"));
    }
}
