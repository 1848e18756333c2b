using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine.Rendering;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>Solids of a scene not shown yet, expected ahead: followed once their scene is drawn, forgotten when it never is.</summary>
public sealed class StaticBatchesTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly MeshLibrary _meshes = new();
    readonly StaticBatches _batches;

    public StaticBatchesTests() => _batches = new StaticBatches(_meshes);

    public void Dispose()
    {
        _batches.Dispose();
        _meshes.Dispose();
        _t.Dispose();
    }

    List<MeshVisual> Solids(string name, int count)
    {
        var solids = new List<MeshVisual>();
        for (var i = 0; i < count; i++)
        {
            var visual = _t.Create($"{name} {i}").AddComponent<MeshVisual>();
            visual.Shape = MeshShape.Box;
            solids.Add(visual);
        }
        return solids;
    }

    // Fewer frames than a solid takes to settle: nothing is merged, so nothing needs the graphics card.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 5)]
    [InlineData(false, 1)]
    [InlineData(false, 5)]
    public void Expected_solids_stay_followed_once_their_scene_is_drawn_and_are_forgotten_when_it_is_thrown_away(bool shown, int frames)
    {
        var current = Solids("level", 4);
        var ahead = Solids("menu", 6);
        _batches.Update(current);

        _batches.Expect(ahead);
        Assert.Equal(10, _batches.Tracked);
        for (var i = 0; i < frames; i++)
            _batches.Update(shown ? ahead : current);

        // Drawn: the level's tracks go at the next prune, the menu's stay. Thrown away: only the level's are left.
        Assert.Equal(shown ? 10 : 4, _batches.Tracked);
    }

    [Fact]
    public void Expecting_a_solid_already_followed_keeps_how_long_it_stood_still()
    {
        var current = Solids("level", 3);
        for (var i = 0; i < 3; i++)
            _batches.Update(current);

        _batches.Expect(current);
        _batches.Update([]);

        // Not expected again, so not forgotten as unseen either.
        Assert.Equal(3, _batches.Tracked);
    }
}
