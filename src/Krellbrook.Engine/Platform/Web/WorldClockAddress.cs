namespace Krellbrook.Engine.Platform.Web;

/// <summary>Where the world clock is asked unless the host or the scene names another address.</summary>
public static class WorldClockAddress
{
    /// <summary>The world clock's path on the content server, resolved against <see cref="PlatformServices.ContentRoot"/>.</summary>
    public const string Path = "api/json/est/now";

    /// <summary>A content server's world clock on this machine, for hosts that give no content root.</summary>
    public const string Default = "http://127.0.0.1:8765/" + Path;
}
