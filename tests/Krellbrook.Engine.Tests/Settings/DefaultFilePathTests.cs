/*
 * Checks how SavedSettings.DefaultFilePath picks its folder: the variable named by DataDirVariable
 * wins, then XDG_DATA_HOME with a krellbrook subfolder, then .local/share/krellbrook under the
 * home folder. Blank values, and a relative XDG_DATA_HOME, count as not set. The test holds both
 * variables in scopes until its assertion is done, and Expand turns a row's placeholders into real
 * paths.
 */
using Krellbrook.Engine.Settings;
using Krellbrook.Engine.Tests.Platform;

namespace Krellbrook.Engine.Tests.Settings;

[Collection(EnvironmentCollection.Name)]
public sealed class DefaultFilePathTests
{
    // {temp} and {home} stand for real folders, so every path in the table is absolute on any machine.
    [Theory]
    [InlineData("{temp}/kb-data", "{temp}/xdg", "{temp}/kb-data/settings.json")]
    [InlineData("{temp}/kb-data", null, "{temp}/kb-data/settings.json")]
    [InlineData(null, "{temp}/xdg", "{temp}/xdg/krellbrook/settings.json")]
    [InlineData("", "{temp}/xdg", "{temp}/xdg/krellbrook/settings.json")]
    [InlineData("  ", "{temp}/xdg", "{temp}/xdg/krellbrook/settings.json")]
    [InlineData(null, null, "{home}/.local/share/krellbrook/settings.json")]
    [InlineData(null, "", "{home}/.local/share/krellbrook/settings.json")]
    [InlineData(null, "relative/data", "{home}/.local/share/krellbrook/settings.json")]
    public void Picks_the_data_folder_from_the_environment(string? dataDir, string? xdgDataHome, string expected)
    {
        using var data = new EnvironmentVariableScope(SavedSettings.DataDirVariable, Expand(dataDir));
        using var xdg = new EnvironmentVariableScope("XDG_DATA_HOME", Expand(xdgDataHome));

        Assert.Equal(Path.GetFullPath(Expand(expected)!), SavedSettings.DefaultFilePath());
    }

    static string? Expand(string? path)
    {
        // Null, blank and relative values must reach the variables unchanged, so only text that
        // starts with a placeholder is expanded.
        if (string.IsNullOrWhiteSpace(path) || !path.StartsWith('{'))
            return path;
        // The table puts a slash after {temp}, so a trailing separator here would be doubled.
        var temp = Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return path.Replace("{temp}", temp).Replace("{home}", home).Replace('/', Path.DirectorySeparatorChar);
    }
}
