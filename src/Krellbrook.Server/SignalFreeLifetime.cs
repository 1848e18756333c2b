using Microsoft.Extensions.Hosting;

namespace Krellbrook.Server;

/// <summary>A host lifetime that listens to no signal: the process that holds the server decides when it stops.</summary>
internal sealed class SignalFreeLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
