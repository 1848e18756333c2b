using Krellbrook.Game.Level;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Level;

[Collection(GameStateCollection.Name)]
public sealed class LevelFrameAllocationTests : IDisposable
{
    readonly LevelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_steady_level_frame_allocates_nothing()
    {
        _s.Load();
        _s.Run(7f);
        // Level play alone: the car and the camera are other components' frames.
        _s.Click("Pause");
        _s.Named("Camera").SetActive(false);

        var frame = 0;
        void Frame()
        {
            if (++frame % 30 == 0)
                _s.Play.BtnClick("gear");
            _s.Host.RunFrame(1f / 60f);
        }

        // Steady state: after warm-up and a full collection, as the engine's own measurement does.
        for (var i = 0; i < 240; i++)
            Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < 60; i++)
            Frame();
        _s.Play.PowerModeOn();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(GamePlay.X4by4, "the gauge was still draining");
    }
}
