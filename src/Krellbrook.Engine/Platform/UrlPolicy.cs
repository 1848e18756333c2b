using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Krellbrook.Engine.Platform;

/// <summary>Which addresses the game may hand to the system's browser: absolute http and https only.</summary>
/// <remarks>
/// Everything else is refused rather than repaired: other schemes (file:, javascript:, mailto:) would
/// reach other handlers, and whitespace, control or invisible formatting characters are how an address
/// is made to look like something else, or to split into extra arguments or lines.
/// </remarks>
public static class UrlPolicy
{
    const int MaxLoggedLength = 200;

    /// <summary>True when <paramref name="url"/> may be opened.</summary>
    public static bool IsAllowed([NotNullWhen(true)] string? url) => FindProblem(url) is null;

    /// <summary>Why <paramref name="url"/> is refused, or null when it is allowed.</summary>
    internal static string? FindProblem(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "the address is empty";

        foreach (var rune in url.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune))
                return "it contains whitespace or control characters";
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
                return "it contains invisible formatting characters";
        }

        // The text itself must start with the scheme and "//": Uri would also take "http:\\host", and the
        // system opener sees the text, not our parse of it.
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return "only http and https addresses are opened";

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0)
            return "it is not a valid web address";

        return null;
    }

    /// <summary>
    /// The check both openers make: true when <paramref name="url"/> is allowed; otherwise false and an
    /// error line on <paramref name="log"/>.
    /// </summary>
    internal static bool Admit([NotNullWhen(true)] string? url, ILog log)
    {
        var problem = FindProblem(url);
        if (problem is null)
            return true;
        log.Error($"Refused to open {Printable(url)}: {problem}.");
        return false;
    }

    /// <summary><paramref name="url"/> quoted for a log line: control characters escaped, long text cut.</summary>
    internal static string Printable(string? url)
    {
        if (url is null)
            return "null";

        var text = new StringBuilder(Math.Min(url.Length, MaxLoggedLength) + 2);
        text.Append('"');
        for (var i = 0; i < url.Length && i < MaxLoggedLength; i++)
        {
            var c = url[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else
                text.Append(c);
        }
        if (url.Length > MaxLoggedLength)
            text.Append("...");
        text.Append('"');
        return text.ToString();
    }
}
