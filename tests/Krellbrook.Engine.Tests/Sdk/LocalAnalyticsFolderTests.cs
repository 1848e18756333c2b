/*
 * Checks that desktop analytics writes its events file in the same folder as the saved settings,
 * with the data folder redirected to a temporary one.
 */
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Engine.Settings;
using Krellbrook.Engine.Tests.Platform;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Sdk;

/// <summary>
/// Environment variables belong to the whole process; xUnit does not run tests of one collection in
/// parallel.
/// </summary>
[Collection(EnvironmentCollection.Name)]
public sealed class LocalAnalyticsFolderTests
{
    [Fact]
    public void On_the_desktop_the_events_file_sits_beside_the_saved_settings()
    {
        using var temp = new TemporaryFolder();
        var folder = temp["data"];
        using var _ = new EnvironmentVariableScope(SavedSettings.DataDirVariable, folder);

        using var analytics = LocalAnalytics.ForDesktop(PlatformServices.CreateForTests());

        Assert.Equal(Path.Combine(Path.GetDirectoryName(SavedSettings.DefaultFilePath())!, LocalAnalytics.FileName), analytics.FilePath);
        Assert.StartsWith(Path.GetFullPath(folder), analytics.FilePath, StringComparison.Ordinal);
    }
}
