using System.Globalization;
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Services;
using Thornvale;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// A new player's walk through the real menu on a fresh data folder, with the game's own content server
/// and world clock: every panel the menu opens, opened and closed again, each of its buttons tapped once,
/// read from screenshots along the way.
/// </summary>
/// <remarks>
/// Taps are scripted clicks at the middle of each widget as the built content lays it out for the
/// window's size. The store and developer pages that RATE US and MORE open go to a stand-in opener on the
/// run's own PATH, which writes them down instead of starting a browser.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class MenuWalkWindowTests(WindowSession session)
{
    const string Menu = "Maingame";

    // The world clock answers within the first second: by then the daily panel is up over the calendar.
    const int Settled = 150;

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G > 130 && p.G < 200 && p.B < 90;

    static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 110;

    // The house advert's dark green card.
    static bool AdvertGreen((byte R, byte G, byte B) p) => p.G is > 60 and < 110 && p.G > p.R + 25 && p.G > p.B + 10;

    /// <summary>The scripted taps and screenshots of one run, in frame order.</summary>
    sealed class Walk(int width, int height, string folder)
    {
        int _frame = Settled;
        public readonly List<string> Arguments = [];

        public Vector2 Screen => new(width, height);

        public ScreenRect Rect(string path) => LevelLayout.Of(path, width, height, Menu);

        /// <summary>Taps the widget at <paramref name="path"/>, then lets the menu answer.</summary>
        public void Tap(string path, int settle = 12) => TapAt(Rect(path).Centre, settle);

        public void TapAt(Vector2 point, int settle = 12)
        {
            Arguments.AddRange(["--click", string.Create(CultureInfo.InvariantCulture, $"{point.X:0},{point.Y:0}@{_frame}")]);
            _frame += settle;
        }

        /// <summary>Taps the close button of the full-screen advert that a tap before asked for, once it shows (after 1 s).</summary>
        public void CloseAdvert()
        {
            _frame += 36;
            TapAt(AdvertLayout.CloseButton(Screen).Centre);
        }

        public string Shot(string name)
        {
            var file = Path.Combine(folder, $"walk-{width}x{height}-{name}.png");
            Arguments.AddRange(["--shot", string.Create(CultureInfo.InvariantCulture, $"{_frame}:{file}")]);
            _frame += 2;
            return file;
        }

        public int Frames => _frame + 4;
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_new_player_opens_and_closes_every_panel_of_the_menu_and_taps_each_button(int width, int height)
    {
        var walk = new Walk(width, height, session.Folder);
        var shots = new Dictionary<string, string>();
        void Shot(string name) => shots[name] = walk.Shot(name);

        // The first run: the daily panel over the calendar; its claim, its message, its close.
        Shot("daily");
        walk.Tap("DailyRewardsCanvas/Panel/Claim");
        Shot("daily-message");
        walk.Tap("DailyRewardsCanvas/RewardMessage/Card/Ok");
        Shot("daily-claimed");
        walk.Tap("DailyRewardsCanvas/Panel/Close");
        // The calendar under it: its claim and its congratulation.
        Shot("calendar");
        walk.Tap("CalendarPanel/Claim");
        Shot("congrats");
        walk.Tap("Congrats/Collect");
        Shot("home");

        // The free gift: hidden with its X, back with GIFT.
        walk.Tap("TimedRewardsCanvas/Panel/Hide");
        Shot("gift-hidden");
        walk.Tap("RewardButtons/TimedRewardButton");
        Shot("gift-back");

        walk.Tap("RewardButtons/WheelButton");
        Shot("wheel");
        walk.Tap("WheelPanel/Close");
        Shot("after-wheel");

        // The daily panel again, claimed today: its lower button closes it. The second tap lands on the
        // button's top edge, which is bare menu once the panel is shut.
        walk.Tap("RewardButtons/DailyRewardsButton");
        Shot("daily-again");
        var edge = walk.Rect("DailyRewardsCanvas/Panel/Close");
        walk.TapAt(new Vector2(edge.Centre.X, edge.Y + edge.Height * 0.15f));
        walk.TapAt(new Vector2(edge.Centre.X, edge.Y + edge.Height * 0.15f));
        Shot("after-daily");

        walk.Tap("HomeButtons/SETTINGS");
        Shot("settings");
        foreach (var button in new[] { "ControlWHEEL", "ControlBUTTONS", "ControlTILT", "MusicOffButton", "MusicOnButton", "SoundOffButton", "SoundOnButton" })
            walk.Tap("SettingsPanel/" + button);
        walk.Tap("SettingsPanel/Quality");
        Shot("settings-quality");
        walk.Tap("SettingsPanel/Quality");
        walk.Tap("SettingsPanel/Close");
        Shot("after-settings");

        walk.Tap("HomeButtons/FREECOINS");
        Shot("free-coins");
        walk.CloseAdvert();
        walk.Tap("HomeButtons/SHARE");
        walk.Tap("HomeButtons/RATEUS");
        walk.Tap("HomeButtons/MORE");
        Shot("after-links");

        walk.Tap("HomeButtons/QUIT");
        Shot("quit");
        walk.Tap("QuitPanel/No");
        Shot("after-quit");

        walk.Tap("HomeButtons/GARAGE");
        Shot("garage");
        walk.Tap("GarageItems/CarLeft");
        walk.Tap("GarageItems/CarRight");
        walk.Tap("GarageItems/Tyre1");
        // Back from the garage flashes for 1 s, which swallows taps.
        walk.Tap("GarageItems/Back", settle: 45);
        Shot("after-garage");

        walk.Tap("HomeButtons/PLAY");
        Shot("modes");
        walk.Tap("ModesPanel/Next");
        Shot("modes-next");
        walk.Tap("ModesPanel/Previous");
        walk.Tap("Mode1Levels/Gate/ModeButton1");
        walk.CloseAdvert();
        Shot("levels");
        walk.Tap("ModesPanel/Back");
        Shot("after-modes");

        // The calendar a second time, after its claim: it says so, and its X brings the menu back.
        walk.Tap("RewardButtons/CalendarButton");
        Shot("calendar-again");
        walk.Tap("CalendarPanel/Close");
        Shot("after-calendar");

        var opened = Path.Combine(session.Folder, $"walk-{width}x{height}-opened.txt");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = SeededData.Write(Path.Combine(session.Folder, $"data-walk-{width}"), []);
        environment["PATH"] = StandInOpener(Path.Combine(session.Folder, $"opener-{width}"), opened) + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH");
        var run = DesktopProcess.Run(environment, ["--scene", Menu, "--frame-time", "0.0333", "--size", $"{width}x{height}", "--frames", walk.Frames.ToString(CultureInfo.InvariantCulture), .. walk.Arguments]);
        Assert.True(run.ExitCode == 0, run.ToString());

        var banner = AdvertLayout.Banner(BannerSize.AdaptiveFullWidth, BannerPosition.Bottom, walk.Screen);
        Png Read(string name) => Png.Read(shots[name]);
        double Face(Png png, string path, Func<(byte R, byte G, byte B), bool> test, float inset = 0.2f)
        {
            var r = walk.Rect(path);
            return png.Share((int)(r.X + r.Width * inset), (int)(r.Y + r.Height * inset), (int)(r.Width * (1f - 2f * inset)), (int)(r.Height * (1f - 2f * inset)), test);
        }
        void Shows(string shot, string path, string what) =>
            Assert.True(Face(Read(shot), path, Orange) > 0.5, $"{shot}: {what} ({path}) does not show: {Face(Read(shot), path, Orange):P0} of its face is orange");
        void Lacks(string shot, string path, string what) =>
            Assert.True(Face(Read(shot), path, Orange) < 0.2, $"{shot}: {what} ({path}) still shows");

        Shows("daily", "DailyRewardsCanvas/Panel/Claim", "the daily panel's CLAIM");
        Shows("daily-message", "DailyRewardsCanvas/RewardMessage/Card/Ok", "the claim message's OK");
        Lacks("daily-claimed", "DailyRewardsCanvas/Panel/Claim", "the daily panel's CLAIM after the claim");
        Shows("calendar", "CalendarPanel/Claim", "the calendar's CLAIM");
        // Day 1's tile is whole, its "DAY 1" too: no other panel lies over it.
        var dayOne = walk.Rect("CalendarPanel/Day1");
        Assert.True(Read("calendar").Share((int)dayOne.X, (int)dayOne.Y, (int)dayOne.Width, (int)(dayOne.Height * 0.3f), Orange) > 0.5, "the top of the calendar's day 1 is covered");
        Shows("congrats", "Congrats/Collect", "COLLECT");
        Assert.True(walk.Rect("Congrats/Collect").Bottom <= banner.Y, "COLLECT reaches under the banner");

        foreach (var home in new[] { "home", "after-wheel", "after-daily", "after-settings", "after-links", "after-quit", "after-garage", "after-modes", "after-calendar" })
            Shows(home, "HomeButtons/PLAY", "the menu's PLAY");
        Shows("home", "RewardButtons/WheelButton", "PRIZE WHEEL");
        // Each countdown is gold on a dark strip of its own button.
        foreach (var countdown in new[] { "CalendarButton/Countdown", "DailyRewardsButton/Countdown" })
        {
            var strip = walk.Rect(countdown);
            var mean = Read("home").Mean((int)strip.X, (int)strip.Y, (int)strip.Width, (int)strip.Height);
            Assert.True(mean.R + mean.G + mean.B < 3 * 90, $"the strip of {countdown} is not dark: {mean}");
            Assert.True(Face(Read("home"), countdown, Gold, 0.1f) > 0.02, $"no gold countdown on {countdown}");
        }
        var gift = walk.Rect("TimedRewardsCanvas/Panel");
        Assert.True(Difference(Read("home"), Read("gift-hidden"), gift) > 10, "the free gift's X did not hide it");
        Assert.True(Difference(Read("home"), Read("gift-back"), walk.Rect("TimedRewardsCanvas/Panel/Claim")) < 10, "GIFT did not bring the free gift back");
        Shows("wheel", "WheelPanel/Spin", "the wheel's SPIN");
        Shows("wheel", "WheelPanel/Close", "the wheel's BACK");
        Assert.True(Difference(Read("daily-again"), Read("after-wheel"), walk.Rect("DailyRewardsCanvas/Panel/Scroll")) > 30, "DAILY REWARDS did not open the daily panel");
        Shows("settings", "SettingsPanel/Close", "the settings' CLOSE");
        Shows("settings-quality", "SettingsPanel/Quality", "the quality list");
        var card = AdvertLayout.Card(walk.Screen);
        Assert.True(Read("free-coins").Share((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height, AdvertGreen) > 0.5, "FREE COINS showed no advert");
        Shows("quit", "QuitPanel/Yes", "the quit question's YES");
        Shows("garage", "GarageItems/Select", "the garage's SELECTED");
        Shows("modes", "Mode1Levels/Gate/ModeButton1", "PLAY MODE 1");
        Assert.True(Face(Read("modes-next"), "ModeButton2/DownloadButton", static p => p.R < 90 && p.G < 90 && p.B < 90) > 0.5, "the next page shows no download of mode 2");
        // Mode 1's levels: level 1 whole, and no button of the home screen over the last row.
        Shows("levels", "Mode1Levels/Level1", "level 1");
        foreach (var level in new[] { "Level21", "Level22", "Level23", "Level24" })
            Assert.True(Face(Read("levels"), "Mode1Levels/" + level, Orange) < 0.5, $"{level} is covered");
        Lacks("calendar-again", "CalendarPanel/Claim", "the calendar's CLAIM after its claim");
        Assert.True(Face(Read("calendar-again"), "CalendarPanel/Claimed", static p => p.R > 220 && p.G > 220 && p.B > 220, 0.1f) > 0.05, "calendar-again: the calendar does not say its bonus is claimed");

        // RATE US opens the store page, MORE the developer's page.
        var links = File.Exists(opened) ? File.ReadAllLines(opened) : [];
        Assert.Contains(StoreLinks.MenuStorePage, links);
        Assert.Contains(StoreLinks.DeveloperPage, links);
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_ready_free_gift_lays_its_choice_over_the_whole_home_screen_and_its_message_closes_with_OK(int width, int height)
    {
        var walk = new Walk(width, height, session.Folder);
        var shots = new Dictionary<string, string>();
        void Shot(string name) => shots[name] = walk.Shot("gift-" + name);

        // The daily panel of a first run goes first: claimed and closed.
        walk.Tap("DailyRewardsCanvas/Panel/Claim");
        walk.Tap("DailyRewardsCanvas/RewardMessage/Card/Ok");
        walk.Tap("DailyRewardsCanvas/Panel/Close");
        Shot("home");
        walk.Tap("TimedRewardsCanvas/Panel/Claim");
        Shot("choices");
        // The first of the choices, at the left of the list.
        var list = walk.Rect("TimedRewardsCanvas/Choices/Card/List");
        walk.TapAt(new Vector2(list.X + list.Height * 0.45f, list.Centre.Y));
        Shot("message");
        walk.Tap("TimedRewardsCanvas/RewardMessage/Card/Ok");
        Shot("done");

        var environment = session.Environment();
        // Today's calendar bonus claimed, and a countdown that started two hours ago: the gift is ready as
        // soon as the world clock answers.
        var started = DateTimeOffset.Now.AddHours(-2).ToString("O", CultureInfo.InvariantCulture);
        environment["KRELLBROOK_DATA_DIR"] = SeededData.Write(Path.Combine(session.Folder, $"data-gift-{width}"),
            [(SettingKeys.LastLogIn, DateTime.Now.Day), (TimedRewards.TIMED_REWARDS_TIME, started)]);
        var run = DesktopProcess.Run(environment, ["--scene", Menu, "--frame-time", "0.0333", "--size", $"{width}x{height}", "--frames", walk.Frames.ToString(CultureInfo.InvariantCulture), .. walk.Arguments]);
        Assert.True(run.ExitCode == 0, run.ToString());

        double Face(string shot, string path)
        {
            var r = walk.Rect(path);
            return Png.Read(shots[shot]).Share((int)(r.X + r.Width * 0.2f), (int)(r.Y + r.Height * 0.2f), (int)(r.Width * 0.6f), (int)(r.Height * 0.6f), Orange);
        }
        Assert.True(Face("home", "TimedRewardsCanvas/Panel/Claim") > 0.5, "the ready gift's OPEN does not show");
        // The choice dims the whole home screen: nothing of it can be pressed beside the choices.
        Assert.True(Face("choices", "HomeButtons/PLAY") < 0.2, "PLAY shows beside the gift's choices");
        Assert.True(Face("choices", "RewardButtons/TimedRewardButton") < 0.2, "GIFT shows beside the gift's choices");
        Assert.True(Face("message", "TimedRewardsCanvas/RewardMessage/Card/Ok") > 0.5, "the chosen gift shows no message with OK");
        Assert.True(Face("done", "HomeButtons/PLAY") > 0.5, "OK did not bring the home screen back");
    }

    // An opener that writes each address into a file instead of opening it.
    static string StandInOpener(string folder, string written)
    {
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{written}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (File.Exists(written))
            File.Delete(written);
        return folder;
    }

    // The mean difference of the colours in the box, 0 to 255.
    static double Difference(Png a, Png b, ScreenRect box) => a.Difference(b, (int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
}
