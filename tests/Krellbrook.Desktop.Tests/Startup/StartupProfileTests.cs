/*
 * Checks where startup profiles are kept, which old ones are deleted, and that a folder that
 * cannot be made yields no profile. The folder rules run on a made-up environment, while the other
 * tests use real files in a temporary folder that Dispose deletes with its contents.
 */
using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Startup;

public sealed class StartupProfileTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("krellbrook-profile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Blank counts as unset, and a relative path is passed over: "relative/xdg" with home
    /// "/home/p" gives "/home/p/.cache/krellbrook".
    /// </summary>
    [Theory]
    [InlineData("/tmp/own", "/xdg", "/home/p", "/tmp/own")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/krellbrook")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.cache/krellbrook")]
    [InlineData("  ", null, "/home/p", "/home/p/.cache/krellbrook")]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "relative", null)]
    public void The_cache_folder_follows_its_own_variable_then_the_XDG_rules(string? own, string? xdg, string? home, string? expected)
    {
        var environment = new Dictionary<string, string?> { [StartupProfile.CacheDirVariable] = own, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, StartupProfile.Folder(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Profiles_of_other_builds_go_but_for_the_latest_few_and_this_build_s_own_and_other_files_stay()
    {
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        string Write(string name, int day)
        {
            var path = Path.Combine(_folder, name);
            File.WriteAllText(path, "profile");
            // Set after the write, which would otherwise leave the current time; age is what
            // decides between the profiles.
            File.SetLastWriteTimeUtc(path, start.AddDays(day));
            return name;
        }
        // ToList makes the lazy query write its files now, before RemoveOld runs.
        var others = Enumerable.Range(0, 6).Select(day => Write($"startup-{day:x8}.jitprofile", day)).ToList();
        // Older than the six others, so it can survive only by being this build's own.
        Write(StartupProfile.FileName, -10);
        Write("notes.txt", -20);

        StartupProfile.RemoveOld(_folder);

        var left = Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToList();
        // The newest other builds' files, kept beside this build's own so that two builds run in turn keep theirs.
        Assert.Equal([.. others.TakeLast(StartupProfile.Kept - 1).Append(StartupProfile.FileName).Append("notes.txt").Order()], left);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_game_without_a_profile()
    {
        // A plain file stands where the parent folder should be, so creating the folder fails
        // whatever the user's rights.
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");

        Assert.Null(StartupProfile.Start(Path.Combine(file, "cache")));
        Assert.Null(StartupProfile.Start(null));
    }
}
