using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;
using Thornvale;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// The built scenes run headless to their steady state allocate nothing a frame: the menu with the daily
/// calendar claimed, so that its panels and the menu count down to the next reward, while the garage turns and
/// the prize wheel runs its idle light show; and levels with their mines blinking, coins spinning and obstacles.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_steady_menu_frame_with_the_countdowns_running_allocates_nothing()
    {
        using var t = Host();
        t.Enter(ContentLibrary.MenuScene);
        t.Frames(120, Frame);
        // Claimed an hour ago: the calendar says when the next one comes, on its panel and on the menu.
        var daily = t.Host.FindFirst<DailyRewardsInterface>()!;
        var rewards = DailyRewardsCore<DailyRewards>.instance(t.Host);
        // The host has no world clock: the module is given its date as a reply would give it.
        rewards.now = new DateTime(2027, 1, 1, 12, 0, 0);
        rewards.isErrorConnect = false;
        rewards.isInitialized = true;
        rewards.lastRewardTime = rewards.now.AddHours(-1);
        daily.readyToClaim = false;
        var wheel = t.Host.FindFirst<FortuneWheel>()!;

        Allocations.Settle(() => t.Host.RunFrame(Frame), 240);
        // The countdowns' words change once a second: the clocks are set as characters, with no text made.
        var before = daily.textTimeDue!.Text;
        var allocated = Allocations.Of(() => t.Host.RunFrame(Frame), 300, warmUp: 0);
        var after = daily.textTimeDue.Text;

        Assert.True(wheel.IsActiveAndEnabled);
        Assert.Contains("Come back in", after, StringComparison.Ordinal);
        Assert.NotEqual(before, after);
        Assert.True(allocated == 0, $"{allocated} B over 300 frames ({allocated / 300.0:0.0} B a frame)");
    }

    [Fact]
    public void A_spin_of_the_prize_wheel_allocates_nothing_while_the_sectors_and_pegs_pass_the_pointer()
    {
        using var t = Host();
        t.Enter(ContentLibrary.MenuScene);
        t.Frames(120, Frame);
        var wheel = t.Host.FindFirst<FortuneWheel>()!;
        // The wheel's panel open, so its sectors and pegs meet the pointer.
        for (var at = wheel.pointer!.Transform; at is not null; at = at.Parent)
            at.Object.SetActive(true);
        Allocations.Settle(() => t.Host.RunFrame(Frame), 120);
        wheel.StartSpin();
        t.Frames(30, Frame);
        // Forgotten lines leave the log's room for those of the spin.
        t.Log.Clear();

        // The middle of the spin, well before it stops.
        var allocated = Allocations.Of(() => t.Host.RunFrame(Frame), 120, warmUp: 0);

        Assert.True(wheel.spinning);
        Assert.True(wheel.pointer.InWorld);
        Assert.True(t.Log.Lines.Count(l => l.Text.StartsWith("Hit", StringComparison.Ordinal)) > 8, "the pointer met too few sectors");
        Assert.True(allocated == 0, $"{allocated} B over 120 frames of the spin");
    }

    [Theory]
    [InlineData("mode1", 1)]
    [InlineData("mode1", 25)]
    [InlineData("mode4", 25)]
    [InlineData("mode6", 25)]
    public void A_steady_level_frame_allocates_nothing(string mode, int level)
    {
        using var t = InLevel(mode, level);
        // Past the car's coming to rest at the start, which freezes its body once.
        var car = t.Host.FindFirst<OffroadCarController>()!;
        for (var i = 0; i < 600 && car.m_rigidbody is { IsKinematic: false }; i++)
            t.Host.RunFrame(Frame);

        var allocated = Allocations.Of(() => t.Host.RunFrame(Frame), 600, warmUp: 240);

        Assert.True(allocated == 0, $"{mode} level {level}: {allocated} B over 600 frames ({allocated / 600.0:0.0} B a frame)");
    }

    [Fact]
    public void A_mine_going_off_in_play_shows_its_blast_at_the_mine_and_allocates_nothing()
    {
        using var t = InLevel("mode1", 25);
        var mines = new List<MineExplosion>();
        t.Host.FindAll(mines);
        var mine = mines[0];
        // A wheel kept away from the mines until the measured frames bring it onto one.
        var wheel = t.Create("Wheel");
        wheel.Tag = "wheels";
        wheel.Transform.Position = mine.Transform.Position + new Vector3(0f, 500f, 0f);
        // Built with the level, waiting unshown.
        var blast = t.FindNamed("MineBlast")!.GetComponent<ParticleEmitter>()!;
        Assert.False(blast.IsActiveAndEnabled);
        var frame = 0;
        var burstAt = Vector3.Zero;
        void Step()
        {
            if (++frame == 2)
                wheel.Transform.Position = mine.Transform.Position;
            t.Host.RunFrame(Frame);
            if (blast.ParticleCount > 0 && burstAt == Vector3.Zero)
                burstAt = blast.Particles[0].Position;
        }
        Allocations.Settle(() => t.Host.RunFrame(Frame), 240);

        // The blast and its first frames; the damage it does 0.1 s later is the level's failure, not measured here.
        var allocated = Allocations.Of(Step, 6, warmUp: 0);

        Assert.True(MineExplosion.a, "no mine went off");
        Assert.True(Vector3.Distance(mine.Transform.Position, burstAt) < 2f, $"the blast's burst began at {burstAt}, the mine is at {mine.Transform.Position}");
        Assert.True(allocated == 0, $"{allocated} B over 6 frames, the mine going off in them");
    }

    [Fact]
    public void Taking_a_levels_coin_pickup_pays_places_its_coin_and_allocates_nothing()
    {
        using var t = InLevel("mode1", 2);
        var pickup = t.Host.FindFirst<GRCamRotate>()!;
        // The car's coin sensor; the pickup is moved onto it inside the measured frames.
        var sensor = t.Host.FindWithTag("coin")!;
        var cash = CashBalance.Get(t.Host.Settings);
        // A placed coin stands at the top of the scene, its trigger in the world.
        int Placed()
        {
            var roots = new List<SceneObject>();
            t.Host.ActiveScene.GetRootObjects(roots);
            return roots.Count(r => r.Name == pickup.Coin!.Root.Name && r.ActiveInHierarchy && r.GetComponentInChildren<Collider>() is { IsInWorld: true });
        }
        var placedBefore = Placed();
        var frame = 0;
        void Step()
        {
            if (++frame == 5)
                pickup.Transform.Position = sensor.Transform.Position;
            t.Host.RunFrame(Frame);
        }
        Allocations.Settle(() => t.Host.RunFrame(Frame), 240);

        // The first coin of the process: the runtime's first uses on this path count too.
        var allocated = Allocations.Of(Step, 60, warmUp: 0);

        Assert.True(pickup.IsDestroyed, "the car's coin sensor did not take the pickup");
        Assert.Equal(cash + 50, CashBalance.Get(t.Host.Settings));
        Assert.Equal(placedBefore + 1, Placed());
        Assert.True(allocated == 0, $"{allocated} B over 60 frames, the pickup taken in them");
    }

    // A level of a mode, past its loading panel.
    static HeadlessHost InLevel(string mode, int level)
    {
        var t = Host();
        GameManager.Level_Number = level;
        GameManager.modename = mode;
        t.Enter(mode);
        t.Frames(600, Frame);
        return t;
    }

    static HeadlessHost Host()
    {
        var t = HeadlessHost.Builder().WithContent().Build();
        t.Doubles.Network.IsInternetReachable = true;
        t.Host.AddSystem(new ScriptedAdMediation());
        return t;
    }
}
