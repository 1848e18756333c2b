using Krellbrook.Engine;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Testing;

/// <summary>
/// The game tests' name for a <see cref="HeadlessHost"/> with the game's components and its SDKs as
/// test doubles; the class-wide state is reset when it is made and when it goes.
/// </summary>
/// <param name="online">Whether the network starts reachable.</param>
/// <param name="memoryMb">The device's memory size.</param>
/// <param name="ads">The ad-mediation SDK; a <see cref="ScriptedAdMediation"/> when null.</param>
/// <param name="random">The random source; the doubles' seeded one when null.</param>
/// <param name="worldClockUrl">The platform's world-clock address; the engine's default when null.</param>
public sealed class GameTestHost(bool online = true, int memoryMb = 4096, Func<GameHost, IAdMediation>? ads = null, IRandom? random = null, string? worldClockUrl = null)
    : HeadlessHost(Builder().WithSdks(ads).WithNetwork(online).WithMemory(memoryMb).WithRandom(random).WithWorldClock(worldClockUrl));
