using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

/// <summary>
/// What a level meets for the first time well into play allocates nothing: a dust cloud switched on, an
/// emitter told to play, a coin's collider going, a coin built ahead placed and taken, an object put down to go later, a behaviour's first calls
/// made for later and run. Each scene runs to
/// its steady state first, then the event happens inside the measured frames.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class FirstMeetingAllocationTests : IDisposable
{
    const float Frame = 1f / 50f;

    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();

    public FirstMeetingAllocationTests() => PhysicsSystem.AddTo(_t.Host);

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Events => ["a hidden dust cloud is shown", "an emitter starts playing", "a coin's collider goes", "a waiting coin is placed and taken", "an object is put down to go later", "a first call is made for later"];

    [Theory]
    [MemberData(nameof(Events))]
    public void A_first_meeting_mid_play_allocates_nothing(string happening)
    {
        var happen = Arrange(happening);
        Allocations.Settle(() => _t.Host.RunFrame(Frame), 120);

        var frame = 0;
        var allocated = Allocations.Of(() =>
        {
            if (++frame == 5)
                happen();
            _t.Host.RunFrame(Frame);
        }, 120, warmUp: 0);

        Assert.True(allocated == 0, $"{happening}: {allocated} B over 120 frames");
    }

    Action Arrange(string happening)
    {
        var effect = new ParticleEffect { BurstCount = 40, MaxParticles = 200, Lifetime = 1f };
        // A level has started behaviours before anything here happens.
        _t.Create("Started").AddComponent<Marker>();
        switch (happening)
        {
            case "a hidden dust cloud is shown":
            {
                var cloud = _t.Create("Cloud");
                cloud.SetActive(false);
                cloud.AddComponent(new ParticleEmitter { Effect = effect });
                return () => cloud.SetActive(true);
            }
            case "an emitter starts playing":
            {
                var dust = _t.Create("Dust").AddComponent(new ParticleEmitter { Effect = effect, PlayOnStart = false, EmissionRate = 100f });
                return dust.Play;
            }
            case "a coin's collider goes":
            {
                Ground();
                var coins = new SceneObject[9];
                for (var i = 0; i < coins.Length; i++)
                {
                    coins[i] = _t.Create($"Coin {i}");
                    coins[i].Transform.Position = new Vector3(i * 2f, 1f, 0f);
                    coins[i].AddComponent(new ColliderSphere { Radius = 0.5f, IsTrigger = true });
                }
                // One was collected before: the ones that follow each hand more back to the library's pools.
                _t.Host.Destroy(coins[0]);
                return () =>
                {
                    for (var i = 1; i < coins.Length; i++)
                        _t.Host.Destroy(coins[i]);
                };
            }
            case "a waiting coin is placed and taken":
            {
                Ground();
                _t.Host.Templates.AddAll(SceneReader.Read(Coin, "coin.json"));
                // One was placed and taken before, as in a level whose first pickup has gone.
                var placer = _t.Create("Placer").AddComponent(new CoinPlacer { Coin = _t.Host.Templates.Get("coin"), Uses = 1 });
                _t.Host.Prebuild(placer.Coin!, 1);
                return () => placer.Uses = 3;
            }
            case "an object is put down to go later":
            {
                var owner = _t.Create("Owner").AddComponent<Marker>();
                // Objects have gone before: what is new is putting some down for later.
                _t.Host.Destroy(_t.Create("Gone"));
                var leftovers = new SceneObject[8];
                for (var i = 0; i < leftovers.Length; i++)
                    leftovers[i] = _t.Create($"Leftover {i}");
                return () =>
                {
                    foreach (var leftover in leftovers)
                        owner.Destroy(leftover, 0.5f);
                };
            }
            case "a first call is made for later":
            {
                // Another call came and went before, so the queue has room; this type's methods were never asked for.
                var marker = _t.Create("Caller").AddComponent<Marker>();
                marker.CallLater(nameof(Marker.Later), 0.01f);
                var caller = _t.Create("Late").AddComponent<LateCaller>();
                return () => caller.CallLater(nameof(LateCaller.Later), 0.2f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(happening), happening, null);
        }
    }

    const string Coin = """
    { "format": 1, "objects": [], "templates": { "coin": {
        "name": "Coin", "tag": "coin", "components": [ { "type": "ColliderSphere", "fields": { "Radius": 0.5, "IsTrigger": true } } ] } } }
    """;

    void Ground()
    {
        var obj = _t.Create("ground");
        obj.Layer = Layers.Ground;
        obj.AddComponent(new ColliderHeightField { Field = HeightField.Flat(40f, 40f, 2f) });
    }

    /// <summary>Places a coin and takes it ten frames later, each time somewhere else, as pickups place coins.</summary>
    public sealed class CoinPlacer : Behaviour
    {
        public Template? Coin;
        public int Uses;
        SceneObject? _placed;
        int _frame;
        int _placedCount;

        protected override void Update()
        {
            if (_placed is null && Uses > 0)
            {
                _placed = Host.Instantiate(Coin!, new Vector3(2f + _placedCount++, 1f, 0f), Quaternion.Identity);
                _frame = 0;
            }
            else if (_placed is not null && ++_frame == 10)
            {
                Destroy(_placed);
                _placed = null;
                Uses--;
            }
        }
    }

    /// <summary>A behaviour that does nothing of its own.</summary>
    public sealed class Marker : Behaviour
    {
        public void Later()
        {
        }
    }

    /// <summary>
    /// A behaviour whose method is called later, and calls itself later twice more (the runtime treats a method's
    /// first and second reflected calls apart); used by no other test, so nothing called it before.
    /// </summary>
    public sealed class LateCaller : Behaviour
    {
        int _runs;

        public void Later()
        {
            if (++_runs < 3)
                CallLater(nameof(Later), 0.2f);
        }
    }
}
