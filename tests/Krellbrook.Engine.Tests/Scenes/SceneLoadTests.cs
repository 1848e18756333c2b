/*
 * Exercises scene loading through a headless host whose catalog the constructor fills anew for
 * each test. A test asks for a load, steps frames and then looks at the host, because a switch
 * takes effect while a frame runs and not inside the call. The cases cover kept objects, pending
 * work, unknown names, held asynchronous loads and the frame in which new behaviours start.
 */
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The $$ raw string interpolates only double braces, so the JSON's own single braces stay
    /// literal.
    /// </summary>
    static SceneDocument OneObject(string name, string tag) => SceneReader.Read(
        $$"""{ "format": 1, "objects": [ { "name": "{{name}}", "tag": "{{tag}}", "components": [ { "type": "Probe" } ] } ] }""", name + ".json");

    public SceneLoadTests()
    {
        _t.Host.Catalog.Add("Maingame", OneObject("Menu", "menu"));
        // The alias lets "maingame" load the scene while ActiveSceneName still reports "Maingame".
        // Names match by exact case, so "MAINGAME" finds neither entry.
        _t.Host.Catalog.AddAlias("maingame", "Maingame");
        _t.Host.Catalog.Add("mode1", OneObject("Level", "level"));
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_stay()
    {
        var service = _t.Create("service");
        var probe = service.AddComponent<Probe>();
        _t.Host.KeepAcrossLoads(service);
        var loose = _t.Create("loose");

        _t.Host.LoadScene("maingame");
        Assert.True(loose.IsAlive());
        Assert.Equal("", _t.Host.ActiveSceneName);
        _t.Frames(1);

        Assert.Equal("Maingame", _t.Host.ActiveSceneName);
        Assert.False(loose.IsAlive());
        Assert.True(service.IsAlive() && probe.IsActiveAndEnabled);
        Assert.NotNull(_t.Host.FindWithTag("menu"));

        _t.Host.LoadScene("mode1");
        _t.Frames(1);
        Assert.Null(_t.Host.FindWithTag("menu"));
        Assert.NotNull(_t.Host.FindWithTag("level"));
        Assert.True(service.IsAlive());
    }

    [Fact]
    public void A_load_cancels_what_the_old_scene_had_pending()
    {
        _t.Host.LoadScene("mode1");
        _t.Frames(1);
        var level = _t.Host.FindFirst<Probe>()!;
        // The delayed call and the routine both belong to an object of mode1, so replacing that
        // scene must bring both counts to zero.
        level.CallLater(nameof(Probe.Called), 1f);
        level.StartRoutine(level.Ticker());
        _t.Host.LoadScene("Maingame");
        _t.Frames(1);
        Assert.Equal(0, _t.Host.PendingCallCount);
        Assert.Equal(0, _t.Host.RunningRoutineCount);
    }

    [Theory]
    [InlineData("mode7")]
    [InlineData("")]
    [InlineData("MAINGAME")]
    public void An_unknown_scene_is_reported_and_nothing_changes(string name)
    {
        // A known scene is loaded first, so that a refused name can be seen to leave it active.
        _t.Host.LoadScene("mode1");
        _t.Frames(1);
        Assert.False(_t.Host.LoadScene(name));
        Assert.Null(_t.Host.LoadSceneAsync(name));
        _t.Frames(1);
        Assert.Equal("mode1", _t.Host.ActiveSceneName);
        Assert.Contains(_t.Errors(), e => e.Contains($"Scene '{name}' cannot be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void An_asynchronous_load_waits_for_its_activation()
    {
        var operation = _t.Host.LoadSceneAsync("mode1")!;
        operation.AllowActivation = false;
        // Thirty frames are not enough to finish a held load: it rests at 0.9 until activation is
        // allowed, and then one frame completes it.
        _t.Frames(30);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress);
        Assert.Equal("", _t.Host.ActiveSceneName);

        operation.AllowActivation = true;
        _t.Frames(1);
        Assert.True(operation.IsDone);
        Assert.False(operation.Failed);
        Assert.Equal("mode1", _t.Host.ActiveSceneName);
    }

    [Fact]
    public void Behaviours_of_a_new_scene_start_in_the_next_frame()
    {
        var document = SceneReader.Read("""
            { "format": 1, "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "Label": "p" } } ] } ] }
            """, "j.json");
        _t.Host.Catalog.Add("journal", document);
        _t.Host.LoadScene("journal");
        _t.Frames(1);
        var probe = _t.Host.FindFirst<Probe>()!;
        Assert.True(probe.IsActiveAndEnabled);
        // The journal is attached only after the load's frame. Had Start already run there,
        // "p.start" would be missing from the list below.
        var journal = new List<string>();
        probe.Journal = journal;
        _t.Frames(1);
        Assert.Equal(["p.start", "p.update"], journal);
    }
}
