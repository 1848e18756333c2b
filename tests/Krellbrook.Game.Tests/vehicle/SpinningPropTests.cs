/*
 * Checks two props that turn by a fixed step per frame, turbinerotate and GRCamRotate, and the
 * pickup behaviour of the latter. When a collider tagged coin touches the pickup, it adds 50 to
 * the cash, places a copy of its Coin template at one of the given points, shows CCoin and
 * destroys its parent. The destruction takes effect at the end of the frame, so tests look at the
 * state between the contact and the next frame as well as after it. Pickup, Points and CarSensor
 * build the objects, and contacts are sent straight to the listener.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>Props that turn a degree a rendered frame, and the spinning coin pickup.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SpinningPropTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The third case has time stopped and still expects 60 degrees, which shows that the turn
    /// counts frames and not elapsed time.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 60)]
    [InlineData(30f, 1f, 30)]
    [InlineData(60f, 0f, 60)]
    public void The_props_turn_a_degree_a_frame_whatever_the_frame_rate_or_time_scale(float fps, float timeScale, int degrees)
    {
        var turbine = _rig.Create("turbine").AddComponent<turbinerotate>();
        var pickup = _rig.Create("pickup").AddComponent<GRCamRotate>();
        // One frame runs before the starting rotations are read, so that the components have
        // started and the count covers only the frames below.
        _rig.Frames(1, fps);
        var turbineStart = turbine.Transform.Rotation;
        var pickupStart = pickup.Transform.Rotation;
        _rig.Host.Time.TimeScale = timeScale;
        _rig.Seconds(1f, fps);

        // The added turn stands on the right, so it is about the prop's own axis: z for the
        // turbine, y for the pickup.
        Assert.True(Rotation.Angle(turbineStart * Rotation.FromEuler(0f, 0f, degrees), turbine.Transform.Rotation) < 0.01f);
        Assert.True(Rotation.Angle(pickupStart * Rotation.FromEuler(0f, degrees, 0f), pickup.Transform.Rotation) < 0.01f);
    }

    (GRCamRotate Pickup, SceneObject Holder) Pickup(Transform[] points, SceneObject shown)
    {
        // The pickup destroys its parent, so it needs a holder of its own.
        var holder = _rig.Create("coin holder");
        var pickup = _rig.Create("pickup", holder.Transform).AddComponent(new GRCamRotate
        {
            Coin = new Template("coin", new ObjectData { Name = "Coin", Tag = "newcoin" }, "test"),
            CoinPOsition = points,
            CCoin = shown,
        });
        return (pickup, holder);
    }

    Transform[] Points(int count)
    {
        var points = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = _rig.Create($"point {i}").Transform;
            // Points lie 10 apart along x, so a coin's x tells which one was used: index 17 is at
            // 170 and index 18 at 180.
            points[i].Position = new Vector3(i * 10f, 0f, 0f);
        }
        return points;
    }

    Collider CarSensor()
    {
        var sensor = _rig.Create("CoinSensor");
        sensor.Tag = "coin";
        return sensor.AddComponent<ColliderSphere>();
    }

    [Fact]
    public void A_pickup_pays_50_places_a_new_coin_shows_its_object_and_goes_with_its_parent_at_the_end_of_the_frame()
    {
        _rig.Host.Settings.SetInt(SettingKeys.Cash, 10);
        var shown = _rig.Create("shown");
        shown.SetActive(false);
        var points = Points(18);
        var (pickup, holder) = Pickup(points, shown);
        _rig.Frames(1);

        ((IContactListener)pickup).OnTriggerBegin(CarSensor());
        Assert.Equal(60, CashBalance.Get(_rig.Host.Settings));
        Assert.True(shown.ActiveSelf);
        var coin = Assert.Single(_rig.Host.FindAllWithTag("newcoin"));
        Assert.Contains(points, p => p.Position == coin.Transform.Position);
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);
        // The holder outlives the contact itself and is gone only after the next frame.
        Assert.True(holder.IsAlive());

        _rig.Frames(1);
        Assert.False(holder.IsAlive());
        Assert.False(pickup.IsAlive());
    }

    /// <summary>
    /// Because destruction waits for the end of the frame, the pickup still answers a second
    /// contact in that frame: 2 * 50 cash and two coins.
    /// </summary>
    [Fact]
    public void Two_coin_contacts_before_the_pickup_goes_both_pay_and_both_place_a_coin()
    {
        var (pickup, _) = Pickup(Points(18), _rig.Create("shown"));
        _rig.Frames(1);

        ((IContactListener)pickup).OnTriggerBegin(CarSensor());
        ((IContactListener)pickup).OnTriggerBegin(CarSensor());
        Assert.Equal(100, CashBalance.Get(_rig.Host.Settings));
        _rig.Frames(1);
        Assert.Equal(2, _rig.Host.FindAllWithTag("newcoin").Length);
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void Two_pickups_in_a_row_pay_100_and_new_coins_come_only_at_the_first_18_points()
    {
        var points = Points(20);
        // A pickup is gone after one use, so each round builds another. Forty rounds give a coin
        // many chances to land on the last two points if they were in use.
        for (var round = 0; round < 40; round++)
        {
            var (pickup, _) = Pickup(points, _rig.Create("shown"));
            _rig.Frames(1);
            ((IContactListener)pickup).OnTriggerBegin(CarSensor());
            _rig.Frames(1);
        }

        Assert.Equal(40 * 50, CashBalance.Get(_rig.Host.Settings));
        var coins = _rig.Host.FindAllWithTag("newcoin");
        Assert.Equal(40, coins.Length);
        // 175 lies between the eighteenth point at 170 and the nineteenth at 180.
        Assert.All(coins, c => Assert.True(c.Transform.Position.X < 175f));
    }

    [Fact]
    public void Other_contacts_do_nothing_and_too_few_points_place_no_coin_outside_them()
    {
        var (pickup, holder) = Pickup(Points(3), _rig.Create("shown"));
        _rig.Frames(1);
        ((IContactListener)pickup).OnTriggerBegin(_rig.Create("rock").AddComponent<ColliderBox>());
        _rig.Frames(1);
        Assert.True(holder.IsAlive());
        Assert.Equal(0, CashBalance.Get(_rig.Host.Settings));

        ((IContactListener)pickup).OnTriggerBegin(CarSensor());
        // Three points end at x = 20, so the coin must be at one of them, and no error may be
        // logged for the short list.
        Assert.True(Assert.Single(_rig.Host.FindAllWithTag("newcoin")).Transform.Position.X <= 20f);
        Assert.Empty(_rig.T.Errors());
    }
}
