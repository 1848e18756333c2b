/*
 * Drives the advert service against a scripted SDK and checks which banner views are live, shown
 * and placed where after calls, network changes, scene loads and destruction. A test starts the
 * service first, then calls it directly or through Run, which turns step words into calls and
 * network switches. The results are read from the SDK's views, picked by banner size, and not from
 * the service's own state.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Game.Tests.Services;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which matters
/// because the game keeps state in static members.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AdvertBannerTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Read this only after the service has started online. The offline-start test looks at
    /// _t.Ads.Managers instead, which stays empty there.
    /// </summary>
    ScriptedAdManager Sdk => _t.Ads.Manager!;

    bool SmallShown => Sdk.LiveViews(BannerSize.AdaptiveFullWidth).Any(v => v.IsShown);

    bool MrecShown => Sdk.LiveViews(BannerSize.MediumRectangle).Any(v => v.IsShown);

    /// <summary>
    /// The two network words change the host and the others call the service. An unknown word
    /// throws, so a misspelt step fails its row instead of passing as no action.
    /// </summary>
    void Run(AdvertManager service, string step)
    {
        switch (step)
        {
            case "show-mrec": service.ShowMrecBanner(); break;
            case "hide-mrec": service.HideMrecBanner(); break;
            case "offline": _t.Online = false; break;
            case "online": _t.Online = true; break;
            case "resize": service.SetBannerSize(BannerSize.AdaptiveFullWidth); break;
            case "resize-mrec": service.SetMrecBannerSize(BannerSize.AdaptiveFullWidth); break;
            case "rebuild-mrec": service.CreateMrecBanner(BannerSize.MediumRectangle); break;
            case "hide-small": service.HideBanner(); break;
            case "show-small": service.ShowBanner(); break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, null);
        }
    }

    /// <summary>
    /// Hiding the rectangle offline takes it down without bringing the small banner back, so
    /// "show-mrec offline hide-mrec" leaves neither up. A second hide after "online" restores the
    /// small one. The empty row has no steps and checks the state right after the start.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("show-mrec", false, true)]
    [InlineData("show-mrec hide-mrec", true, false)]
    [InlineData("offline show-mrec", true, false)]
    [InlineData("show-mrec offline hide-mrec", false, false)]
    [InlineData("show-mrec offline hide-mrec online hide-mrec", true, false)]
    [InlineData("show-mrec show-small", false, true)]
    [InlineData("show-mrec resize", false, true)]
    [InlineData("show-mrec resize-mrec hide-mrec", true, false)]
    [InlineData("show-mrec rebuild-mrec", true, false)]
    [InlineData("resize", true, false)]
    [InlineData("offline resize online", true, false)]
    [InlineData("hide-small offline show-small", false, false)]
    public void The_small_banner_and_the_medium_rectangle_are_never_up_together(string steps, bool small, bool mrec)
    {
        var service = _t.StartAdvertService();

        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Run(service, step);
            // Checked after each step, so an overlap in the middle of a row fails even if the end
            // state is right.
            Assert.False(SmallShown && MrecShown, $"both banners are up after '{step}'");
        }

        Assert.Equal(small, SmallShown);
        Assert.Equal(mrec, MrecShown);
    }

    [Fact]
    public void A_rebuilt_small_banner_replaces_the_old_view()
    {
        var service = _t.StartAdvertService();
        // Single throws unless exactly one view is live, so using it again after the rebuild also
        // rules out a leftover.
        var old = Sdk.LiveViews(BannerSize.AdaptiveFullWidth).Single();

        service.SetBannerSize(BannerSize.AdaptiveFullWidth);

        Assert.True(old.IsDestroyed);
        Assert.True(Sdk.LiveViews(BannerSize.AdaptiveFullWidth).Single().IsShown);
    }

    [Theory]
    [InlineData(BannerPosition.Top)]
    [InlineData(BannerPosition.Center)]
    [InlineData(BannerPosition.BottomRight)]
    [InlineData(BannerPosition.BottomLeft)]
    public void The_medium_rectangle_sits_at_the_bottom_left_whatever_the_scene_says(BannerPosition adposition)
    {
        var service = _t.StartAdvertService(adposition);

        // The scene's position does not reach the rectangle, while SetBannerPosition below moves
        // the small banner to the top.
        Assert.Equal(BannerPosition.BottomLeft, Sdk.LiveViews(BannerSize.MediumRectangle).Single().Position);
        service.SetBannerPosition(BannerPosition.Top);
        Assert.Equal(BannerPosition.Top, Sdk.LiveViews(BannerSize.AdaptiveFullWidth).Single().Position);
    }

    [Fact]
    public void Started_offline_it_builds_nothing_for_good_and_every_call_does_nothing()
    {
        _t.Online = false;
        var service = _t.StartAdvertService();
        // The network returns before the calls, so it is the offline start, not the present state,
        // that keeps them without effect.
        _t.Online = true;

        service.ShowMrecBanner();
        service.HideMrecBanner();
        service.SetBannerSize(BannerSize.MediumRectangle);
        service.SetMrecBannerSize(BannerSize.AdaptiveFullWidth);
        service.CreateMrecBanner(BannerSize.MediumRectangle);
        service.SetBannerPosition(BannerPosition.Top);
        service.SetMrecBannerPosition(BannerPosition.Top);
        service.ChangeAppReturnState();
        service.ShowInterstitial();
        service.ShowRewarded();
        _t.Frames(1);

        Assert.Empty(_t.Ads.Managers);
        Assert.False(service.isAppReturnEnable);
        Assert.False(service.AdLoading!.Enabled);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void The_service_survives_scene_loads()
    {
        var service = _t.StartAdvertService();

        _t.LoadEmptyScene("mode1");
        _t.LoadEmptyScene("Maingame");

        Assert.True(service.IsAlive());
        Assert.Same(service, AdvertManager.GetInstance(_t.Host));
        // A single manager after two loads shows that the SDK was not set up a second time.
        Assert.Single(_t.Ads.Managers);
    }

    [Fact]
    public void The_return_to_app_switch_gets_each_new_value()
    {
        var service = _t.StartAdvertService();

        // The switch starts off, so two calls send true and then false, and the service ends where
        // it began.
        service.ChangeAppReturnState();
        service.ChangeAppReturnState();

        Assert.Equal(new[] { true, false }, Sdk.AppReturnSwitches);
        Assert.False(service.isAppReturnEnable);
    }

    [Fact]
    public void A_destroyed_service_unsubscribes_and_takes_its_banners_with_it()
    {
        var service = _t.StartAdvertService();
        // The count of seven while the service lives gives the later zero its meaning: the
        // handlers were attached and then removed.
        Assert.Equal(7, Sdk.HandlerCount);

        _t.Host.Destroy(service);
        _t.Frames(1);

        Assert.Equal(0, Sdk.HandlerCount);
        Assert.All(Sdk.Views, v => Assert.False(v.IsShown));
        Assert.True(Sdk.IsDisposed);
    }
}
