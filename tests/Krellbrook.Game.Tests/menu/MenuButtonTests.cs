/*
 * Checks GameManager.BtnClick, which picks its action from a button name, together with the menu's
 * advert, link and loading methods. The fixture is started in the field initializer, so each test
 * begins with a menu that has already run its first frame on default settings. Outcomes are read
 * from the settings, the widgets and the test doubles that record opened addresses, adverts and a
 * request to quit.
 */
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>The menu's general click handler, its links, advert wrappers and the fake loading.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuButtonTests : IDisposable
{
    readonly MenuFixture _s = new MenuFixture().Start();

    public void Dispose() => _s.Dispose();

    IReadOnlyList<string> Opened => _s.T.Doubles.Urls.Opened;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    public void Gear_toggles_0_and_1_and_leaves_any_other_value(int before, int after)
    {
        // The value is static and outlives a menu, so each row sets its own starting point. The
        // shared collection keeps test classes that touch such state from running in parallel.
        GameManager.value = before;
        _s.Menu.BtnClick("gear");
        Assert.Equal(after, GameManager.value);
    }

    [Theory]
    [InlineData("steer", 0)]
    [InlineData("button", 1)]
    [InlineData("accelo", 2)]
    public void A_control_button_saves_its_choice_and_marks_it_green(string button, int control)
    {
        _s.Menu.BtnClick(button);
        // The saved number is also the button's index in BtnControl. The two buttons not chosen
        // turn white rather than keep the grey the fixture gave them.
        Assert.Equal(control, _s.T.Settings.GetInt(SettingKeys.Control));
        for (var i = 0; i < 3; i++)
            Assert.Equal(i == control ? new Color(0f, 1f, 0f, 1f) : Color.White, _s.Menu.BtnControl[i].Color);
    }

    [Fact]
    public void Music_and_sound_switch_their_buttons_their_setting_and_the_music()
    {
        // The settings store 1 for off and 0 for on, so an unwritten key means on. The visible
        // button offers the opposite action: after "musicoff" it is MusicOnBtn that shows.
        _s.Menu.BtnClick("musicoff");
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Music));
        Assert.False(_s.Music.Enabled);
        Assert.True(_s.Menu.MusicOnBtn!.ActiveSelf);
        _s.Menu.BtnClick("musicon");
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Music));
        Assert.True(_s.Music.Enabled);
        Assert.True(_s.Menu.MusicOffBtn!.ActiveSelf);
        Assert.False(_s.Menu.MusicOnBtn.ActiveSelf);

        _s.Menu.BtnClick("soundoff");
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Sound));
        Assert.True(_s.Menu.SoundOnBtn!.ActiveSelf);
        Assert.False(_s.Menu.SoundOffBtn!.ActiveSelf);
        _s.Menu.BtnClick("soundon");
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Sound));
        Assert.True(_s.Menu.SoundOffBtn.ActiveSelf);
    }

    [Fact]
    public void Free_coins_asked_twice_pay_1000_once_at_the_next_completed_advert()
    {
        _s.Menu.BtnClick("freecoins");
        // Closing an advert early pays nothing but leaves the request pending. The request is the
        // flag free_reward, not a count, so the second press adds no second payment.
        _s.Sdk.CloseRewarded();
        _s.Menu.BtnClick("freecoins");
        Assert.Equal(2, _s.Rewardeds);
        Assert.Equal(0, _s.Cash);

        _s.Sdk.CompleteRewarded();
        // The frame gives the menu the chance to refresh its coin text after the payment.
        _s.T.Frames(1);
        Assert.Equal(1000, _s.Cash);
        Assert.Equal("1000", _s.Menu.CashText!.Text);
        Assert.False(GameManager.free_reward);
        // The flag is already cleared, so another completed advert finds nothing to pay.
        _s.Sdk.CompleteRewarded();
        Assert.Equal(1000, _s.Cash);
    }

    [Theory]
    [InlineData("share", StoreLinks.MenuStorePage)]
    [InlineData("rate", StoreLinks.MenuStorePage)]
    [InlineData("more", StoreLinks.DeveloperPage)]
    public void The_link_buttons_open_their_store_pages(string button, string address)
    {
        _s.Menu.BtnClick(button);
        Assert.Equal([address], Opened);
    }

    /// <summary>
    /// Matching is exact: "Share" and "MODE1" differ from working names only in case. Each
    /// assertion below rules out one side effect: a link, an advert, a mode choice and quitting.
    /// </summary>
    [Theory]
    [InlineData("Share")]
    [InlineData("MODE1")]
    [InlineData("")]
    [InlineData("Home")]
    public void A_name_not_in_the_table_does_nothing(string button)
    {
        _s.Menu.BtnClick(button);
        Assert.Empty(Opened);
        Assert.Empty(_s.Shows);
        Assert.Null(GameManager.modename);
        Assert.False(_s.T.Doubles.Application.QuitRequested);
    }

    [Fact]
    public void Yes_quits()
    {
        _s.Menu.BtnClick("yes");
        Assert.True(_s.T.Doubles.Application.QuitRequested);
    }

    [Fact]
    public void The_advert_wrappers_and_links_reach_the_service()
    {
        _s.AnalyticsReady();
        // This one call does two things: it shows an interstitial and the medium rectangle banner.
        _s.Menu.showinterrectbanner();
        Assert.Equal(1, _s.Interstitials);
        Assert.True(_s.MrecShown);
        _s.Menu.hiderectbanner();
        Assert.False(_s.MrecShown);
        _s.Menu.showrectbanner();
        Assert.True(_s.MrecShown);
        // The top banner is separate, so showing and hiding it must leave the rectangle on screen.
        _s.Menu.showtopbanner();
        _s.Menu.hidetopbanner();
        Assert.True(_s.MrecShown);
        _s.Menu.ShowInterstitial();
        Assert.Equal(2, _s.Interstitials);
        _s.Menu.analyticseventlog("MenuOpened_7");
        Assert.Equal(["MenuOpened_7"], _s.Events);
        _s.Menu.Banner_Ads("https://example.test/promo");
        Assert.Equal(["https://example.test/promo"], Opened);
    }

    [Fact]
    public void The_fake_loading_hides_5_s_after_the_first_press_and_a_second_hide_repeats_it()
    {
        var panel = _s.Menu.LoadingPanel!;
        // The bar is found by child index, so the order in which the fixture adds the panel's
        // children matters. It is hidden during the fake loading and restored with the hide.
        var bar = panel.Transform.GetChild(2).Object;
        _s.Menu.showfakeloading();
        Assert.True(panel.ActiveSelf);
        Assert.False(bar.ActiveSelf);
        Assert.True(_s.MrecShown);
        _s.T.Seconds(2f);
        // A second press at 2 s does not extend the first wait; it starts its own, so hides fall
        // due at 5 s and at 7 s.
        _s.Menu.showfakeloading();

        // 2 + 2.9 is 4.9 s, just before the first hide, and the next 0.2 s passes it.
        _s.T.Seconds(2.9f);
        Assert.True(panel.ActiveSelf);
        _s.T.Seconds(0.2f);
        Assert.False(panel.ActiveSelf);
        Assert.True(bar.ActiveSelf);
        Assert.False(_s.MrecShown);

        // The panel is shown again by hand at 5.1 s, so that the second hide at 7 s has something
        // to act on; the wait ends at 7.1 s.
        panel.SetActive(true);
        _s.T.Seconds(2f);
        Assert.False(panel.ActiveSelf);
        // No scene load was started, and the splash fill never moved from 0.
        Assert.Null(_s.Menu.sceneLoadingOperation);
        Assert.Equal(0f, _s.Menu.Splash!.FillAmount);
    }
}
