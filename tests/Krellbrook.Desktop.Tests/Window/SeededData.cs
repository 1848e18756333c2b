using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Krellbrook.Desktop.Startup;
using Krellbrook.Game.Services;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// A data folder of a test's own with the settings a previous run of the game would have left, and the
/// saved settings a run leaves behind.
/// </summary>
public static class SeededData
{
    /// <summary>
    /// The settings of a player who already claimed today's calendar bonus and whose world clock does not
    /// answer (the content address is a loopback port nobody listens on): the menu opens with none of the
    /// reward panels over it, on every frame alike.
    /// </summary>
    public static (string Key, object Value)[] RewardsShut() =>
    [
        (SettingKeys.LastLogIn, DateTime.Now.Day),
        (ContentAddress.SettingKey, DeadAddress()),
    ];

    /// <summary>Writes <paramref name="settings"/> (int, float or string values) as the settings file of <paramref name="folder"/>, which is made empty first.</summary>
    public static string Write(string folder, IEnumerable<(string Key, object Value)> settings)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var values = new JsonObject();
        foreach (var (key, value) in settings)
        {
            values[key] = value switch
            {
                int whole => new JsonObject { ["int"] = whole },
                float real => new JsonObject { ["float"] = real },
                string text => new JsonObject { ["string"] = text },
                _ => throw new ArgumentException($"a setting is an int, a float or a string, not {value.GetType().Name}", nameof(settings)),
            };
        }
        File.WriteAllText(Path.Combine(folder, "settings.json"), new JsonObject { ["format"] = 1, ["values"] = values }.ToJsonString());
        return folder;
    }

    /// <summary>The values of the settings file in <paramref name="folder"/>.</summary>
    public static JsonObject Saved(string folder) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")))!["values"]!.AsObject();

    public static int? SavedInt(JsonObject values, string key) => values[key]?["int"]?.GetValue<int>();

    // A port just given back by the system: connections to it are refused at once.
    static string DeadAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/");
    }
}
