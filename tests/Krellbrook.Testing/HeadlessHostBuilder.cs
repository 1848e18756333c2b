using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Testing;

/// <summary>
/// What a <see cref="HeadlessHost"/> is made with. Every host runs on the test doubles with its settings in
/// a temporary folder of its own unless given a data folder; the rest is asked for here.
/// </summary>
public sealed class HeadlessHostBuilder
{
    internal bool EngineComponents { get; private set; }
    internal ISoundOutput? Sound { get; private set; }
    internal bool Game { get; private set; }
    internal bool Sdks { get; private set; }
    internal Func<GameHost, IAdMediation>? Ads { get; private set; }
    internal bool Content { get; private set; }
    internal string? ContentFrom { get; private set; }
    internal bool GameComponentsOnly { get; private set; }
    internal bool Online { get; private set; } = true;
    internal int? MemoryMb { get; private set; }
    internal IRandom? Random { get; private set; }
    internal string? WorldClockUrl { get; private set; }
    internal Uri? ContentRoot { get; private set; }
    internal string? DataFolder { get; private set; }
    internal Func<Uri>? DownloadAddress { get; private set; }

    /// <summary>The widget, input, sound and drawing systems, sound going to <paramref name="sound"/> (a silent output when null).</summary>
    public HeadlessHostBuilder WithEngineComponents(ISoundOutput? sound = null)
    {
        EngineComponents = true;
        Sound = sound;
        return this;
    }

    /// <summary>The game's components registered and its class-wide state reset when the host is made and when it goes.</summary>
    public HeadlessHostBuilder WithGame()
    {
        Game = true;
        return this;
    }

    /// <summary>
    /// The game's SDKs as systems: <paramref name="ads"/> (a <see cref="ScriptedAdMediation"/> when null), the
    /// scripted analytics and a plug-in registry. Implies <see cref="WithGame"/>.
    /// </summary>
    public HeadlessHostBuilder WithSdks(Func<GameHost, IAdMediation>? ads = null)
    {
        Game = true;
        Sdks = true;
        Ads = ads;
        return this;
    }

    /// <summary>
    /// The committed content, loaded through the game's own loader; with <paramref name="load"/> false only
    /// the loader's components and systems. Implies <see cref="WithGame"/>.
    /// </summary>
    public HeadlessHostBuilder WithContent(bool load = true)
    {
        Game = true;
        Content = load;
        GameComponentsOnly = !load;
        return this;
    }

    /// <summary>The built content of <paramref name="folder"/> instead of the repository's. Implies <see cref="WithGame"/>.</summary>
    public HeadlessHostBuilder WithContent(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ContentFrom = folder;
        return WithContent();
    }

    /// <summary>
    /// The game's content without the files its bundles hold, as the shipped game has it, and downloads of
    /// those bundles from <paramref name="address"/> (asked for at each download) cached in the data folder.
    /// Implies <see cref="WithGame"/>.
    /// </summary>
    public HeadlessHostBuilder WithDownloads(Func<Uri> address)
    {
        ArgumentNullException.ThrowIfNull(address);
        Game = true;
        DownloadAddress = address;
        return this;
    }

    /// <summary>
    /// The settings and the download cache in <paramref name="folder"/>, which outlives the host as an install's
    /// data folder outlives a run, instead of a temporary folder that goes with the host.
    /// </summary>
    public HeadlessHostBuilder WithDataFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        DataFolder = folder;
        return this;
    }

    /// <summary>Whether the network starts reachable.</summary>
    public HeadlessHostBuilder WithNetwork(bool online)
    {
        Online = online;
        return this;
    }

    /// <summary>The device's memory size.</summary>
    public HeadlessHostBuilder WithMemory(int megabytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(megabytes, 1);
        MemoryMb = megabytes;
        return this;
    }

    /// <summary>The random source instead of the doubles' seeded one; null keeps that.</summary>
    public HeadlessHostBuilder WithRandom(IRandom? random)
    {
        Random = random;
        return this;
    }

    /// <summary>The address the platform resolves relative web addresses against (the game's content server), as the window gives it.</summary>
    public HeadlessHostBuilder WithContentRoot(Uri? root)
    {
        ContentRoot = root;
        return this;
    }

    /// <summary>A world-clock address the platform names; null leaves the game to ask its content server.</summary>
    public HeadlessHostBuilder WithWorldClock(string? url)
    {
        WorldClockUrl = url;
        return this;
    }

    /// <summary>Makes the host.</summary>
    public HeadlessHost Build() => new(this);
}
