/*
 * Checks that WebTextRequest.Get turns an unusable address into a request that has already failed,
 * with an error message, empty text and full progress, so a caller polling IsDone or Progress
 * stops at once instead of waiting.
 */
using Krellbrook.Engine.Platform.Web;

namespace Krellbrook.Engine.Tests.Platform.Web;

public sealed class WebTextRequestTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/api/json/est/now")]
    [InlineData("file:///etc/hosts")]
    [InlineData("ftp://127.0.0.1/api/json/est/now")]
    public void Anything_but_an_http_address_fails_at_once_without_being_sent(string? url)
    {
        using var request = WebTextRequest.Get(url);

        Assert.True(request.IsDone);
        Assert.True(request.IsError);
        Assert.Contains("not an http or https address", request.Error, StringComparison.Ordinal);
        Assert.Equal("", request.Text);
        Assert.Equal(1f, request.Progress);
    }
}
