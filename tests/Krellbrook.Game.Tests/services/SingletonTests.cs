/*
 * Checks how GetInstance finds a service in a host and keeps it bound between calls. With nothing
 * bound, a call binds the service its search finds, or returns null if there is none. While the
 * bound service is alive it goes on being returned, and a different one that the search meets
 * first loses its component. Destruction takes effect only when a frame runs, so tests call
 * Frames(1) before checking what survived.
 */
using Krellbrook.Engine;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    LookupService Service(string name) => _t.Create(name).AddComponent<LookupService>();

    [Fact]
    public void The_first_call_binds_the_loaded_service_and_later_calls_keep_it()
    {
        var service = Service("service");

        Assert.Same(service, LookupService.GetInstance(_t.Host));
        Assert.Same(service, LookupService.GetInstance(_t.Host));
        // A service wrongly marked for destruction would still look alive until a frame has run.
        _t.Frames(1);

        Assert.True(service.IsAlive());
        Assert.Same(service, LookupService.GetInstance(_t.Host));
    }

    [Fact]
    public void With_no_service_loaded_it_returns_null_and_binds_one_loaded_later()
    {
        // This null must not be remembered, or the service created below would not be found.
        Assert.Null(LookupService.GetInstance(_t.Host));

        _t.LoadEmptyScene("Maingame");
        var service = Service("service");

        Assert.Same(service, LookupService.GetInstance(_t.Host));
    }

    [Fact]
    public void A_second_service_found_first_loses_its_component_but_keeps_its_object()
    {
        var bound = Service("bound");
        Assert.Same(bound, LookupService.GetInstance(_t.Host));
        _t.Host.KeepAcrossLoads(bound.Object);
        // The loaded scene is searched before the kept objects, so the newcomer is found first.
        var second = Service("second");

        Assert.Same(bound, LookupService.GetInstance(_t.Host));
        // The call only marks the newcomer for removal, so it is still alive here and goes in the
        // next frame.
        Assert.True(second.IsAlive());
        _t.Frames(1);

        Assert.False(second.IsAlive());
        Assert.True(second.Object.IsAlive());
        Assert.True(bound.IsAlive());
        Assert.Same(bound, LookupService.GetInstance(_t.Host));
    }

    [Fact]
    public void A_second_service_behind_the_bound_one_in_the_search_is_left_alone()
    {
        var bound = Service("bound");
        var second = Service("second");
        // Both services are in the loaded scene and the search meets the bound one first, so the
        // call has no reason to remove the second.
        Assert.Same(bound, LookupService.GetInstance(_t.Host));

        Assert.Same(bound, LookupService.GetInstance(_t.Host));
        _t.Frames(1);

        Assert.True(second.IsAlive());
    }

    [Fact]
    public void A_destroyed_service_counts_as_unbound_and_the_next_call_binds_another()
    {
        var first = Service("first");
        Assert.Same(first, LookupService.GetInstance(_t.Host));
        var second = Service("second");
        // Nothing resets the binding by hand: the destroyed state alone has to make the next call
        // search again.
        _t.Host.Destroy(first);
        _t.Frames(1);

        Assert.Same(second, LookupService.GetInstance(_t.Host));
    }

    [Fact]
    public void A_service_of_another_host_is_never_returned()
    {
        using var other = HeadlessHost.Builder().WithSdks().Build();
        var foreign = other.Create("foreign").AddComponent<LookupService>();
        Assert.Same(foreign, LookupService.GetInstance(other.Host));

        // The foreign service is already bound by now, so a lookup that ignored the host would
        // return it below. It must also stay alive, since a service in another host is not a
        // duplicate.
        var own = Service("own");

        Assert.Same(own, LookupService.GetInstance(_t.Host));
        Assert.True(foreign.IsAlive());
    }

    [Fact]
    public void The_advert_service_is_found_through_its_own_class()
    {
        var service = _t.StartAdvertService();

        // The lookup has to give the very component that StartAdvertService returned, not another
        // one.
        Assert.Same(service, AdvertManager.GetInstance(_t.Host));
    }
}
