namespace Krellbrook.Engine.Platform.Web;

/// <summary>A server's answer to a text request.</summary>
/// <param name="Status">The HTTP status code.</param>
/// <param name="Text">The body, as UTF-8 text; empty for an error status.</param>
/// <param name="Date">The reply's HTTP <c>Date</c> header, when it has one.</param>
/// <param name="Error">Null for a success status, else the status line.</param>
public sealed record WebTextReply(int Status, string Text, DateTimeOffset? Date, string? Error);
