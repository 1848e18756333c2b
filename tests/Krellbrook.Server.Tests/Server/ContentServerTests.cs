/*
 * Checks the content server with real HTTP requests. Tests that need a server start a BundleServer
 * over a temporary folder of their own and dispose it at the end, so request counts and files do
 * not leak between cases. Answers are compared with the bytes that Built reads from the committed
 * bundles. Two tests need no server: one gives WebTextRequest a relative address with no root to
 * resolve it, the other feeds fixed times to EasternClock.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Krellbrook.Engine.Platform.Web;
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;

namespace Krellbrook.Server.Tests.Server;

/// <summary>The content server over HTTP on the loopback interface: the bundles as static files and the world clock.</summary>
public sealed class ContentServerTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class per test case. The timeout turns a
    /// server that hangs into a failure.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public async Task A_bundle_is_served_whole_with_its_length_type_and_tag_and_the_tag_answers_not_modified()
    {
        await using var server = await BundleServer.StartAsync(["mode4"]);
        var expected = Built.Bundle("mode4");
        using var response = await Http.GetAsync(server.Server.BundleAddress("mode4.bundle"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        var tag = response.Headers.ETag;
        Assert.NotNull(tag);

        using var again = new HttpRequestMessage(HttpMethod.Get, server.Server.BundleAddress("mode4.bundle"));
        again.Headers.IfNoneMatch.Add(tag);
        using var notModified = await Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        // The conditional request counts too, although its answer carries no body: one full GET
        // and one 304 make 2.
        Assert.Equal(2, server.Requests);
    }

    /// <summary>
    /// Both ends of an HTTP range are inclusive, so 0 to 99 asks for 100 bytes. A null end asks for
    /// the rest of the file, so the last case needs a bundle longer than 60000 bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, 99L)]
    [InlineData(1000L, 1999L)]
    [InlineData(60000L, null)]
    public async Task A_range_request_gets_just_that_part(long from, long? to)
    {
        await using var server = await BundleServer.StartAsync(["mode4"]);
        var expected = Built.Bundle("mode4");
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Server.BundleAddress("mode4.bundle"));
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The end of a C# range is exclusive, hence the added one: 1000 to 1999 compares
        // expected[1000..2000].
        var end = to ?? expected.Length - 1;
        Assert.Equal(expected[(int)from..(int)(end + 1)], await response.Content.ReadAsByteArrayAsync());
        // Content-Range states the length of the whole file, not of the part sent.
        Assert.Equal(expected.Length, response.Content.Headers.ContentRange?.Length);
    }

    /// <summary>
    /// The last case names a file that does exist in the served folder, so it is refused for its
    /// address and not for a missing file.
    /// </summary>
    [Theory]
    [InlineData("bundles/mode9.bundle")]
    [InlineData("bundles/")]
    [InlineData("bundles/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("bundles/%2e%2e/%2e%2e/content/mode1.scene.json")]
    [InlineData("mode4.bundle")]
    public async Task Anything_but_a_bundle_file_answers_not_found(string path)
    {
        await using var server = await BundleServer.StartAsync(["mode4"]);
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(server.Folder)!, "outside.txt"), "not served");
        using var response = await Http.GetAsync(new Uri(server.Address, path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_world_clock_answers_the_current_eastern_time_to_the_minute_with_its_offset()
    {
        await using var server = await BundleServer.StartAsync([]);
        var before = DateTimeOffset.UtcNow;
        using var response = await Http.GetAsync(server.Server.WorldClockAddress);
        var after = DateTimeOffset.UtcNow;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = json.RootElement;
        var text = root.GetProperty("currentDateTime").GetString()!;
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}[+-]\d{2}:\d{2}$", text);
        var time = DateTimeOffset.ParseExact(text, "yyyy-MM-dd'T'HH:mmzzz", CultureInfo.InvariantCulture);
        // The answer drops the seconds, so it can lie up to a minute before the request: asked at
        // 12:05:59, it says 12:05.
        Assert.InRange(time, before.AddMinutes(-1), after);
        // Either offset passes, since the test may run in winter or in summer.
        Assert.Contains(time.Offset, new[] { TimeSpan.FromHours(-5), TimeSpan.FromHours(-4) });
        foreach (var member in new[] { "utcOffset", "isDayLightSavingsTime", "dayOfTheWeek", "timeZoneName", "currentFileTime", "ordinalDate", "serviceResponse" })
            Assert.True(root.TryGetProperty(member, out _), $"no '{member}'");
        // DayOfWeek follows the offset in the answer, not UTC: 02:00 UTC on a Tuesday is still
        // Monday here.
        Assert.Equal(time.DayOfWeek.ToString(), root.GetProperty("dayOfTheWeek").GetString());
    }

    [Fact]
    public async Task The_games_world_clock_request_reaches_the_server_through_the_content_root()
    {
        await using var server = await BundleServer.StartAsync([]);
        var resolved = 0;
        using var request = WebTextRequest.Get(ContentServerContract.WorldClockPath, root: _ =>
        {
            Interlocked.Increment(ref resolved);
            return Task.FromResult(server.Address);
        });
        // Error and Text are read only once the request is done, so the test polls for that first.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)), "no answer in 30 s");

        Assert.Null(request.Error);
        Assert.Equal(1, resolved);
        using var json = JsonDocument.Parse(request.Text);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}[+-]\d{2}:\d{2}$", json.RootElement.GetProperty("currentDateTime").GetString());
    }

    [Fact]
    public void A_relative_address_without_a_content_root_fails_at_once()
    {
        using var request = WebTextRequest.Get(ContentServerContract.WorldClockPath);

        // Checked without waiting: the error must already be set when Get returns.
        Assert.True(request.IsDone);
        Assert.Contains("not an http or https address", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second case shows seconds cut off, not rounded: 16:05:59 less four hours gives 12:05.
    /// The last two are one minute apart across the spring change, where 01:59 is followed by
    /// 03:00.
    /// </summary>
    [Theory]
    [InlineData("2026-01-15T17:30:00Z", "2026-01-15T12:30-05:00", false)]
    [InlineData("2026-07-04T16:05:59Z", "2026-07-04T12:05-04:00", true)]
    [InlineData("2026-03-08T06:59:00Z", "2026-03-08T01:59-05:00", false)]
    [InlineData("2026-03-08T07:00:00Z", "2026-03-08T03:00-04:00", true)]
    public void The_world_clock_follows_eastern_summer_time(string utc, string expected, bool summer)
    {
        var clock = EasternClock.At(DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture));
        Assert.Equal(expected, clock.currentDateTime);
        Assert.Equal(summer, clock.isDayLightSavingsTime);
        // The last six characters are the offset, such as "-05:00", so one expected string checks
        // both members.
        Assert.Equal(expected[^6..], clock.utcOffset);
    }
}
