using System.Numerics;
using System.Text;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Content.Scenes;
using Krellbrook.Engine;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Thornvale;

namespace Krellbrook.Server.Tests.Rewards;

/// <summary>How the content server answers the world clock's route.</summary>
public enum ClockReply
{
    Good,
    EmptyBody,
    ServerError,
    BadFormat,
    NotJson,
    Reset,
    Slow,
    HugeWithLength,
    HugeChunked,
    FarFuture,
    FarPast,
    EarliestDate,
    RedirectToOtherHost,
    RedirectOnSameHost,
    RouteAbsent,
}

/// <summary>
/// The real content server on the loopback interface whose world-clock route answers as <see cref="Reply"/>
/// says, and a game over the committed content with the built reward panels on a small menu scene, whose
/// content address is that server (as the window gives it), so the module asks the route on its own.
/// </summary>
public sealed class ClockServer : IAsyncDisposable
{
    const string Scene = "RewardsMenu";
    readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _asked;

    ClockServer(BundleServer server, ClockReply reply)
    {
        Server = server;
        Reply = reply;
    }

    public BundleServer Server { get; }

    public ClockReply Reply { get; }

    /// <summary>World-clock requests the server has had.</summary>
    public int Asked => Volatile.Read(ref _asked);

    /// <summary>The game, made by <see cref="StartGame"/>.</summary>
    public HeadlessHost Game { get; private set; } = null!;

    /// <summary>While set, a good reply waits until <see cref="Release"/>.</summary>
    public bool Held { get; init; }

    public static async Task<ClockServer> StartAsync(ClockReply reply, bool held = false)
    {
        ClockServer? clock = null;
        var server = await BundleServer.StartAsync([], app => app.Use(async (context, next) =>
        {
            if (context.Request.Path == "/" + ContentServerContract.WorldClockPath && clock is not null)
                await clock.AnswerAsync(context);
            else
                await next(context);
        }));
        clock = new ClockServer(server, reply) { Held = held };
        return clock;
    }

    /// <summary>Lets a held reply go.</summary>
    public void Release() => _gate.TrySetResult();

    async Task AnswerAsync(HttpContext context)
    {
        Interlocked.Increment(ref _asked);
        var response = context.Response;
        var aborted = context.RequestAborted;
        switch (Reply)
        {
            case ClockReply.Good when Held:
                await _gate.Task.WaitAsync(aborted);
                await Json(response, Now());
                break;
            case ClockReply.Good:
                await Json(response, Now());
                break;
            case ClockReply.EmptyBody:
                response.StatusCode = 200;
                break;
            case ClockReply.ServerError:
                response.StatusCode = 500;
                break;
            case ClockReply.BadFormat:
                await Json(response, "10/03/2026 09:25");
                break;
            case ClockReply.NotJson:
                await response.WriteAsync("<html>the clock is resting</html>", aborted);
                break;
            case ClockReply.Reset:
                context.Abort();
                break;
            case ClockReply.Slow:
                // Never answers; the client's own time limit ends the try.
                await _gate.Task.WaitAsync(aborted);
                break;
            case ClockReply.HugeWithLength:
                response.ContentLength = 100L * 1024 * 1024;
                await Flood(response, aborted);
                break;
            case ClockReply.HugeChunked:
                await Flood(response, aborted);
                break;
            case ClockReply.FarFuture:
                await Json(response, "9999-12-31T23:59+00:00");
                break;
            case ClockReply.FarPast:
                await Json(response, "1999-12-31T23:59+00:00");
                break;
            case ClockReply.EarliestDate:
                await Json(response, "0001-01-01T00:00+00:00");
                break;
            case ClockReply.RedirectToOtherHost or ClockReply.RedirectOnSameHost when context.Request.Query.ContainsKey("moved"):
                await Json(response, Now());
                break;
            case ClockReply.RedirectToOtherHost:
                // The same server under another host name, with a good answer there.
                response.Redirect($"http://localhost:{context.Request.Host.Port}/{ContentServerContract.WorldClockPath}?moved=1");
                break;
            case ClockReply.RedirectOnSameHost:
                response.Redirect("/" + ContentServerContract.WorldClockPath + "?moved=1");
                break;
            case ClockReply.RouteAbsent:
                response.StatusCode = 404;
                break;
        }
    }

    static string Now() => EasternClock.At(DateTimeOffset.UtcNow).currentDateTime!;

    static async Task Json(HttpResponse response, string currentDateTime)
    {
        response.ContentType = "application/json";
        await response.WriteAsync($$"""{"currentDateTime":"{{currentDateTime}}","utcOffset":"-05:00","dayOfTheWeek":"Monday"}""");
    }

    // 100 MB of a JSON string, or as much of it as the client takes before it hangs up.
    static async Task Flood(HttpResponse response, CancellationToken aborted)
    {
        var chunk = Encoding.ASCII.GetBytes(new string('9', 64 * 1024));
        try
        {
            await response.Body.WriteAsync("{\"currentDateTime\":\""u8.ToArray(), aborted);
            for (long sent = 0; sent + chunk.Length < 100L * 1024 * 1024 - 64; sent += chunk.Length)
                await response.Body.WriteAsync(chunk, aborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// Starts the game on the reward panels with <paramref name="settings"/> saved beforehand, each world-clock
    /// try limited to <paramref name="timeout"/> seconds.
    /// </summary>
    public HeadlessHost StartGame(Action<HeadlessHost>? settings = null, float timeout = 1f)
    {
        Game = HeadlessHost.Builder().WithContent().WithMemory(4096).WithContentRoot(Server.Address).Build();
        settings?.Invoke(Game);
        var file = new SceneFile();
        var ui = new Ui(Kit.Sound(file.AddObject(new Node("UiClick")), SharedAssets.Click));
        var canvas = file.AddObject(new Node("Canvas").OnLayer(Layers.Interface));
        canvas.With("WidgetCanvas");
        var main = Ui.Filling(canvas, "MainMenu").Tagged(DailyRewardsInterface.MainMenuPanelTag);
        RewardPanels.Add(file, canvas, ui, main, main, new Vector3(0f, 1.5f, 4f));
        foreach (var module in new[] { nameof(DailyRewards), nameof(TimedRewards) })
            file.Objects.Single(o => o.Name == module).Get(module).Set("worldClockTimeout", timeout);
        Game.Host.Catalog.Add(Scene, SceneReader.Read(file.ToJson(), Scene));
        // The calendar was claimed today, so it stays shut and the main menu shows.
        Game.Settings.SetInt(SettingKeys.LastLogIn, Game.Doubles.Clock.LocalNow.Day);
        Game.Enter(Scene);
        return Game;
    }

    /// <summary>The object named <paramref name="name"/> in the game's scenes, shown or not.</summary>
    public SceneObject Named(string name) => Game.FindNamed(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>
    /// Runs frames that take no time until <paramref name="done"/> holds, for at most 30 s of real time: the
    /// world clock answers on other threads.
    /// </summary>
    public void Until(Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 30_000;
        while (!done() && Environment.TickCount64 < deadline)
        {
            Game.Host.RunFrame(0f);
            Thread.Yield();
        }
        Assert.True(done(), "the condition did not hold within 30 s");
    }

    public async ValueTask DisposeAsync()
    {
        Release();
        Game?.Dispose();
        await Server.DisposeAsync();
    }

}
