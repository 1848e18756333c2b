/*
 * Builds the whole set of desktop services once and checks the type or starting state of each,
 * with environment variables fixing the memory size and the network state.
 */
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Tests.Platform;

/// <summary>
/// Environment variables belong to the whole process, so tests that set them share a collection,
/// which xUnit runs one after another.
/// </summary>
[Collection(EnvironmentCollection.Name)]
public sealed class DesktopPlatformServicesTests
{
    [Fact]
    public void Desktop_services_build_on_this_machine()
    {
        // Both variables are set before the services are created.
        using var memory = new EnvironmentVariableScope(SystemDeviceInfo.MemoryVariable, "3072");
        using var offline = new EnvironmentVariableScope(SystemNetworkStatus.OfflineVariable, "1");

        var services = PlatformServices.CreateDesktop();
        using var network = Assert.IsType<SystemNetworkStatus>(services.Network);

        Assert.Equal(3072, services.Device.SystemMemoryMb);
        Assert.False(network.IsInternetReachable);
        Assert.Equal(DateTimeKind.Local, services.Clock.LocalNow.Kind);
        Assert.IsType<SystemUrlOpener>(services.Urls);
        Assert.False(services.Application.QuitRequested);
        Assert.Equal(QualitySettings.DefaultLevel, services.Quality.Level);
    }
}
