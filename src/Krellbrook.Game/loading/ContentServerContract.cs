using System.Text.Json;
using Krellbrook.Engine.Bundles;

namespace Krellbrook.Game.Loading;

/// <summary>
/// What the game asks of its content server and what the server serves: the bundles' folder and routes,
/// and the world clock's route and record. The server, the window, the content builder and the game all
/// take them from here.
/// </summary>
public static class ContentServerContract
{
    /// <summary>The bundles' folder inside the content folder, which is also their path on the server.</summary>
    public const string BundlesFolder = "bundles";

    /// <summary>The world clock's route, relative to the content address.</summary>
    public const string WorldClockPath = "api/json/est/now";

    /// <summary>A mode's bundle file name, "mode3.bundle" for "mode3".</summary>
    public static string BundleFile(string mode) => mode + BundleFormat.FileSuffix;

    /// <summary>A mode's bundle address, relative to the content address.</summary>
    public static string BundleAddress(string mode) => BundlesFolder + "/" + BundleFile(mode);

    /// <summary>A downloadable mode's bundle address, relative to the content address.</summary>
    public static string BundleAddress(Services.GameMode mode) => BundleAddress(mode.SceneName);

    /// <summary>How the world-clock record (<see cref="Thornvale.WorldClock"/>) is written and read: each field under its own name.</summary>
    public static readonly JsonSerializerOptions WorldClockJson = new() { IncludeFields = true };
}
