using System.Numerics;
using System.Text;
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>Builds its course in its start, as a level does, when <see cref="Build"/> says so.</summary>
public sealed class CourseStarter : Behaviour
{
    public Template? Course;
    public bool Build = true;

    [NotStored] public SceneObject? Built;

    protected override void Start()
    {
        if (Build && Course is not null)
            Built = Host.Instantiate(Course, new Vector3(5f, 0f, 0f), Quaternion.Identity);
    }
}

/// <summary>
/// A template instance built ahead for a scene behind its held load: handed over to the scene's first frame, which
/// only wakes it up, or thrown away, against the same instance built in that frame.
/// </summary>
public sealed class TemplateAheadTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public TemplateAheadTests() => AddScenes(_t.Host);

    public void Dispose() => _t.Dispose();

    static void AddScenes(GameHost host)
    {
        host.Catalog.Add("level", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "Level", "components": [ { "type": "Witness", "fields": { "Label": "level" } } ] } ] }""", "level.json"));
        foreach (var (name, build) in new[] { ("track", "true"), ("idle", "false") })
        {
            var json = new StringBuilder($$"""
                { "format": 1, "objects": [ { "name": "Play", "components": [ { "type": "Witness", "fields": { "Label": "play" } },
                  { "type": "CourseStarter", "fields": { "Course": { "template": "course" }, "Build": {{build}} } } ] } ],
                  "templates": { "course": { "name": "Course", "position": [1, 2, 3], "components": [ { "type": "Witness", "fields": { "Label": "course" } } ], "children": [
                """);
            for (var i = 0; i < 600; i++)
                json.Append(i > 0 ? "," : "").Append($$"""{ "id": {{i + 1}}, "name": "Hill{{i}}", "tag": "{{(i == 1 ? "startpos" : "Untagged")}}", "active": {{(i % 9 == 0 ? "false" : "true")}}, "components": [ { "type": "Witness", "fields": { "Label": "hill{{i}}", "Link": { "ref": 1 } } } ] }""");
            json.Append("] } } }");
            host.Catalog.Add(name, SceneReader.Read(json.ToString(), $"{name}.json"));
        }
    }

    /// <summary>The scene held behind its load until built ahead, with the course asked for ahead after <paramref name="ask"/> frames; then loaded.</summary>
    static SceneLoadOperation HoldAndAsk(HeadlessHost t, string scene, int? ask, int framesAfter)
    {
        t.Host.LoadScene("level");
        t.Frames(2);
        Witness.Of(t.Host).Clear();
        var load = t.Host.LoadSceneAsync(scene)!;
        load.AllowActivation = false;
        t.Frames(10);
        Assert.True(t.Host.SceneBuiltAheadIsDone);
        if (ask is not null)
            Assert.True(t.Host.BuildTemplateAhead(t.Host.Templates.Get("course")!));
        t.Frames(framesAfter);
        return load;
    }

    static string BuiltInItsFrame()
    {
        using var t = HeadlessHost.Builder().Build();
        AddScenes(t.Host);
        var load = HoldAndAsk(t, "track", ask: null, framesAfter: 5);
        load.AllowActivation = true;
        t.Frames(3);
        return SceneSnapshot.Of(t.Host);
    }

    // The course is 601 objects and as many fields set: two frames' parts.
    [Theory]
    [InlineData(0)]    // asked for in the frame of the switch: not built yet, so built in the start as without it
    [InlineData(1)]    // half built: thrown away, built in the start
    [InlineData(5)]    // whole: only woken up in the start
    public void The_course_built_ahead_is_the_course_its_start_would_build(int framesAhead)
    {
        var load = HoldAndAsk(_t, "track", ask: 0, framesAfter: framesAhead);
        // Nothing of it has run or can be found before the load.
        Assert.Empty(Witness.Of(_t.Host));
        Assert.Null(_t.Host.FindWithTag("startpos"));
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);

        load.AllowActivation = true;
        _t.Frames(3);

        Assert.Equal(BuiltInItsFrame(), SceneSnapshot.Of(_t.Host));
        Assert.NotNull(_t.Host.FindWithTag("startpos"));
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void The_start_takes_the_very_instance_built_ahead()
    {
        var load = HoldAndAsk(_t, "track", ask: 0, framesAfter: 5);
        var ahead = new List<Witness>();
        _t.Host.FindAllBuiltAhead(ahead);
        var course = Assert.Single(ahead, static w => w.Label == "course").Object;

        load.AllowActivation = true;
        _t.Frames(2);

        var starter = new List<CourseStarter>();
        _t.Host.FindAll(starter);
        Assert.Same(course, Assert.Single(starter).Built);
        Assert.False(course.IsDestroyed);
    }

    [Fact]
    public void An_instance_its_first_frame_does_not_take_is_thrown_away_unheard_and_a_later_one_is_built_afresh()
    {
        var load = HoldAndAsk(_t, "idle", ask: 0, framesAfter: 5);
        var ahead = new List<Witness>();
        _t.Host.FindAllBuiltAhead(ahead);
        var course = Assert.Single(ahead, static w => w.Label == "course").Object;

        load.AllowActivation = true;
        _t.Frames(3);

        Assert.True(course.IsDestroyed);
        Assert.DoesNotContain(Witness.Of(_t.Host), static e => e.StartsWith("course", StringComparison.Ordinal) || e.StartsWith("hill", StringComparison.Ordinal));
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);
        var later = _t.Host.Instantiate(_t.Host.Templates.Get("course")!);
        Assert.NotSame(course, later);
        Assert.Equal(2, _t.Host.ActiveScene.RootCount);
    }

    [Fact]
    public void Loading_another_scene_or_dropping_the_one_built_ahead_throws_its_instances_away()
    {
        HoldAndAsk(_t, "track", ask: 0, framesAfter: 5);
        var ahead = new List<Witness>();
        _t.Host.FindAllBuiltAhead(ahead);
        var course = Assert.Single(ahead, static w => w.Label == "course").Object;

        _t.Host.DropSceneBuiltAhead();

        Assert.True(course.IsDestroyed);
        Assert.False(_t.Host.BuildTemplateAhead(_t.Host.Templates.Get("course")!));

        HoldAndAsk(_t, "track", ask: 0, framesAfter: 5);
        ahead.Clear();
        _t.Host.FindAllBuiltAhead(ahead);
        course = Assert.Single(ahead, static w => w.Label == "course").Object;
        _t.Host.LoadScene("level");
        _t.Frames(3);
        Assert.True(course.IsDestroyed);
        Assert.Equal("level", _t.Host.ActiveSceneName);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void Nothing_is_built_ahead_before_a_scene_stands_built_ahead()
    {
        _t.Host.LoadScene("level");
        _t.Frames(1);
        var load = _t.Host.LoadSceneAsync("track")!;
        load.AllowActivation = false;
        var course = _t.Host.Templates.Get("course")!;

        // The load begins the scene's build; it is not whole before its first part.
        Assert.False(_t.Host.BuildTemplateAhead(course));
    }
}
