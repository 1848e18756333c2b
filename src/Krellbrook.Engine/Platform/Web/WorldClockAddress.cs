namespace Krellbrook.Engine.Platform.Web;

/// <summary>Where the world clock is asked unless the host or the scene names another address.</summary>
public static class WorldClockAddress
{
    /// <summary>The content server's world clock on this machine.</summary>
    public const string Default = "http://127.0.0.1:8765/api/json/est/now";
}
