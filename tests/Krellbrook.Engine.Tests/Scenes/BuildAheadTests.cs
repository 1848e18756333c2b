/*
 * Checks that a scene built ahead over several frames ends up the same as one built at once by its
 * load. Witness components write their lifecycle calls into a journal kept per host, and
 * BuiltAtOnce loads the same menu on a second host to give the snapshot to compare with.
 * BuildSceneAhead or a held load starts the work, the frames that follow carry it on, and the load
 * hands the result over. Until then nothing of the scene may be found or run. The other tests
 * cover dropping the work, loading a different scene, bad data and unknown names.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>Writes its lifecycle into its host's journal, so two builds of a scene can be compared call by call.</summary>
public sealed class Witness : Behaviour
{
    /// <summary>
    /// Keyed by host, so the two hosts in one test do not mix their calls. The keys are weak, so
    /// the table does not keep a disposed host alive.
    /// </summary>
    static readonly ConditionalWeakTable<GameHost, List<string>> Journals = [];

    public string Label = "";
    public SceneObject? Link;

    /// <summary>
    /// A host that has written nothing gets a new empty list, so tests can read the journal without
    /// a null check.
    /// </summary>
    public static List<string> Of(GameHost host) => Journals.GetOrCreateValue(host);

    void Write(string what) => Of(Host).Add($"{Label}.{what}");

    protected override void OnCreated() => Write("created");
    protected override void OnSwitchedOn() => Write("on");
    /// <summary>
    /// The link's name goes into the entry to show that references were resolved before Start.
    /// Without a link the entry ends in a space, as in "level.start ".
    /// </summary>
    protected override void Start() => Write($"start {Link?.Name}");
    protected override void OnDestroyed() => Write("destroyed");
}

/// <summary>A scene built ahead a part each frame, then handed over by its load, against the same scene built at once.</summary>
public sealed class BuildAheadTests : IDisposable
{
    /// <summary>
    /// Every 25th is a card, so there are 16 cards of two objects and 384 widgets of two. With the
    /// canvas and the panel that makes 32 + 768 + 2 = 802 objects, and 32 + 384 + 1 = 417
    /// witnesses.
    /// </summary>
    const int Widgets = 400;

    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public BuildAheadTests() => AddScenes(_t.Host);

    public void Dispose() => _t.Dispose();

    /// <summary>A menu of several hundred objects: nested children, templates with overrides, switched-off parts, tags and references.</summary>
    static SceneDocument Menu()
    {
        var json = new StringBuilder("""{ "format": 1, "objects": [ { "id": 1, "name": "Canvas", "tag": "canvas", "children": [""");
        for (var i = 0; i < Widgets; i++)
        {
            if (i > 0)
                json.Append(',');
            // The card's name, tag, state and position override the template's. Widget ids start
            // at 11, clear of the canvas's 1, and every third widget links to the canvas while the
            // others link to themselves. The steps of 3, 7 and 11 overlap in places: W231 is
            // switched off, has its component disabled and links to the canvas.
            json.Append(i % 25 == 0
                ? $$"""{ "template": "card", "name": "Card{{i}}", "tag": "card", "active": {{(i % 50 == 0 ? "false" : "true")}}, "position": [{{i}}, 0, 0] }"""
                : $$"""{ "id": {{i + 10}}, "name": "W{{i}}", "active": {{(i % 7 == 0 ? "false" : "true")}}, "components": [ { "type": "Witness", "enabled": {{(i % 11 == 0 ? "false" : "true")}}, "fields": { "Label": "w{{i}}", "Link": { "ref": {{(i % 3 == 0 ? 1 : i + 10)}} } } } ], "children": [ { "name": "Text", "tag": "text" } ] }""");
        }
        json.Append("""] }, { "name": "Panel", "tag": "panel", "components": [ { "type": "Witness", "fields": { "Label": "panel" } } ] } ],""");
        json.Append("""
             "templates": { "card": { "name": "CardRoot", "tag": "untold", "components": [ { "type": "Witness", "fields": { "Label": "card" } } ],
               "children": [ { "name": "Face", "components": [ { "type": "Witness", "fields": { "Label": "face" } } ] } ] } } }
            """);
        return SceneReader.Read(json.ToString(), "menu.json");
    }

    /// <summary>
    /// Both hosts get their scenes from here, so a difference between snapshots comes from how a
    /// scene was built and not from its data.
    /// </summary>
    static void AddScenes(GameHost host)
    {
        host.Catalog.Add("menu", Menu());
        host.Catalog.AddAlias("Menu", "menu");
        host.Catalog.Add("level", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "Level", "tag": "level", "components": [ { "type": "Witness", "fields": { "Label": "level" } } ] } ] }""", "level.json"));
        // The misspelled field Lable is deliberate and sits on the second object, so the data
        // turns out to be bad only after a valid object.
        host.Catalog.Add("broken", SceneReader.Read(
            """{ "format": 1, "objects": [ { "name": "B", "components": [ { "type": "Witness", "fields": { "Label": "b" } } ] }, { "name": "C", "components": [ { "type": "Witness", "fields": { "Lable": "c" } } ] } ] }""",
            "broken.json"));
    }

    /// <summary>
    /// Gives the expected snapshot: a fresh host runs one frame, loads the menu with nothing built
    /// ahead, and runs three more.
    /// </summary>
    static string BuiltAtOnce()
    {
        using var once = HeadlessHost.Builder().Build();
        AddScenes(once.Host);
        once.Frames(1);
        once.Host.LoadScene("menu");
        once.Frames(3);
        return SceneSnapshot.Of(once.Host);
    }

    // The menu is 802 objects and 417 components with fields to set: three frames' parts and a little more.
    [Theory]
    [InlineData(0, false)]   // loaded in the frame the build ahead began: all of it is built at the switch
    [InlineData(1, false)]   // a part built ahead, the rest at the switch
    [InlineData(3, false)]
    [InlineData(40, true)]   // all built ahead
    public void A_scene_built_ahead_is_the_scene_built_at_once(int framesAhead, bool done)
    {
        _t.Frames(1);
        // Built under the alias and loaded below by its real name: both must lead to the same
        // scene, or the work done ahead would not be used.
        Assert.True(_t.Host.BuildSceneAhead("Menu"));
        _t.Frames(framesAhead);
        Assert.Equal(done, _t.Host.SceneBuiltAheadIsDone);

        _t.Host.LoadScene("menu");
        _t.Frames(3);

        Assert.Null(_t.Host.SceneBuiltAhead);
        Assert.Equal(BuiltAtOnce(), SceneSnapshot.Of(_t.Host));
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void A_held_load_builds_its_scene_ahead_while_held_and_its_activation_hands_it_over()
    {
        _t.Frames(1);
        var load = _t.Host.LoadSceneAsync("Menu")!;
        // Set before any frame runs, so the load cannot activate on its own during the next 40.
        load.AllowActivation = false;
        _t.Frames(40);

        Assert.Equal("menu", _t.Host.SceneBuiltAhead);
        Assert.True(_t.Host.SceneBuiltAheadIsDone);
        Assert.Equal("", _t.Host.ActiveSceneName);
        // All objects are built by now, yet no lifecycle call has been made; those wait for the
        // activation.
        Assert.Empty(Witness.Of(_t.Host));

        load.AllowActivation = true;
        _t.Frames(3);
        Assert.True(load.IsDone);
        Assert.Null(_t.Host.SceneBuiltAhead);
        Assert.Equal(BuiltAtOnce(), SceneSnapshot.Of(_t.Host));
    }

    [Fact]
    public void Nothing_of_a_scene_built_ahead_is_seen_or_run_before_its_load()
    {
        _t.Host.LoadScene("level");
        _t.Frames(2);
        // Removes the level's own calls, so any entry found later would come from the menu.
        Witness.Of(_t.Host).Clear();

        _t.Host.BuildSceneAhead("menu");
        _t.Frames(40);

        Assert.True(_t.Host.SceneBuiltAheadIsDone);
        Assert.Empty(Witness.Of(_t.Host));
        Assert.Null(_t.Host.FindWithTag("canvas"));
        Assert.Empty(_t.Host.FindAllWithTag("card"));
        var found = new List<Witness>();
        _t.Host.FindAll(found);
        Assert.Equal(["level"], found.Select(static w => w.Label));
        Assert.Equal("level", _t.Host.ActiveSceneName);
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);
    }

    [Fact]
    public void Loading_another_scene_throws_the_scene_built_ahead_away_and_it_is_built_afresh_later()
    {
        _t.Host.BuildSceneAhead("menu");
        _t.Frames(40);
        _t.Host.LoadScene("level");
        _t.Frames(2);

        Assert.Null(_t.Host.SceneBuiltAhead);
        Assert.Equal("level", _t.Host.ActiveSceneName);
        Assert.Null(_t.Host.FindWithTag("canvas"));
        // Only the level ran: the menu built ahead and thrown away heard no lifecycle call, not even its destruction.
        Assert.Equal(["level.created", "level.on", "level.start "], Witness.Of(_t.Host));

        Witness.Of(_t.Host).Clear();
        _t.Host.LoadScene("menu");
        _t.Frames(3);
        // Only the text before the snapshot's first "--" is compared, on a host that has already
        // run the level, unlike the one in BuiltAtOnce.
        Assert.Equal(BuiltAtOnce().Split("--")[0], SceneSnapshot.Of(_t.Host).Split("--")[0]);
        Assert.NotNull(_t.Host.FindWithTag("canvas"));
    }

    [Fact]
    public void Dropping_the_scene_built_ahead_leaves_nothing_and_its_load_builds_it_at_once()
    {
        _t.Host.BuildSceneAhead("menu");
        // Two frames leave the menu half built, since even three are not enough to finish it. The
        // 40 frames after the drop would complete it if the work were still going on.
        _t.Frames(2);
        _t.Host.DropSceneBuiltAhead();
        _t.Frames(40);
        Assert.Null(_t.Host.SceneBuiltAhead);
        Assert.False(_t.Host.SceneBuiltAheadIsDone);

        _t.Host.LoadScene("menu");
        _t.Frames(3);
        Assert.Equal(BuiltAtOnce(), SceneSnapshot.Of(_t.Host));
    }

    [Fact]
    public void Bad_data_built_ahead_is_reported_by_its_load_and_the_current_scene_stays()
    {
        _t.Host.LoadScene("level");
        _t.Frames(1);

        Assert.True(_t.Host.BuildSceneAhead("broken"));
        _t.Frames(5);
        // A failure while building ahead stays silent and clears the scene built ahead. The error
        // is reported once the scene is really loaded.
        Assert.Empty(_t.Errors());
        Assert.Null(_t.Host.SceneBuiltAhead);

        _t.Host.LoadScene("broken");
        _t.Frames(1);
        Assert.Equal("level", _t.Host.ActiveSceneName);
        // The message names both the file and the unknown field, so the mistake can be found in
        // the data.
        Assert.Contains(_t.Errors(), static e => e.Contains("broken.json", StringComparison.Ordinal) && e.Contains("Lable", StringComparison.Ordinal));
        Assert.NotNull(_t.Host.FindWithTag("level"));
    }

    [Fact]
    public void An_unknown_scene_is_not_built_ahead()
    {
        // Unlike bad data, an unknown name is refused at once: the call returns false and logs an
        // error without waiting for a load.
        Assert.False(_t.Host.BuildSceneAhead("nowhere"));
        Assert.Null(_t.Host.SceneBuiltAhead);
        Assert.Contains(_t.Errors(), static e => e.Contains("nowhere", StringComparison.Ordinal));
    }
}
