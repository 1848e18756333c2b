using System.Diagnostics;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Server;
using Microsoft.AspNetCore.Builder;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The start-up and loading screens and the mode downloads in the real window, each on a fresh data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class DownloadWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";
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

        var corner = png.Mean(8, 8, 60, 60);
        Assert.True(Math.Abs(corner.R - r) < 12 && Math.Abs(corner.G - g) < 12 && Math.Abs(corner.B - b) < 12, $"the background of {scene} is {corner}");
        var title = png.Share(png.Width / 4, png.Height / 4, png.Width / 2, png.Height / 5, static p => p.R > 215 && p.G > 215 && p.B > 215);
        Assert.InRange(title, 0.03, 0.5);
    }

    [WindowFact]
    public void A_tap_downloads_a_mode_from_the_games_own_server_and_uncovers_its_button()
    {
        using var game = new GameCopy();
        var shot = session.Shot("downloaded-mode3.png");
        // Mode 3's button: 190 × 160 at (440, 200) of the 1280 × 720 canvas.
        var run = Run(game, "--scene", "Maingame", "--frames", "300", "--frame-time", FrameTime, "--click", "535,280@10", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Content server of the game's own at http://127.0.0.1:", run.Output);
        Assert.Contains("Bundle 'bundles/mode3.bundle' loaded: mode3.", run.Output);
        Assert.Single(Directory.GetFiles(game.CacheFolder));

        var png = Png.Read(shot);
        var uncovered = png.Mean(440 + 20, 200 + 20, 150, 120);
        var covered = png.Mean(650 + 20, 200 + 20, 150, 120);
        Assert.True(uncovered.R + uncovered.G + uncovered.B > covered.R + covered.G + covered.B + 60, $"mode 3's button {uncovered} is not brighter than mode 4's covered one {covered}");
    }

    [WindowFact]
    public async Task A_game_killed_during_a_download_leaves_no_cache_entry_and_the_next_run_downloads_it_whole()
    {
        using var game = new GameCopy();
        game.Save("mode3Downloaded", "true");
        var bundle = File.ReadAllBytes(Path.Combine(game.Bin, "content", "bundles", "mode3.bundle"));
        var firstHalfSent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var never = new TaskCompletionSource();
        var held = 0;
        await using var server = await ContentServer.StartAsync(new ContentServerOptions
        {
            BundlesFolder = Path.Combine(game.Bin, "content", "bundles"),
            Configure = app => app.Use(async (context, next) =>
            {
                if (context.Request.Path != "/bundles/mode3.bundle" || Interlocked.Increment(ref held) > 1)
                {
                    await next(context);
                    return;
                }
                try
                {
                    context.Response.ContentLength = bundle.Length;
                    await context.Response.Body.WriteAsync(bundle.AsMemory(0, bundle.Length / 2), context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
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
            running.Kill(entireProcessTree: true);
            await running.WaitForExitAsync().WaitAsync(Longest);
        }
        Assert.Empty(Directory.Exists(game.CacheFolder) ? Directory.GetFileSystemEntries(game.CacheFolder) : []);

        var run = Run(game, "--scene", "Maingame", "--frames", "200", "--frame-time", FrameTime, "--content-url", server.Address.AbsoluteUri);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Bundle 'bundles/mode3.bundle' loaded: mode3.", run.Output);
        var entry = Assert.Single(Directory.GetFiles(game.CacheFolder));
        Assert.Equal(bundle, File.ReadAllBytes(entry));
    }

    Dictionary<string, string?> Environment(GameCopy game)
    {
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = game.Data;
        environment["KRELLBROOK_CONTENT_URL"] = null;
        return environment;
    }

    Process Start(GameCopy game, params string[] arguments) => Start(game, collect: false, arguments);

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
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        return process;
    }

    /// <summary>Runs the copy to its end, bounded by <see cref="DesktopProcess.Limit"/>.</summary>
    DesktopProcess.Result Run(GameCopy game, params string[] arguments)
    {
        using var process = Start(game, collect: true, arguments);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(DesktopProcess.Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game ran longer than {DesktopProcess.Limit.TotalMinutes} minutes: {string.Join(' ', arguments)}");
        }
        process.WaitForExit();
        return new DesktopProcess.Result(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
