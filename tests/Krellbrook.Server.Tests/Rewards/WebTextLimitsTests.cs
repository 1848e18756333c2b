/*
 * Sends one text request per row to a ClockServer, with no game running, and checks that a reply
 * breaking a limit ends in an error with empty text while a good one arrives whole.
 */
using Krellbrook.Engine.Platform.Web;
using Krellbrook.Server.Tests.Support;

namespace Krellbrook.Server.Tests.Rewards;

/// <summary>The engine's text request holds to its limits against the real server's hostile replies.</summary>
[Collection(ServerCollection.Name)]
public sealed class WebTextLimitsTests
{
    /// <summary>
    /// Small limits keep the test quick: the huge replies pass 4096 bytes almost at once, and the
    /// silent one costs half a second.
    /// </summary>
    static readonly WebTextOptions Small = new() { MaxBytes = 4096, Timeout = TimeSpan.FromSeconds(0.5) };

    /// <summary>
    /// Null marks a reply that must succeed; other rows give a piece of the expected error. A
    /// redirect is followed on the same host but refused to another.
    /// </summary>
    public static TheoryData<ClockReply, string?> Replies => new()
    {
        { ClockReply.Good, null },
        { ClockReply.RedirectOnSameHost, null },
        { ClockReply.HugeWithLength, "over the limit of 4096" },
        { ClockReply.HugeChunked, "over the limit of 4096 bytes" },
        { ClockReply.Slow, "No answer within 0.5 s" },
        { ClockReply.RedirectToOtherHost, "to another host or scheme (http://localhost); not followed" },
        { ClockReply.ServerError, "HTTP/1.1 500" },
        { ClockReply.RouteAbsent, "HTTP/1.1 404" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_reply_past_a_limit_fails_with_its_reason_and_a_good_one_comes_whole(ClockReply reply, string? error)
    {
        await using var clock = await ClockServer.StartAsync(reply);
        using var request = WebTextRequest.Get(clock.Server.Server.WorldClockAddress.AbsoluteUri, options: Small);
        // The 30 s only guard against a hang, as the request's own limit should end it far sooner.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)), "no answer in 30 s");

        if (error is null)
        {
            Assert.Null(request.Error);
            Assert.StartsWith("{\"currentDateTime\":\"", request.Text, StringComparison.Ordinal);
            Assert.Equal(200, request.Reply!.Status);
        }
        else
        {
            Assert.Contains(error, request.Error, StringComparison.Ordinal);
            Assert.Equal("", request.Text);
        }
        // A status the server gave comes with the server's own date.
        if (request.Reply is { } answer)
            Assert.InRange(answer.Date!.Value, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }
}
