using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// The real game on the built content, in mode 1 at level 1, looked at through its screenshots: the view
/// down the road, the course's edge, the keyboard's pause and the car's paint.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CourseWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";

    // The driving panel shows 7 s into the level; at 30 frames a second that is frame 210.
    const int Driving = 240;

    static readonly string[] Level = ["--scene", "mode1", "--level", "1", "--frame-time", FrameTime];

    static bool Sky((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 25;

    static bool Grass((byte R, byte G, byte B) p) => p.G > p.R + 25 && p.G > p.B + 25;

    // The track's packed earth: warm, red over green over blue, and not grass.
    static bool Track((byte R, byte G, byte B) p) => p.R > 120 && p.R > p.G + 8 && p.G > p.B + 20;

    // The fence of mode 1's edge: brown planks, dark on its shaded side.
    static bool Plank((byte R, byte G, byte B) p) => p.R is > 15 and < 170 && p.R > p.G && p.G > p.B && p.R >= p.B + 8 && p.G < 140;

    static bool CarBlue((byte R, byte G, byte B) p) => p.B > 110 && p.B > p.R + 50 && p.B > p.G + 20;

    DesktopProcess.Result Run(string shot, params string[] arguments)
    {
        var run = session.Run([.. Level, .. arguments, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    [WindowFact]
    public void The_default_view_shows_sky_over_the_horizon_and_the_track_ahead_of_the_car()
    {
        var shot = session.Shot("course-view.png");
        Run(shot, "--frames", "330", "--hold", $"Up@{Driving}-330");
        var png = Png.Read(shot);

        // Sky across the upper part of the picture, between the HUD's plates.
        Assert.True(png.Share(280, 100, 720, 40, Sky) > 0.9, "no sky above the horizon");
        // Below the horizon, ground on both sides and the track in the middle, ahead of the car.
        Assert.True(png.Share(0, 420, 200, 40, Grass) + png.Share(1080, 440, 200, 30, Grass) > 0.8, "no grass beside the track");
        var track = png.Share(560, 300, 160, 60, Track);
        Assert.True(track > 0.6, $"only {track:P0} of the way ahead of the car is track");

        // The full health bar is one green bar, with no other stripe across its middle.
        var health = Layout.Of("HealthSlider", "DrivingPanel");
        var green = png.Share((int)health.X + 12, (int)health.Y + 3, (int)health.Width - 24, (int)health.Height - 6, p => Near(p, (0x3F, 0xA3, 0x4D)));
        Assert.True(green > 0.95, $"only {green:P0} of the full health bar is its green");
    }

    [WindowFact]
    public void A_car_driven_off_the_route_is_held_on_the_ground_by_the_course_edge()
    {
        // Full throttle, hard right for 1.5 s, then straight on for 20 s: far more than the way to the edge.
        var shot = session.Shot("course-edge.png");
        Run(shot, "--frames", "900", "--hold", $"Up@{Driving}-900", "--hold", $"Right@{Driving}-{Driving + 45}");
        var png = Png.Read(shot);

        // A car that fell off the world would hang in an empty picture; held by the edge, there is ground
        // or the edge's wall all across the lower part of the picture.
        var empty = png.Share(0, 560, 1280, 40, Sky) + png.Share(0, 560, 1280, 40, p => Near(p, (0xCF, 0xE6, 0xF7)));
        Assert.True(empty < 0.05, $"{empty:P0} of the lower part of the picture is empty sky");
        // The car stands against the edge: its planks fill the middle of the picture.
        var wall = png.Share(300, 150, 680, 150, Plank);
        Assert.True(wall > 0.3, $"only {wall:P0} of the middle of the picture is the course's edge");
    }

    [WindowFact]
    public void Escape_opens_the_pause_panel_and_escape_again_closes_it()
    {
        var paused = session.Shot("course-paused.png");
        Run(paused, "--frames", $"{Driving + 6}", "--hold", $"Escape@{Driving}-{Driving + 1}");
        var resumed = session.Shot("course-resumed.png");
        Run(resumed, "--frames", $"{Driving + 20}", "--hold", $"Escape@{Driving}-{Driving + 1}", "--hold", $"Escape@{Driving + 10}-{Driving + 11}");

        var title = Layout.Of("Title", "PausePanel");
        var resume = Layout.Of("RESUME", "PausePanel");
        var pause = Read(paused);
        Assert.InRange(pause.Share((int)title.X, (int)title.Y, (int)title.Width, (int)title.Height, White), 0.05, 0.6);
        var face = pause.Mean((int)resume.X + 10, (int)resume.Y + 8, 30, 8);
        Assert.True(face.R > 200 && face.G > 140 && face.B < 90, $"the resume button is not drawn: {face}");

        // Back to driving: the sky shows again where the pause panel's dark backdrop was.
        Assert.True(Read(resumed).Share(280, 100, 720, 40, Sky) > 0.9, "the pause panel is still up after the second Escape");
    }

    [WindowFact]
    public void A_colour_chosen_in_the_settings_paints_the_car()
    {
        var settings = Layout.Of("SETTINGS", "PausePanel");
        var blue = Layout.Of("Paintblue", "SettingsPanel");
        var close = Layout.Of("Close", "SettingsPanel");
        var shot = session.Shot("course-paint.png");
        Run(shot, "--frames", $"{Driving + 60}",
            "--hold", $"Escape@{Driving}-{Driving + 1}",
            "--click", Click(settings, Driving + 10),
            "--click", Click(blue, Driving + 20),
            "--click", Click(close, Driving + 30),
            "--hold", $"Escape@{Driving + 40}-{Driving + 41}");
        var png = Png.Read(shot);

        var car = png.Share(540, 380, 200, 180, CarBlue);
        Assert.True(car > 0.2, $"only {car:P0} of the car's place is painted blue");
    }

    [WindowFact]
    public void The_settings_hide_the_pause_panel_show_true_colour_swatches_and_fit_the_whole_quality_list()
    {
        var settings = Layout.Of("SETTINGS", "PausePanel");
        var quality = Layout.Of("Quality", "SettingsPanel");
        var quit = Layout.Of("QUIT", "PausePanel");
        var close = Layout.Of("Close", "SettingsPanel");
        var open = session.Shot("course-settings.png");
        Run(open, "--frames", $"{Driving + 20}", "--hold", $"Escape@{Driving}-{Driving + 1}", "--click", Click(settings, Driving + 10));
        var listed = session.Shot("course-quality.png");
        Run(listed, "--frames", $"{Driving + 30}", "--hold", $"Escape@{Driving}-{Driving + 1}", "--click", Click(settings, Driving + 10), "--click", Click(quality, Driving + 20));

        var png = Png.Read(open);
        // Nothing of the pause panel shows through: below the settings' last button, where the pause
        // panel's QUIT button lies, only the settings' plain ground (#0B1117).
        var below = (int)close.Bottom + 4;
        var behind = png.Mean((int)quit.X + 10, below, (int)quit.Width - 20, (int)quit.Bottom - below - 4);
        Assert.True(Math.Abs(behind.R - 11) < 4 && Math.Abs(behind.G - 17) < 4 && Math.Abs(behind.B - 23) < 4, $"the pause panel shows through the settings: {behind} under {close} over {quit}");
        (string Name, Func<(byte R, byte G, byte B), bool> Looks)[] swatches =
        [
            ("Paintwhite", p => p.R > 220 && p.G > 220 && p.B > 220),
            ("Paintblue", p => p.B > 150 && p.B > p.R + 80),
            ("Paintgreen", p => p.G > 110 && p.G > p.R + 50 && p.G > p.B + 50),
            ("Paintyellow", p => p.R > 200 && p.G > 150 && p.B < 80),
            ("Paintred", p => p.R > 170 && p.G < 110 && p.B < 90),
        ];
        foreach (var (name, looks) in swatches)
        {
            var swatch = Layout.Of(name, "SettingsPanel");
            var middle = png.At((int)swatch.Centre.X, (int)swatch.Centre.Y);
            Assert.True(looks(middle), $"swatch {name} is drawn {middle}");
        }

        // The list of six levels opens inside the window, its last row ("Ultra") drawn on the light list.
        var list = Png.Read(listed);
        var ultra = DropdownWidget.OptionRect(quality, 5);
        Assert.True(ultra.Bottom <= 720f, $"the last quality row ends at {ultra.Bottom}, below the window");
        var row = list.Mean((int)ultra.X + 4, (int)ultra.Y + 4, 16, (int)ultra.Height - 8);
        Assert.True(row.R > 200 && row.G > 200 && row.B > 190, $"the last quality row is not drawn: {row}");
    }

    [WindowFact]
    public void The_wheel_dust_is_soft_and_cuts_no_square_edges_into_the_dust_behind_it()
    {
        // 40 frames into the drive the dust under and behind the car overlaps itself. A puff that wrote depth would
        // hide the part of any puff drawn after it behind its quad's clear corners: straight steps in the picture.
        var shot = session.Shot("course-dust.png");
        Run(session.Shot("course-dust-last.png"), "--quality", "2", "--frames", "281", "--hold", $"Up@{Driving}-281", "--shot", $"280:{shot}");
        var png = Png.Read(shot);

        static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;
        var steps = 0;
        for (var y = 565; y < 659; y++)
        {
            for (var x = 515; x < 754; x++)
            {
                var here = Brightness(png.At(x, y));
                if (Math.Abs(Brightness(png.At(x + 1, y)) - here) > 18 || Math.Abs(Brightness(png.At(x, y + 1)) - here) > 18)
                    steps++;
            }
        }
        Assert.True(steps == 0, $"{steps} sharp steps in the dust behind the car");
    }

    [WindowTheory]
    [InlineData("0", 0, 768 * 432)]
    [InlineData("5", 2048, 0)]
    [InlineData("1 5", 2048, 0)]
    [InlineData("5 0", 0, 768 * 432)]
    [InlineData("0 2", 1024, 0)]
    public void A_quality_change_in_a_level_keeps_only_the_shadow_map_and_view_texture_the_new_level_draws_with(string changes, int mapSize, int viewPixels)
    {
        // The level starts at the quality this machine's memory gives (2, "Medium").
        var levels = Array.ConvertAll(changes.Split(' '), int.Parse);
        var run = ChangingQuality(levels, levels.Length, $"course-quality-{changes.Replace(' ', '-')}.png");
        Assert.True(run.ExitCode == 0, run.ToString());

        Assert.Equal(levels[^1], run.Reported("quality"));
        Assert.Equal(mapSize, run.Reported("shadow_map_px"));
        Assert.Equal(viewPixels, run.Reported("view_target_px"));
    }

    [WindowFact]
    public void Quality_changed_back_and_forth_in_a_level_remakes_the_shadow_map_and_view_without_keeping_the_old_ones()
    {
        // Very Low (no map, the view through a reduced texture), then Ultra (a shadow map): a map or a view texture
        // kept each time would pile up megabytes a round. One round against four, as long a run, with the pause panel
        // and the settings opened as often in both: each pause builds the menu ahead, and the collector keeps about
        // 10 MB more after six more of those whatever the quality does, so the once run picks Ultra again instead.
        const int Rounds = 4;
        var levels = new List<int>();
        var same = new List<int>();
        for (var i = 0; i < Rounds; i++)
        {
            levels.AddRange([0, 5]);
            same.AddRange(i == 0 ? [0, 5] : [5, 5]);
        }
        var once = ChangingQuality(same, Rounds * 2, "course-quality-once.png");
        var often = ChangingQuality(levels, Rounds * 2, "course-quality-often.png", out var shot);
        Assert.True(once.ExitCode == 0, once.ToString());
        Assert.True(often.ExitCode == 0, often.ToString());

        Assert.Equal(5, often.Reported("quality"));
        Assert.True(often.Reported("shadow_casters") > 0, often.Output);
        var grown = often.Reported("resident_mb") - once.Reported("resident_mb");
        Assert.True(grown < 12, $"resident memory grew by {grown} MB over {Rounds - 1} more rounds of quality changes");
        Assert.True(Png.Read(shot).Share(0, 0, 1280, 300, Sky) > 0.2, "the view is not drawn after the quality changes");
    }

    DesktopProcess.Result ChangingQuality(IReadOnlyList<int> levels, int slots, string name) => ChangingQuality(levels, slots, name, out _);

    /// <summary>
    /// Level 1 at the quality the game chooses, changed from the driving panel on through the pause
    /// panel's settings to each of <paramref name="levels"/> in turn, one a slot of 40 frames, over as many frames as
    /// <paramref name="slots"/> slots take; the last frame is shot.
    /// </summary>
    DesktopProcess.Result ChangingQuality(IReadOnlyList<int> levels, int slots, string name, out string shot)
    {
        const int Slot = 40;
        var settings = Layout.Of("SETTINGS", "PausePanel");
        var quality = Layout.Of("Quality", "SettingsPanel");
        var close = Layout.Of("Close", "SettingsPanel");
        var arguments = new List<string> { "--frames", $"{Driving + slots * Slot + 30}" };
        for (var i = 0; i < levels.Count; i++)
        {
            // Pause, the settings, the list, a level, close, resume; then frames drawn at that level.
            var at = Driving + i * Slot;
            arguments.AddRange(["--hold", $"Escape@{at}-{at + 1}", "--click", Click(settings, at + 5), "--click", Click(quality, at + 10),
                "--click", Click(DropdownWidget.OptionRect(quality, levels[i]), at + 15), "--click", Click(close, at + 20),
                "--hold", $"Escape@{at + 25}-{at + 26}"]);
        }
        shot = session.Shot(name);
        return Run(shot, [.. arguments]);
    }

    static bool White((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 30;

    static Png Read(string shot) => Png.Read(shot);

    static string Click(ScreenRect rect, int frame) => FormattableString.Invariant($"{rect.Centre.X:0},{rect.Centre.Y:0}@{frame}");

    /// <summary>Where the level scene's widgets lie on a 1280 × 720 window, laid out headless from the built content.</summary>
    static class Layout
    {
        /// <summary>The rectangle of the widget <paramref name="name"/> under the panel <paramref name="panel"/>, shown or not.</summary>
        public static ScreenRect Of(string name, string panel)
        {
            ClassWideState.ResetAll();
            try
            {
                using var test = HeadlessHost.Builder().Build();
                ContentLibrary.Load(test.Host, ContentLibrary.FindFolder(AppContext.BaseDirectory)!);
                GameManager.Level_Number = 1;
                Assert.True(test.Host.LoadScene("mode1"));
                test.Frames(2);
                var ui = test.Host.GetSystem<InterfaceSystem>()!;
                var screen = new Vector2(1280f, 720f);
                Assert.True(WidgetRects.TryFind<WidgetRect>(ui, panel, screen, out var holder, out _), $"no panel '{panel}'");
                foreach (var rect in holder.Object.GetComponentsInChildren<WidgetRect>(includeInactive: true))
                    if (rect.Object.Name == name)
                        return WidgetRects.Of(rect.Transform, screen);
                throw new InvalidOperationException($"no widget '{name}' under '{panel}'");
            }
            finally
            {
                ClassWideState.ResetAll();
            }
        }
    }
}
