/*
 * Holds the lists of allowed and refused addresses and checks UrlPolicy.IsAllowed against them.
 * UrlOpenerTests runs the openers over the same two lists, so a row added here also changes what
 * they must do.
 */
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class UrlPolicyTests
{
    public static TheoryData<string> Allowed => new()
    {
        "http://example.com",
        "https://example.com/path?q=1&r=2#part",
        "HTTPS://EXAMPLE.COM",
        "https://bücher.example/ü",
        "http://[::1]:8080/",
        "https://example.com/a%20b",
        "https://user@example.com/",
    };

    /// <summary>
    /// The rows cover null and empty text, other schemes, relative forms, broken hosts, and white
    /// space, control or invisible characters anywhere in the text. For example, port 99999 is
    /// above the limit of 65535, and "http:example.com" lacks the two slashes.
    /// </summary>
    public static TheoryData<string?> Refused => new()
    {
        null,
        "",
        "javascript:alert(1)",
        "file:///etc/passwd",
        "ftp://x",
        "mailto:someone@example.com",
        "data:text/html,<b>hi</b>",
        "example.com",
        "/relative/path",
        "//example.com",
        "http:example.com",
        "http:\\\\example.com",
        "http://",
        "https:///path",
        "http://example.com:99999",
        "http://a b",
        " https://example.com",
        "https://example.com\n",
        "https://example.com/\tx",
        "https://example.com/\0",
        "https://example.com/\u007f",
        "https://example.com/\u00a0",
        "https://exa\u200bmple.com",
        "https://moc.\u202eelpmaxe",
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Accepts_absolute_http_and_https(string url) => Assert.True(UrlPolicy.IsAllowed(url));

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_other_schemes_relative_and_hidden_characters(string? url) => Assert.False(UrlPolicy.IsAllowed(url));
}
