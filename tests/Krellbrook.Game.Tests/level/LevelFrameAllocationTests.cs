/*
 * Counts the allocations of 600 level frames at 1/60 s, measured after 240 settling frames.
 */
using Krellbrook.Game.Level;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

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
            // A gear click lands on each 30th frame, so its cost is measured too.
            if (++frame % 30 == 0)
                _s.Play.BtnClick("gear");
            _s.Host.RunFrame(1f / 60f);
        }

        Allocations.Settle(Frame, 240);
        // Switched on after settling, so the gauge drains inside the measured 10 seconds.
        _s.Play.PowerModeOn();
        var allocated = Allocations.Of(Frame, 600, warmUp: 0);

        Assert.Equal(0, allocated);
        Assert.True(GamePlay.X4by4, "the gauge was still draining");
    }
}
