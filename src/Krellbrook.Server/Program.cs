/*
 * Turns the command line into a bundle folder and listening addresses, then runs a ContentServer
 * until a signal stops it. It exits with 0 after help or a normal stop, 1 when no folder is found
 * and 2 on a bad option.
 */
using Krellbrook.Server;

// Serves the built bundles and the world clock: dotnet run --project src/Krellbrook.Server -- --urls http://127.0.0.1:PORT
var urls = new List<string>();
string? folder = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A trailing --urls without a value fails this guard and ends in default; repeats add up,
        // so "--urls a;b --urls c" gives three addresses.
        case "--urls" when i + 1 < args.Length:
            urls.AddRange(args[++i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            break;
        case "--bundles" when i + 1 < args.Length:
            folder = args[++i];
            break;
        case "--help" or "-h":
            Console.Out.WriteLine("usage: Krellbrook.Server [--urls http://127.0.0.1:PORT] [--bundles FOLDER]   (default: the built content/bundles folder)");
            return 0;
        default:
            Console.Error.WriteLine($"Krellbrook.Server: unknown or incomplete option '{args[i]}' (see --help).");
            return 2;
    }
}
// A folder given by --bundles skips this search, and StartAsync creates it if missing.
folder ??= BundleFolder.Find();
if (folder is null)
{
    Console.Error.WriteLine($"Krellbrook.Server: no '{BundleFolder.RelativePath}' folder beside the program or above the working folder; build the content or pass --bundles.");
    return 1;
}
var options = new ContentServerOptions { BundlesFolder = folder, LogRequests = true, StopOnSignals = true };
// --urls wins over ASPNETCORE_URLS, then port 5080 applies; "--urls ;" adds nothing and falls
// through.
if (urls.Count > 0)
    options = options with { Urls = urls };
else if (Environment.GetEnvironmentVariable("ASPNETCORE_URLS") is { Length: > 0 } fromEnvironment)
    options = options with { Urls = fromEnvironment.Split(';', StringSplitOptions.RemoveEmptyEntries) };
else
    options = options with { Urls = ["http://127.0.0.1:5080"] };
await using var server = await ContentServer.StartAsync(options);
Console.Out.WriteLine($"Serving '{folder}' under {server.BundleAddress("")} and the world clock at {server.WorldClockAddress}; Ctrl+C or SIGTERM stops.");
await server.WaitForShutdownAsync();
Console.Out.WriteLine("Stopped.");
return 0;
