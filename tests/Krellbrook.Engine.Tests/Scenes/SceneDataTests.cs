/*
 * Tests the path from scene JSON to live objects, in two stages that fail differently.
 * SceneReader.Read checks the shape of the text and throws a SceneFormatException, while faults in
 * types, fields, references and templates appear when the host builds the scene in a frame, and
 * are logged while the old scene stays. LoadNow runs both stages for data that should work, and
 * Root finds the objects built. Field, Nested and Multiplied write the JSON for the failing cases,
 * and the last tests cover references and overrides in template instances.
 */
using System.Numerics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

public sealed class SceneDataTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// References reach both backwards and down the tree, and ids are shared by objects and
    /// components: 1 and 3 are objects, 2 is the probe on Car.
    /// </summary>
    const string Level = """
    {
      "format": 1,
      "objects": [
        { "id": 1, "name": "Car", "tag": "Player", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ { "type": "Probe", "id": 2, "fields": { "Label": "car" } } ],
          "children": [ { "id": 3, "name": "Wheel", "components": [ { "type": "Probe", "enabled": false } ] } ] },
        { "name": "Rig", "components": [ { "type": "Linker", "fields": {
            "Target": { "ref": 1 }, "TargetTransform": { "ref": 3 }, "Other": { "ref": 2 },
            "Count": 7, "Speed": 2.5, "Label": "hello", "Flag": true, "Offset": [0, 1, 0], "Turn": [0, 180, 0],
            "Mode": "Back", "Items": [ { "ref": 1 }, null, { "ref": 3 } ],
            "Bindings": [ { "Target": { "ref": 2 }, "Method": "Called", "Argument": 4 } ],
            "_hidden": 9 } } ] }
      ]
    }
    """;

    /// <summary>
    /// Looks through the roots alone, not their children. Single throws when the name is missing or
    /// used by two roots, so a call also checks that there is just one.
    /// </summary>
    SceneObject Root(string name) => Enumerable.Range(0, _t.Host.ActiveScene.RootCount).Select(_t.Host.ActiveScene.GetRoot).Single(o => o.Name == name);

    void LoadNow(string name, string json)
    {
        _t.Host.Catalog.Add(name, SceneReader.Read(json, name + ".json"));
        // True here means that the request was accepted; the objects are built by the frame that
        // follows.
        Assert.True(_t.Host.LoadScene(name));
        _t.Frames(1);
    }

    [Fact]
    public void A_scene_builds_its_objects_components_and_every_kind_of_field()
    {
        LoadNow("level", Level);
        Assert.Equal("level", _t.Host.ActiveSceneName);
        var car = Root("Car");
        // The data gives the layer by name, and the build turns it into the matching number.
        Assert.Equal(("Player", Layers.Ground), (car.Tag, car.Layer));
        Assert.Equal(new Vector3(1, 2, 3), car.Transform.Position);
        var wheel = car.Transform.GetChild(0).Object;
        Assert.False(wheel.GetComponent<Probe>()!.Enabled);

        var linker = Root("Rig").GetComponent<Linker>()!;
        Assert.Same(car, linker.Target);
        // The id names an object, but the field wants a Transform, so the build takes that
        // object's Transform. For Other, the id names the probe directly.
        Assert.Same(wheel.Transform, linker.TargetTransform);
        Assert.Same(car.GetComponent<Probe>(), linker.Other);
        // The 9 at the end was stored under "_hidden" and is read back through Hidden.
        Assert.Equal((7, 2.5f, "hello", true, Linker.Kind.Back, 9), (linker.Count, linker.Speed, linker.Label, linker.Flag, linker.Mode, linker.Hidden));
        Assert.Equal(new Vector3(0, 1, 0), linker.Offset);
        // Half a turn about Y carries +Z to -Z. Sine and cosine in floats leave a tiny remainder,
        // so the distance is compared with a tolerance instead of testing equality.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, linker.Turn)) < 1e-5f);
        // A null entry keeps its place, so the items after it do not move up.
        Assert.Equal([car, null, wheel], linker.Items);
        Assert.Equal(("Called", 4), (linker.Bindings[0].Method, linker.Bindings[0].Argument));
        Assert.Same(car.GetComponent<Probe>(), linker.Bindings[0].Target);
    }

    /// <summary>
    /// Each row pairs a scene with a part of the error expected for it. The JSON must get through
    /// SceneReader.Read, which the test calls outside any assertion, and fail in the build. The
    /// last two rows aim at the size limits: the first is one level deeper than MaxTreeDepth, and
    /// the second asks for 10 x 10 x 10 x 10 = 10,000 leaves, or 11,111 objects with their parents.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Process" } ] } ] }""", "objects[0] 'A'.components[0] Process: 'Process' is not a registered component type" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Cuont": 1 } } ] } ] }""", "Linker.Cuont: Linker has no stored field of this name" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "NotFromData": 1 } } ] } ] }""", "Linker.NotFromData: Linker has no stored field" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Count": 1.5 } } ] } ] }""", "Linker.Count: expected a whole number" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Target": { "ref": 42 } } } ] } ] }""", "Linker.Target: no object or component has id 42" },
        { """{ "format": 1, "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Linker", "fields": { "Other": { "ref": 1 } } } ] } ] }""", "Linker.Other: id 1 ('A') has no Probe" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Mode": "Sideways" } } ] } ] }""", "Linker.Mode: expected one of None, Front, Back" },
        { """{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Spawn": { "template": "ghost" } } } ] } ] }""", "Linker.Spawn: there is no template 'ghost'" },
        { """{ "format": 1, "objects": [ { "name": "A", "template": "ghost" } ] }""", "objects[0] 'A': there is no template 'ghost'" },
        { Field("Target", """{ "ref": "5" }"""), "Linker.Target: expected a reference {\"ref\": id} to a SceneObject" },
        { Field("Other", """{ "ref": 1.5 }"""), "Linker.Other: expected a reference" },
        { Field("Target", """{ "ref": null }"""), "Linker.Target: expected a reference" },
        { Field("Mode", "7"), "Linker.Mode: expected one of None, Front, Back" },
        { Field("Turn", "[0, 0, 0, 0]"), "Linker.Turn: a quaternion of zero length is no rotation" },
        { Field("Items", "[" + new string('[', 40) + new string(']', 40) + "]"), "Linker.Items[0]: expected a reference" },
        // Fails while its first root is half built: the tagged child must not stay behind.
        { """{ "format": 1, "objects": [ { "name": "A", "children": [ { "name": "Ghost", "tag": "Player" }, { "name": "B", "components": [ { "type": "Process" } ] } ] } ] }""",
          "'Process' is not a registered component type" },
        { Nested(SceneBuilder.MaxTreeDepth + 1), $"objects nest more than {SceneBuilder.MaxTreeDepth} deep" },
        { Multiplied(levels: 4, each: 10), $"more than {SceneBuilder.MaxObjects} objects are built from one scene or template" },
    };

    /// <summary>
    /// The value is pasted in as raw JSON, so a string needs its own quotes. The object is tagged
    /// Player, which lets the test search for leftovers by tag.
    /// </summary>
    static string Field(string name, string value) =>
        $$"""{ "format": 1, "objects": [ { "name": "A", "tag": "Player", "components": [ { "type": "Linker", "fields": { "{{name}}": {{value}} } } ] } ] }""";

    /// <summary>A tagged object under <paramref name="depth"/> - 1 others, each level a template holding the one below.</summary>
    static string Nested(int depth)
    {
        var templates = new List<string> { """ "t1": { "name": "Leaf", "tag": "Player" }""" };
        // For depth 3, t3 holds t2 and t2 holds t1, so the leaf is the third object down. The
        // templates name each other and are not written inside one another, so the JSON stays
        // equally shallow for any depth and the limit on built objects is the one reached.
        for (var i = 2; i <= depth; i++)
            templates.Add($$""" "t{{i}}": { "name": "N{{i}}", "children": [ { "template": "t{{i - 1}}" } ] }""");
        return $$"""{ "format": 1, "templates": { {{string.Join(", ", templates)}} }, "objects": [ { "template": "t{{depth}}" } ] }""";
    }

    /// <summary>Templates each made of <paramref name="each"/> copies of the one before: a few lines that ask for each^levels objects.</summary>
    static string Multiplied(int levels, int each)
    {
        var templates = new List<string> { """ "t0": { "name": "Leaf", "tag": "Player" }""" };
        for (var i = 1; i <= levels; i++)
        {
            // With levels 2 and each 3, t1 has three leaves and t2 three copies of t1: 9 leaves
            // and 13 objects in all, from three short templates.
            var children = string.Join(", ", Enumerable.Repeat($$"""{ "template": "t{{i - 1}}" }""", each));
            templates.Add($$""" "t{{i}}": { "name": "T{{i}}", "children": [{{children}}] }""");
        }
        return $$"""{ "format": 1, "templates": { {{string.Join(", ", templates)}} }, "objects": [ { "template": "t{{levels}}" } ] }""";
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void Bad_data_fails_the_load_with_the_file_and_entry_named_and_the_current_scene_stays(string json, string expected)
    {
        // A scene that works is put up first, so there is something that the failed load could
        // wrongly replace or add to.
        LoadNow("good", """{ "format": 1, "objects": [ { "name": "Keep", "components": [ { "type": "Probe" } ] } ] }""");
        var keep = Root("Keep");

        _t.Host.Catalog.Add("bad", SceneReader.Read(json, "bad.json"));
        _t.Host.LoadScene("bad");
        _t.Frames(1);

        Assert.Equal("good", _t.Host.ActiveSceneName);
        Assert.True(keep.IsAlive());
        // One root means that no half-built root of the bad scene was left beside Keep.
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);
        // Both parts must be in the same message, so that an error names its file together with
        // the entry at fault.
        Assert.Contains(_t.Errors(), e => e.Contains("bad.json", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Null(_t.Host.FindWithTag("Untagged") is { Name: "A" } ? "leftover" : null);
        // The rows made by Field, Nested and Multiplied, and the one with Ghost, put the Player
        // tag on an object. If a failed build left such an object behind, this search would find
        // it.
        Assert.Null(_t.Host.FindWithTag("Player"));
    }

    [Fact]
    public void An_asset_that_cannot_be_made_from_its_data_fails_the_load_with_the_entry_named()
    {
        // The maker is called when the build needs the asset, so its exception arises in the
        // middle of a build and not here.
        _t.Host.Assets.AddMaker<Krellbrook.Engine.Audio.SoundClip>(name => throw new InvalidOperationException($"'{name}' asks for too much"));
        LoadNow("good", """{ "format": 1, "objects": [ { "name": "Keep" } ] }""");
        _t.Host.Catalog.Add("bad", SceneReader.Read(Field("Sound", """{ "asset": "huge" }"""), "bad.json"));
        _t.Host.LoadScene("bad");
        _t.Frames(1);
        Assert.Equal("good", _t.Host.ActiveSceneName);
        // The logged text puts the file, the path to the field and the asset's name in front of
        // the maker's own message.
        Assert.Contains(_t.Errors(), e => e.Contains("bad.json: objects[0] 'A'.components[0] Linker.Sound: the SoundClip asset 'huge' cannot be made: 'huge' asks for too much", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_that_fails_half_built_leaves_nothing_behind()
    {
        // Ghost comes before B, whose component type is unknown, so the tagged child has been made
        // by the time the build fails.
        _t.Host.Templates.AddAll(SceneReader.Read("""
            { "format": 1, "templates": { "half": { "name": "Half", "children": [
              { "name": "Ghost", "tag": "Player" }, { "name": "B", "components": [ { "type": "Process" } ] } ] } } }
            """, "half.json"));
        // A failed build gives the caller null and a logged error, not an exception.
        Assert.Null(_t.Host.Instantiate(_t.Host.Templates.Get("half")!));
        Assert.Null(_t.Host.FindWithTag("Player"));
        Assert.Contains(_t.Errors(), e => e.Contains("half.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// These rows fail in the reader, before a host is involved. Numbers in quotes are refused and
    /// not converted, and 1e39 is refused because it is beyond the largest float, about 3.4e38. A
    /// key given twice is an error at the top level and also inside a component's fields, so
    /// neither value silently wins.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{ "objects": [] }""", "missing format version")]
    [InlineData("""{ "format": 2, "objects": [] }""", "format 2 is not supported")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "layer": 40 } ] }""", "objects[0] 'A'.layer: expected a layer number 0 to 31 or a layer name")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "id": 1 }, { "name": "B", "id": 1 } ] }""", "objects[1] 'B'.id: id 1 is used twice")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""", "objects[0] 'A'.positon: unknown entry")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "position": [0, 0] } ] }""", "objects[0] 'A'.position: expected [x, y, z]")]
    [InlineData("""{ "format": "1", "objects": [] }""", "format: expected a whole number")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "id": "5" } ] }""", "objects[0] 'A'.id: expected a whole number")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "objects[0] 'A'.position: expected a finite number")]
    [InlineData("""{ "format": 1, "format": 1, "objects": [] }""", "x.json: format: given twice")]
    [InlineData("""{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Count": 1, "Count": 2 } } ] } ] }""",
        "x.json: objects[0].components[0].fields.Count: given twice")]
    public void The_reader_names_the_file_and_the_bad_entry(string json, string expected)
    {
        var e = Assert.Throws<SceneFormatException>(() => SceneReader.Read(json, "x.json"));
        // The message must start with the file name, whereas the entry may come anywhere after it.
        Assert.StartsWith("x.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Data_nested_ten_thousand_deep_is_refused_by_its_depth_not_by_the_stack(string open, string close)
    {
        // Each opening has its closing, with a 0 in the middle, so depth is the one thing wrong
        // with the text. The two rows nest arrays and objects in turn.
        var deep = string.Concat(Enumerable.Repeat(open, 10_000)) + "0" + string.Concat(Enumerable.Repeat(close, 10_000));
        var json = $$"""{ "format": 1, "objects": [ { "name": "A", "components": [ { "type": "Linker", "fields": { "Items": {{deep}} } } ] } ] }""";
        // A stack overflow cannot be caught in .NET and would end the test process, so getting an
        // exception here shows that the depth was checked first.
        var e = Assert.Throws<SceneFormatException>(() => SceneReader.Read(json, "x.json"));
        Assert.Contains($"depth of {SceneReader.MaxDepth}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Instancing_a_template_points_inner_references_at_the_new_copy()
    {
        // The ids belong to the template, and both copies are built from the same ones, so each
        // reference has to be resolved within its own copy.
        var document = SceneReader.Read("""
        { "format": 1, "objects": [], "templates": { "car": {
            "id": 1, "name": "Car", "components": [ { "type": "Linker", "fields": { "Target": { "ref": 2 }, "Other": { "ref": 3 } } } ],
            "children": [ { "id": 2, "name": "Body", "components": [ { "type": "Probe", "id": 3 } ] } ] } } }
        """, "car.json");
        _t.Host.Templates.AddAll(document);
        var template = _t.Host.Templates.Get("car")!;

        var first = _t.Host.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity)!;
        var second = _t.Host.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity)!;

        foreach (var car in new[] { first, second })
        {
            var linker = car.GetComponent<Linker>()!;
            Assert.Same(car.Transform.GetChild(0).Object, linker.Target);
            Assert.Same(car.Transform.GetChild(0).Object.GetComponent<Probe>(), linker.Other);
        }
        // The loop has compared each linker with its own car; this also rules out a target shared
        // by the two.
        Assert.NotSame(first.GetComponent<Linker>()!.Target, second.GetComponent<Linker>()!.Target);
        Assert.Equal(new Vector3(-5, 0, 0), second.Transform.Position);
    }

    [Fact]
    public void A_template_instance_in_a_scene_takes_the_entry_values_and_its_id()
    {
        // The templates are added to the host on their own, so the scene below uses one that its
        // own JSON does not contain.
        _t.Host.Templates.AddAll(SceneReader.Read("""
            { "format": 1, "templates": { "coin": { "name": "Coin", "tag": "coin", "components": [ { "type": "Probe" } ] } } }
            """, "t.json"));
        // The entry gives a name and a position, which replace the template's, but no tag, so
        // "coin" is kept from the template.
        LoadNow("s", """
            { "format": 1, "objects": [
              { "id": 1, "template": "coin", "name": "Coin 1", "position": [0, 1, 0] },
              { "name": "Rig", "components": [ { "type": "Linker", "fields": { "Target": { "ref": 1 } } } ] } ] }
            """);
        var coin = Root("Coin 1");
        Assert.Equal(("coin", new Vector3(0, 1, 0)), (coin.Tag, coin.Transform.Position));
        Assert.NotNull(coin.GetComponent<Probe>());
        // The id was given on the scene entry, so a reference elsewhere in the scene finds the
        // instance built for that entry.
        Assert.Same(coin, Root("Rig").GetComponent<Linker>()!.Target);
    }
}
