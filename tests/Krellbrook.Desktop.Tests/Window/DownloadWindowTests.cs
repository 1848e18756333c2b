/*
 * Runs the window program as a child process and judges it from outside, by its exit code, its
 * log, its cache folder and the pixels of its screenshots. The screen test goes through the shared
 * session, while the download tests work on a GameCopy, whose data folder Environment hands to the
 * process. Two of them host a ContentServer inside the test and stop mode 3's bundle half way, so
 * that the bar or the cache can be checked in the middle of a download. Start launches the copy;
 * Run builds on it, collects the output and passes the lines to a callback, through which the
 * game's progress can release the server. Clicks and shots are tied to frame numbers, so they hold
 * only for the fixed frame time and the screen positions written beside them.
 */
using System.Diagnostics;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;
using Krellbrook.Server;
using Microsoft.AspNetCore.Builder;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The start-up and loading screens and the mode downloads in the real window, each on a fresh data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class DownloadWindowTests(WindowSession session)
{
    /// <summary>
    /// Seconds of game time a frame, whatever the machine's speed: frame 30 is about 1 s in, frame
    /// 200 about 6.7 s.
    /// </summary>
    const string FrameTime = "0.0333";
    /// <summary>
    /// Bounds the waits on the server's side and on the killed process. It is shorter than
    /// DesktopProcess.Limit, so a held response gives up before the run itself counts as hung.
    /// </summary>
    static readonly TimeSpan Longest = TimeSpan.FromSeconds(90);

    [WindowTheory]
    [InlineData("StartUp", 0x2F, 0x4A, 0x2C)]
    [InlineData("EmptyLoadingScene", 0x24, 0x34, 0x4A)]
    public void A_screen_of_the_game_shows_its_own_colours_and_its_white_title(string scene, int r, int g, int b)
    {
        var shot = session.Shot($"{scene}.png");
        // 30 frames of 1/30 s: under the start-up scene's 2 s wait.
        var run = session.Run("--scene", scene, "--frames", "30", "--frame-time", FrameTime, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);

        // A patch in the top left corner, clear of the title. Each channel may be off by less than
        // 12: a red of 0x2F (47) passes between 35 and 59.
        var corner = png.Mean(8, 8, 60, 60);
        Assert.True(Math.Abs(corner.R - r) < 12 && Math.Abs(corner.G - g) < 12 && Math.Abs(corner.B - b) < 12, $"the background of {scene} is {corner}");
        // The box is the middle half of the width and a fifth of the height from a quarter down,
        // 320 to 960 by 180 to 324 on a 1280 × 720 picture. Too little white means no title; more
        // than half means a blank white area instead of lettering.
        var title = png.Share(png.Width / 4, png.Height / 4, png.Width / 2, png.Height / 5, static p => p.R > 215 && p.G > 215 && p.B > 215);
        Assert.InRange(title, 0.03, 0.5);
    }

    [WindowFact]
    public void A_mode_saved_as_downloaded_is_fetched_from_the_games_own_server_when_the_menu_starts()
    {
        using var game = new GameCopy();
        // Only the setting is written and the cache stays empty, so the menu has a reason to fetch
        // the bundle without any tap.
        game.Save(SettingKeys.ModeDownloaded(3), SettingKeys.Downloaded);
        // No --content-url is given and Environment removes the variable for it, which leaves the
        // game to its own server, as the log must show.
        var run = Run(game, "--scene", "Maingame", "--frames", "200", "--frame-time", FrameTime);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Content server of the game's own at http://127.0.0.1:", game.Log);
        Assert.Contains("Bundle 'bundles/mode3.bundle' loaded: mode3.", game.Log);
        var entry = Assert.Single(Directory.GetFiles(game.CacheFolder));
        // The single cache entry must match the bundle byte for byte, so a cut or altered copy
        // fails.
        Assert.Equal(File.ReadAllBytes(Path.Combine(game.Bin, "content", ContentServerContract.BundlesFolder, ContentServerContract.BundleFile("mode3"))), File.ReadAllBytes(entry));
    }

    [WindowFact]
    public async Task A_fresh_game_goes_from_its_title_to_the_menu_downloads_mode_3_at_a_tap_and_enters_its_level_1()
    {
        using var game = new GameCopy();
        var shots = new Dictionary<string, string>();
        string Shot(string name) => shots[name] = session.Shot($"fresh-{name}.png");
        var (title, page, downloading, downloaded, loading, level) = (Shot("title"), Shot("page"), Shot("downloading"), Shot("downloaded"), Shot("loading"), Shot("level"));
        var bundle = File.ReadAllBytes(Path.Combine(game.Bin, "content", ContentServerContract.BundlesFolder, ContentServerContract.BundleFile("mode3")));
        // Counts requests for the bundle. Requests can run on several threads, hence the
        // interlocked increment.
        var held = 0;
        // Set when the game prints the path of the "downloading" shot, which is when that picture
        // exists. Continuations run asynchronously so that the server's second half is not sent
        // from inside the callback that reads the game's output.
        var barDrawn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The bundle's first half, then the rest once the window has drawn the bar between; the world clock
        // does not answer, so the daily and timed panels, which open when it does, stay shut.
        await using var server = await ContentServer.StartAsync(new ContentServerOptions
        {
            BundlesFolder = Path.Combine(game.Bin, "content", ContentServerContract.BundlesFolder),
            Configure = app => app.Use(async (context, next) =>
            {
                if (context.Request.Path == "/" + ContentServerContract.WorldClockPath)
                {
                    context.Response.StatusCode = 503;
                    return;
                }
                // The path is tested first, so other requests do not count. The first bundle
                // request raises the count to 1 and is held below; a second would make it 2 and be
                // served normally.
                if (context.Request.Path != "/bundles/mode3.bundle" || Interlocked.Increment(ref held) > 1)
                {
                    await next(context);
                    return;
                }
                // The full length is announced although half follows, so the client can tell how
                // much is still to come.
                context.Response.ContentLength = bundle.Length;
                await context.Response.Body.WriteAsync(bundle.AsMemory(0, bundle.Length / 2), context.RequestAborted);
                // Without the flush the first half could sit in the server's buffer during the
                // wait, and the bar would have nothing to show.
                await context.Response.Body.FlushAsync(context.RequestAborted);
                try
                {
                    // If the shot is never reported, the timeout is swallowed and the rest is sent
                    // anyway: the run then ends and the assertions on the pictures say what was
                    // wrong.
                    await barDrawn.Task.WaitAsync(Longest, context.RequestAborted);
                }
                catch (TimeoutException)
                {
                }
                await context.Response.Body.WriteAsync(bundle.AsMemory(bundle.Length / 2), context.RequestAborted);
            }),
        });

        // 30 frames a second. The title hops to the menu at 2 s, where the first run's calendar is claimed and
        // collected; PLAY, two pages right to mode 3, a tap on its download; once it is in, its PLAY MODE 3 and
        // level 1 (each interstitial closed once its close button shows, after 1 s), and the 5.1 s bar to the level,
        // whose own loading panel goes at 4.5 s.
        var run = Run(game, line => { if (line.Contains(downloading, StringComparison.Ordinal)) barDrawn.TrySetResult(); }, "--frames", "700", "--frame-time", FrameTime, "--content-url", server.Address.AbsoluteUri,
            "--shot", $"30:{title}", "--click", "640,561@80", "--click", "640,605@95", "--click", "210,340@110",
            "--click", "1195,380@125", "--click", "1195,380@140", "--shot", $"160:{page}", "--click", "640,416@165",
            "--shot", $"185:{downloading}", "--shot", $"235:{downloaded}", "--click", "640,416@240", "--click", "1232,48@275",
            "--click", "340,210@285", "--click", "1232,48@320", "--shot", $"370:{loading}", "--screenshot", level);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Bundle 'bundles/mode3.bundle' loaded: mode3.", game.Log);
        Assert.Equal(bundle, File.ReadAllBytes(Assert.Single(Directory.GetFiles(game.CacheFolder))));

        var corner = Png.Read(title).Mean(8, 8, 60, 60);
        Assert.True(Math.Abs(corner.R - 0x2F) < 12 && Math.Abs(corner.G - 0x4A) < 12 && Math.Abs(corner.B - 0x2C) < 12, $"the first frames are not the title screen: {corner}");
        var modes = Png.Read(page);
        Assert.True(modes.Share(410, 45, 460, 40, White) > 0.1, "no title over mode 3's page");
        Assert.True(modes.Share(ModeButton.X, ModeButton.Y, ModeButton.W, ModeButton.H, White) > 0.02, "no DOWNLOAD cover over mode 3's button");
        // The same box is measured again after the download: under 0.1 orange while covered, over
        // 0.6 once the cover is gone.
        Assert.True(modes.Share(ModeButton.X, ModeButton.Y, ModeButton.W, ModeButton.H, Orange) < 0.1, "mode 3's button shows before its download");
        // Half the bundle in: the left half of the bar is filled, the right half not yet.
        var bar = Png.Read(downloading);
        // The two samples span 541 to 636 and 645 to 740, leaving a few pixels free around the
        // window's middle at 640, where the fill's edge lies at half the bundle.
        var filled = bar.Share(541, 415, 95, 12, Orange);
        Assert.True(filled > 0.6, $"only {filled:P0} of the download bar's first half is filled at half the bundle");
        Assert.True(bar.Share(645, 415, 95, 12, Orange) < 0.1, "the download bar is full at half the bundle");
        Assert.True(Png.Read(downloaded).Share(ModeButton.X, ModeButton.Y, ModeButton.W, ModeButton.H, Orange) > 0.6, "mode 3's button is still covered after its download");
        var between = Png.Read(loading);
        // Both parts are needed: an empty bar fails the first and a full one the second.
        Assert.True(between.Share(330, 410, 300, 20, Orange) > 0.6 && between.Share(700, 410, 250, 20, Orange) < 0.1, "no loading bar part way after level 1 was chosen");
        // Level 1 of mode 3 after its opening orbit: its level plate, over the snow of the mode's own ground.
        var played = Png.Read(level);
        var (x, y, w, h) = LevelLayout.Box("LevelPlate/LevelNumber");
        Assert.InRange(played.Share(x, y, w, h, White), 0.05, 0.6);
        Assert.True(played.Share(300, 280, 160, 60, static p => p.R > 190 && p.G > 200 && p.B > 215) > 0.6, "the ground beside the road is not mode 3's snow");
    }

    // Mode 3's button on its page of the menu, at 1280 × 720.
    static readonly (int X, int Y, int W, int H) ModeButton = (470, 380, 340, 70);

    static bool White((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    /// <summary>
    /// Green is bounded on both sides to keep out reds below and yellows or white above: (255, 160,
    /// 40) passes, (255, 220, 40) does not.
    /// </summary>
    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 130 and < 200 && p.B < 90;

    [WindowFact]
    public async Task A_game_killed_during_a_download_leaves_no_cache_entry_and_the_next_run_downloads_it_whole()
    {
        using var game = new GameCopy();
        game.Save("mode3Downloaded", "true");
        var bundle = File.ReadAllBytes(Path.Combine(game.Bin, "content", ContentServerContract.BundlesFolder, ContentServerContract.BundleFile("mode3")));
        var firstHalfSent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Nothing completes this, so the wait on it ends only through the aborted request or the
        // time limit.
        var never = new TaskCompletionSource();
        var held = 0;
        await using var server = await ContentServer.StartAsync(new ContentServerOptions
        {
            BundlesFolder = Path.Combine(game.Bin, "content", ContentServerContract.BundlesFolder),
            Configure = app => app.Use(async (context, next) =>
            {
                // The server and its count outlive the first run: that run's request is held at 1,
                // and the second run's gets 2 and the whole bundle.
                if (context.Request.Path != "/bundles/mode3.bundle" || Interlocked.Increment(ref held) > 1)
                {
                    await next(context);
                    return;
                }
                // Killing the game breaks the connection, which can surface as a cancellation or
                // an I/O error; both, like the timeout, are the expected end of this response.
                try
                {
                    context.Response.ContentLength = bundle.Length;
                    await context.Response.Body.WriteAsync(bundle.AsMemory(0, bundle.Length / 2), context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                    // Signalled after the flush, so the kill comes when half the bundle has been
                    // sent and the rest is still owed.
                    firstHalfSent.TrySetResult();
                    // Held until the game goes away (or the limit passes).
                    await never.Task.WaitAsync(Longest, context.RequestAborted);
                }
                catch (Exception e) when (e is OperationCanceledException or TimeoutException or IOException)
                {
                }
            }),
        });

        // The menu's start finds mode 3 saved as downloaded and not cached, and downloads it.
        using (var running = Start(game, "--scene", "Maingame", "--frame-time", FrameTime, "--content-url", server.Address.AbsoluteUri))
        {
            await firstHalfSent.Task.WaitAsync(Longest);
            // A kill gives the game no chance to tidy up on exit, unlike closing its window.
            running.Kill(entireProcessTree: true);
            // The process must be gone before the folder is read, or it could still be writing
            // there.
            await running.WaitForExitAsync().WaitAsync(Longest);
        }
        // Files and subfolders both count, so a partial file left under another name fails too. A
        // cache folder that was never made counts as empty.
        Assert.Empty(Directory.Exists(game.CacheFolder) ? Directory.GetFileSystemEntries(game.CacheFolder) : []);

        // The same copy is used again: its saved setting still asks for mode 3, and its cache is
        // still empty.
        var run = Run(game, "--scene", "Maingame", "--frames", "200", "--frame-time", FrameTime, "--content-url", server.Address.AbsoluteUri);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Bundle 'bundles/mode3.bundle' loaded: mode3.", game.Log);
        var entry = Assert.Single(Directory.GetFiles(game.CacheFolder));
        Assert.Equal(bundle, File.ReadAllBytes(entry));
    }

    Dictionary<string, string?> Environment(GameCopy game)
    {
        // Starts from the session's variables and overrides two. A null value tells Start to
        // remove the variable, so an address set on the machine cannot reach the game.
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = game.Data;
        environment["KRELLBROOK_CONTENT_URL"] = null;
        return environment;
    }

    Process Start(GameCopy game, params string[] arguments) => Start(game, collect: false, arguments);

    /// <summary>
    /// With collect true the caller must read both output streams itself, as Run does; otherwise
    /// they are drained here.
    /// </summary>
    Process Start(GameCopy game, bool collect, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game.Program);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in Environment(game))
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The window program did not start.");
        if (!collect)
        {
            // The lines are dropped but must be read: once a redirected pipe is full, the game
            // would block on its next write.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        return process;
    }

    /// <summary>Runs the copy to its end, bounded by <see cref="DesktopProcess.Limit"/>.</summary>
    DesktopProcess.Result Run(GameCopy game, params string[] arguments) => Run(game, static _ => { }, arguments);

    /// <summary>Runs the copy to its end, bounded by <see cref="DesktopProcess.Limit"/>, handing <paramref name="printed"/> each line of its output as it comes.</summary>
    DesktopProcess.Result Run(GameCopy game, Action<string> printed, params string[] arguments)
    {
        using var process = Start(game, collect: true, arguments);
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream, not an empty line.
            if (line.Data is null)
                return;
            // The handler runs on another thread than the one that builds the result.
            lock (output)
                output.AppendLine(line.Data);
            // Called outside the lock, on the thread that delivers the output, so a slow callback
            // holds up the lines after it.
            printed(line.Data);
        };
        process.BeginOutputReadLine();
        // Read alongside standard output, so that neither pipe can fill up and stall the game.
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(DesktopProcess.Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game ran longer than {DesktopProcess.Limit.TotalMinutes} minutes: {string.Join(' ', arguments)}");
        }
        // The timed wait can return before the last output lines are delivered; this one also
        // waits for the end of the redirected output, so the result is complete.
        process.WaitForExit();
        lock (output)
            return new DesktopProcess.Result(process.ExitCode, output.ToString(), errors.GetAwaiter().GetResult());
    }
}
