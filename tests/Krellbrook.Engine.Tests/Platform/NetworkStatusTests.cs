/*
 * Checks how SystemNetworkStatus combines the offline environment variable with the system's own
 * answer. Each test sets the variable through EnvironmentVariableScope, builds the status object,
 * then reads IsInternetReachable and the lines in the memory log. The variable belongs to the
 * whole process, so the class sits in the collection that runs alone.
 */
using System.Net.NetworkInformation;
using Krellbrook.Engine.Platform;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

[Collection(EnvironmentCollection.Name)]
public sealed class NetworkStatusTests
{
    readonly MemoryLog _log = new();

    [Theory]
    [InlineData("1")]
    [InlineData(" 1 ")]
    [InlineData("true")]
    [InlineData("TRUE")]
    public void Offline_override_reports_unreachable(string value)
    {
        // Declared before the status object, so it is disposed after it and the variable keeps its
        // test value for the object's whole life.
        using var _ = new EnvironmentVariableScope(SystemNetworkStatus.OfflineVariable, value);
        using var network = new SystemNetworkStatus(_log);

        Assert.False(network.IsInternetReachable);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("false")]
    public void Without_override_follows_the_system(string? value)
    {
        using var _ = new EnvironmentVariableScope(SystemNetworkStatus.OfflineVariable, value);
        using var network = new SystemNetworkStatus(_log);

        // The expected value is asked of the system at run time, so the test holds on a machine
        // with or without a network.
        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), network.IsInternetReachable);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("2")]
    public void Unknown_override_is_reported_and_ignored(string value)
    {
        using var _ = new EnvironmentVariableScope(SystemNetworkStatus.OfflineVariable, value);
        using var network = new SystemNetworkStatus(_log);

        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), network.IsInternetReachable);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.IsError);
        Assert.Contains(SystemNetworkStatus.OfflineVariable, line.Text);
    }

    [Fact]
    public void Still_answers_after_dispose()
    {
        using var _ = new EnvironmentVariableScope(SystemNetworkStatus.OfflineVariable, null);
        var network = new SystemNetworkStatus(_log);

        // Disposing twice must be harmless, and the property must still give the system's answer
        // afterwards.
        network.Dispose();
        network.Dispose();

        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), network.IsInternetReachable);
    }
}
