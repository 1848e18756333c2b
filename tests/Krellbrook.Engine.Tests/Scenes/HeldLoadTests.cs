/*
 * Tests scene loads that read in the background, with the moment of the reading chosen by the
 * test. The constructor makes the catalog's worker a list that just collects the reads, so a load
 * stays unread for as long as the test likes. A typical test asks for a load, runs frames to see
 * it wait, calls RunWorker to do the reads on a second thread, and then runs a further frame,
 * because the host takes in the result during a frame. Scenes given to the catalog as parsed data
 * skip the worker and are ready at once.
 */
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>A held scene load reads and parses its scene away from the main thread and hands the data back to it.</summary>
public sealed class HeldLoadTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly TemporaryFolder _folder = new();
    readonly List<Action> _work = [];

    public HeldLoadTests()
    {
        // The test decides when the worker runs, on a thread of its own.
        _t.Host.Catalog.Worker = _work.Add;
    }

    public void Dispose()
    {
        _t.Dispose();
        _folder.Dispose();
    }

    string File(string name, string text)
    {
        var path = _folder[name + ".json"];
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    const string Level = """{ "format": 1, "objects": [ { "name": "Level", "tag": "level" } ] }""";

    /// <summary>Runs the queued reads on one worker thread and waits for it; returns that thread's id.</summary>
    int RunWorker()
    {
        var id = 0;
        // The reads are copied and the list emptied before the thread starts, so the list itself
        // is touched by the test's thread alone and a read is not run twice by a later call.
        var work = _work.ToArray();
        _work.Clear();
        var worker = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            foreach (var read in work)
                read();
        });
        worker.Start();
        // Join also makes the id and whatever the reads wrote visible to this thread, so callers
        // can assert on them without a lock.
        worker.Join();
        return id;
    }

    [Fact]
    public void The_scene_is_read_on_the_worker_and_its_data_reaches_the_load_at_the_next_frame()
    {
        // No managed thread has the id -1, so it stands for "not read yet".
        var readOn = -1;
        _t.Host.Catalog.Add("mode1", () =>
        {
            readOn = Environment.CurrentManagedThreadId;
            return SceneReader.Read(Level, "mode1.json");
        });
        var load = _t.Host.LoadSceneAsync("mode1")!;
        // Holding activation separates two steps that otherwise fall in one frame: the data
        // arriving and the scene switching.
        load.AllowActivation = false;
        Assert.Equal(-1, readOn);
        Assert.False(load.IsReady);
        Assert.Equal(0f, load.Progress);
        _t.Frames(3);
        Assert.False(load.IsReady);

        var worker = RunWorker();
        Assert.Equal(worker, readOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, readOn);
        // The read is over, yet the load is not ready, since no frame has run to pass the data on.
        Assert.False(load.IsReady);
        _t.Frames(1);
        Assert.True(load.IsReady);
        // 0.9 is the progress of a load that has its data and still waits to be activated.
        Assert.Equal(0.9f, load.Progress);
        Assert.Equal("", _t.Host.ActiveSceneName);

        load.AllowActivation = true;
        _t.Frames(1);
        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.Equal("mode1", _t.Host.ActiveSceneName);
        Assert.NotNull(_t.Host.FindWithTag("level"));

        // Read once: a second load of the same scene is ready at once.
        var again = _t.Host.LoadSceneAsync("mode1")!;
        Assert.True(again.IsReady);
        // An empty list shows that the second load queued no read and was served from the data the
        // catalog kept.
        Assert.Empty(_work);
    }

    [Fact]
    public void Activation_allowed_early_waits_for_the_data()
    {
        _t.Host.Catalog.AddFile("mode2", File("mode2", Level));
        var load = _t.Host.LoadSceneAsync("mode2")!;
        _t.Frames(5);
        Assert.False(load.IsDone);
        Assert.Equal("", _t.Host.ActiveSceneName);
        RunWorker();
        // AllowActivation was not touched, so this one frame both takes in the data and switches
        // the scene.
        _t.Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal("mode2", _t.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData("{ \"format\": 1, \"objects\": [ { \"name\": ")]
    [InlineData("{ \"format\": 99 }")]
    [InlineData(null)]
    public void A_scene_that_cannot_be_read_ends_its_load_failed_and_leaves_the_scene_standing(string? text)
    {
        // For the null row the path is never written, so the read meets a missing file; the other
        // rows give cut-off JSON and an unsupported format number.
        var path = text is null ? _folder["missing.json"] : File("bad", text);
        _t.Host.Catalog.Add("Maingame", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "Menu", "tag": "menu" } ] }""", "m.json"));
        _t.Host.LoadScene("Maingame");
        _t.Frames(1);
        _t.Host.Catalog.AddFile("mode3", path);
        var load = _t.Host.LoadSceneAsync("mode3")!;
        RunWorker();
        _t.Frames(2);
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        Assert.Equal("Maingame", _t.Host.ActiveSceneName);
        Assert.NotNull(_t.Host.FindWithTag("menu"));
        Assert.Contains(_t.Errors(), e => e.Contains("Scene 'mode3' cannot be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_source_that_throws_anything_fails_the_load_not_the_process()
    {
        _t.Host.Catalog.Add("mode4", () => throw new InvalidOperationException("broken bundle"));
        var load = _t.Host.LoadSceneAsync("mode4")!;
        // RunWorker uses a bare thread, where an exception that got out would end the test
        // process, so merely reaching the asserts shows that the catalog caught it.
        RunWorker();
        _t.Frames(1);
        Assert.True(load.Failed);
        Assert.Contains(_t.Errors(), e => e.Contains("broken bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void Loads_activate_in_the_order_asked_and_one_still_reading_holds_back_the_next()
    {
        // mode5 comes from a file and needs the worker, while mode6 is parsed already and is ready
        // from the start. The second load could therefore overtake the first if order were not
        // kept.
        _t.Host.Catalog.AddFile("mode5", File("mode5", Level));
        _t.Host.Catalog.Add("mode6", SceneReader.Read(Level, "mode6.json"));
        var first = _t.Host.LoadSceneAsync("mode5")!;
        var second = _t.Host.LoadSceneAsync("mode6")!;
        Assert.True(second.IsReady);
        _t.Frames(2);
        Assert.Equal("", _t.Host.ActiveSceneName);
        Assert.False(second.IsDone);

        RunWorker();
        _t.Frames(1);
        Assert.Equal("mode5", _t.Host.ActiveSceneName);
        Assert.True(first.IsDone);
        // Each of these two frames activates one load: mode5 in the frame before, mode6 in this
        // one.
        _t.Frames(1);
        Assert.Equal("mode6", _t.Host.ActiveSceneName);
    }

    [Fact]
    public void A_scene_replaced_while_it_is_read_keeps_the_new_data()
    {
        _t.Host.Catalog.AddFile("mode1", File("old", Level));
        var load = _t.Host.LoadSceneAsync("mode1")!;
        // The read of the old file is still queued here, so it finishes after this newer entry was
        // added and must not overwrite it.
        _t.Host.Catalog.Add("mode1", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "New", "tag": "new" } ] }""", "new.json"));
        RunWorker();
        _t.Frames(2);
        Assert.True(load.IsDone);
        // The held load had begun with the old file; the catalog keeps the data added since.
        Assert.True(_t.Host.LoadSceneAsync("mode1")!.IsReady);
        // This frame activates the load asked for in the assert above, whose object carries the
        // "new" tag.
        _t.Frames(1);
        Assert.NotNull(_t.Host.FindWithTag("new"));
    }
}
