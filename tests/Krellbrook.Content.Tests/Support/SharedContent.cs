using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Support;

/// <summary>One loaded content host shared by the read-only checks of a test class; templates built from it are never run.</summary>
public sealed class SharedContent : IDisposable
{
    public HeadlessHost Content { get; } = HeadlessHost.Builder().WithContent().Build();

    public void Dispose() => Content.Dispose();
}
