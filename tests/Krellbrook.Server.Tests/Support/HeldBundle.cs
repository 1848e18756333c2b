using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Krellbrook.Server.Tests.Support;

/// <summary>
/// Serves mode 3's bundle in two halves: the first at once, the second only when the test releases it,
/// so a download can be watched, left or cut while it runs.
/// </summary>
public sealed class HeldBundle
{
    static readonly TimeSpan Longest = TimeSpan.FromSeconds(30);

    readonly TaskCompletionSource _firstHalfSent = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly TaskCompletionSource<bool> _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public const string Path = "/bundles/mode3.bundle";

    int _answered;

    public byte[] Bytes { get; } = Built.Bundle("mode3");

    /// <summary>How many first requests answer 503 before one is held.</summary>
    public int FailFirst { get; init; }

    /// <summary>Puts the held answer in front of the server's files.</summary>
    public void Configure(WebApplication app) => app.Use(async (context, next) =>
    {
        if (context.Request.Path != Path)
        {
            await next(context);
            return;
        }
        if (Interlocked.Increment(ref _answered) <= FailFirst)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        var aborted = context.RequestAborted;
        try
        {
            context.Response.ContentLength = Bytes.Length;
            context.Response.ContentType = "application/octet-stream";
            await context.Response.Body.WriteAsync(Bytes.AsMemory(0, Bytes.Length / 2), aborted);
            await context.Response.Body.FlushAsync(aborted);
            _firstHalfSent.TrySetResult();
            await _release.Task.WaitAsync(Longest, aborted);
            await context.Response.Body.WriteAsync(Bytes.AsMemory(Bytes.Length / 2), aborted);
            _ended.TrySetResult(true);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or TimeoutException)
        {
            _ended.TrySetResult(false);
        }
    });

    /// <summary>Waits until the first half has gone out.</summary>
    public Task FirstHalfSent() => _firstHalfSent.Task.WaitAsync(Longest);

    /// <summary>Sends the second half.</summary>
    public void Release() => _release.TrySetResult();

    /// <summary>True when the whole answer went out, false when the client went away first.</summary>
    public Task<bool> Ended() => _ended.Task.WaitAsync(Longest);
}
