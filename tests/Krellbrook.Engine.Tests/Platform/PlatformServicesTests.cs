/*
 * Checks the set of platform services that CreateForTests builds for other tests. The services
 * must be the very doubles handed out beside them, start from fixed values, report to one log and
 * share nothing between calls. The last test covers copying the set with one service replaced.
 */
using Krellbrook.Engine.Platform;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Test_services_are_the_doubles_handed_out()
    {
        var services = PlatformServices.CreateForTests(out var doubles);

        // Identity matters here: a test steers a double, such as its clock, and the code under
        // test must see the change through the services.
        Assert.Same(doubles.Log, services.Log);
        Assert.Same(doubles.Clock, services.Clock);
        Assert.Same(doubles.Random, services.Random);
        Assert.Same(doubles.Device, services.Device);
        Assert.Same(doubles.Network, services.Network);
        Assert.Same(doubles.Urls, services.Urls);
        Assert.Same(doubles.Application, services.Application);
    }

    [Fact]
    public void Test_services_start_from_known_values()
    {
        var services = PlatformServices.CreateForTests();

        Assert.Equal(ManualClock.DefaultStart, services.Clock.LocalNow);
        Assert.Equal(4096, services.Device.SystemMemoryMb);
        Assert.True(services.Network.IsInternetReachable);
        Assert.False(services.Application.QuitRequested);
        Assert.Equal("Medium", services.Quality.Name);
        // A new generator with seed 1 gives the same first number only if the services' generator
        // has that seed and nothing has drawn from it yet.
        Assert.Equal(new SeededRandom(1).Range(0, 1_000_000), services.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void Doubles_report_to_the_shared_log()
    {
        var services = PlatformServices.CreateForTests(out var doubles);

        // A file address is refused, which makes the URL double log one error. Finding it in
        // doubles.Log shows that the double writes to the shared log and not to one of its own.
        services.Urls.Open("file:///etc/passwd");

        Assert.True(Assert.Single(doubles.Log.Lines).IsError);
    }

    [Fact]
    public void Each_call_builds_its_own_services()
    {
        var first = PlatformServices.CreateForTests(out var firstDoubles);
        var second = PlatformServices.CreateForTests(out var secondDoubles);

        // The first set is changed in four ways, so any state held in common would show up in the
        // second.
        first.Application.Quit();
        first.Quality.SetLevel(5, false);
        firstDoubles.Clock.Advance(TimeSpan.FromDays(1));
        first.Log.Info("first only");

        Assert.False(second.Application.QuitRequested);
        // Level 2 is the starting level, the one named Medium, and not the 5 set on the first set.
        Assert.Equal(2, second.Quality.Level);
        Assert.Equal(ManualClock.DefaultStart, secondDoubles.Clock.LocalNow);
        Assert.Empty(secondDoubles.Log.Lines);
    }

    [Fact]
    public void With_swaps_one_service_and_keeps_the_rest()
    {
        var original = PlatformServices.CreateForTests();
        var offline = new FixedNetworkStatus(false);

        // The with expression copies the record and replaces one property, so the set it is taken
        // from keeps its own network and the copy shares the other services.
        var changed = original with { Network = offline };

        Assert.Same(offline, changed.Network);
        Assert.NotSame(offline, original.Network);
        Assert.Same(original.Log, changed.Log);
        Assert.Same(original.Clock, changed.Clock);
        Assert.Same(original.Random, changed.Random);
        Assert.Same(original.Device, changed.Device);
        Assert.Same(original.Urls, changed.Urls);
        Assert.Same(original.Application, changed.Application);
        Assert.Same(original.Quality, changed.Quality);
    }
}
