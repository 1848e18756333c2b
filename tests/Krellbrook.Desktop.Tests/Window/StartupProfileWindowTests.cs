/*
 * Runs the program twice with one environment, so the second run finds the cache folder the first
 * one filled. The first must leave a profile of more than 1000 bytes, and the second must finish
 * its 70 frames with that profile present.
 */
using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The runtime's record of what the game compiles, written by one run into the cache folder and read by the next.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupProfileWindowTests(WindowSession session)
{
    [WindowFact]
    public void A_run_leaves_its_build_s_profile_in_the_cache_folder_and_the_next_run_starts_from_it()
    {
        var environment = session.Environment();
        var cache = Path.Combine(session.Folder, "cache-profile");
        environment[StartupProfile.CacheDirVariable] = cache;
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, "data-profile");
        var profile = Path.Combine(cache, StartupProfile.FileName);

        // Goes past session.Run, which would answer the second, identical argument list with the
        // first run's stored result.
        var first = DesktopProcess.Run(environment, "--frames", "70", "--frame-time", "0.0333");
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(File.Exists(profile), $"no {StartupProfile.FileName} in the cache folder after a run");
        var recorded = new FileInfo(profile).Length;
        Assert.True(recorded > 1000, $"the profile holds {recorded} bytes");

        var second = DesktopProcess.Run(environment, "--frames", "70", "--frame-time", "0.0333");
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("frames 70", second.Output);
        // A second run that wrote its profile under another matching name would leave two files
        // and fail here.
        Assert.Single(Directory.GetFiles(cache, "startup-*.jitprofile"));
    }
}
