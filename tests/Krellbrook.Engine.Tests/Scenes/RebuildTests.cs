/*
 * Tests that scene and template data can be built many times with the same outcome. Load asks for
 * a scene, runs the frame that switches to it and returns the Rebuilt component found there, whose
 * fields the tests compare with the stored data. Between builds the tests change the built values,
 * so anything shared between a build and its source data would show up in the next one. Further
 * tests convert the values on another thread beforehand, and repeat a build that has to fail.
 */
using System.Numerics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>A component with a field of each kind a rebuild of the same data must set afresh.</summary>
public sealed class Rebuilt : Component
{
    public int Count;
    public float? Spare;
    public string? Label;
    public Vector3 Offset;
    public Quaternion Turn;
    public List<int>? Steps;
    public int[]? Marks;
    public SceneObject? Target;
    public Template? Spawns;
}

/// <summary>The same scene data built again and again (a menu visited twice, a level's template at every start).</summary>
public sealed class RebuildTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public RebuildTests()
    {
        // The object has id 1 and its Target refers to that same id, so each build must point at
        // its own new object.
        _t.Host.Catalog.Add("menu", SceneReader.Read("""
            { "format": 1, "objects": [
              { "id": 1, "name": "A", "components": [ { "type": "Rebuilt", "fields": {
                "Count": 3, "Spare": null, "Label": "PLAY", "Offset": [1, 2, 3], "Turn": [0, 90, 0], "Steps": [4, 5], "Marks": [6],
                "Target": { "ref": 1 }, "Spawns": { "template": "prop" } } } ] } ],
              "templates": { "prop": { "name": "Prop", "components": [ { "type": "Rebuilt", "fields": { "Count": 9, "Steps": [1] } } ] } } }
            """, "menu.json"));
        _t.Host.Catalog.Add("level", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "L" } ] }""", "level.json"));
        // Offset has two numbers where three are needed. Reading accepts this, because field
        // values are converted later; the fault appears when the scene is built.
        _t.Host.Catalog.Add("broken", SceneReader.Read("""
            { "format": 1, "objects": [ { "name": "B", "components": [ { "type": "Rebuilt", "fields": { "Count": 1, "Offset": [1, 2] } } ] } ] }
            """, "broken.json"));
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The result is null for "level", which has no Rebuilt component; calls that load it ignore
    /// the result.
    /// </summary>
    Rebuilt Load(string scene)
    {
        _t.Host.LoadScene(scene);
        _t.Frames(1);
        return _t.Host.FindFirst<Rebuilt>()!;
    }

    [Fact]
    public void A_scene_built_again_gets_the_same_values_with_fresh_lists_and_references_to_its_own_objects()
    {
        var first = Load("menu");
        // The list and the array are changed in place, so a build that handed out stored
        // collections would show 99 and 42 in the second one.
        first.Steps!.Add(99);
        first.Marks![0] = 42;
        first.Count = 100;
        first.Offset = Vector3.Zero;
        // Going through another scene takes the first menu down, so the next load has to build it
        // again.
        Load("level");
        var second = Load("menu");

        Assert.NotSame(first, second);
        Assert.Equal((3, (float?)null, "PLAY", new Vector3(1, 2, 3)), (second.Count, second.Spare, second.Label, second.Offset));
        Assert.Equal(first.Turn, second.Turn);
        Assert.Equal([4, 5], second.Steps!);
        Assert.Equal([6], second.Marks!);
        Assert.Same(second.Object, second.Target);
        Assert.False(first.Object.IsAlive());
        // The template is shared between builds, unlike the list and the object reference.
        Assert.Same(first.Spawns, second.Spawns);

        // A template built twice, changed in between.
        var prop = _t.Host.Instantiate(second.Spawns!)!.GetComponent<Rebuilt>()!;
        prop.Steps!.Clear();
        prop.Count = 0;
        var again = _t.Host.Instantiate(second.Spawns!)!.GetComponent<Rebuilt>()!;
        Assert.Equal(9, again.Count);
        Assert.Equal([1], again.Steps!);
    }

    [Fact]
    public void Values_converted_ahead_on_another_thread_build_the_same_scene()
    {
        var worker = new Thread(() => ScenePreparation.PrepareRead(_t.Host));
        worker.Start();
        // The preparation has ended before the first load begins, so the two threads never work on
        // the data at the same time.
        worker.Join();
        var built = Load("menu");
        Assert.Equal((3, (float?)null, "PLAY", new Vector3(1, 2, 3)), (built.Count, built.Spare, built.Label, built.Offset));
        // The stored turn is 90 degrees about Y, which is PI / 2 radians, so the Y part is
        // sin(45°), about 0.7071. Four decimals allow for float rounding.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2).Y, built.Turn.Y, 4);
        Assert.Equal([4, 5], built.Steps!);
        Assert.Same(built.Object, built.Target);
        Assert.Empty(_t.Errors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bad_data_fails_at_every_build_and_leaves_the_scene_standing(bool preparedAhead)
    {
        if (preparedAhead)
            ScenePreparation.PrepareRead(_t.Host);
        Load("level");
        // Two attempts show that the first failure leaves nothing behind that would let the second
        // pass.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            _t.Host.LoadScene("broken");
            _t.Frames(1);
            Assert.Equal("level", _t.Host.ActiveSceneName);
        }
        // Exactly one such error per attempt, with preparation or without, so preparing ahead
        // reports none of its own.
        Assert.Equal(2, _t.Errors().Count(e => e.Contains("broken.json: objects[0] 'B'.components[0] Rebuilt.Offset: expected an array of 3 numbers", StringComparison.Ordinal)));
    }
}
