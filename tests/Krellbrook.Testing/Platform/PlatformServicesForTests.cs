using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>The platform services of a test: test doubles throughout.</summary>
public static class PlatformServicesForTests
{
    extension(PlatformServices)
    {
        /// <summary>Test doubles throughout; see <see cref="CreateForTests(out PlatformTestDoubles)"/>.</summary>
        public static PlatformServices CreateForTests() => CreateForTests(out _);

        /// <summary>
        /// Test doubles throughout: a <see cref="MemoryLog"/> that every double reports to, a <see cref="ManualClock"/>
        /// at <see cref="ManualClock.DefaultStart"/>, <c>SeededRandom(1)</c>, 4096 MB of memory, an online network,
        /// a <see cref="RecordingUrlOpener"/>, a fresh quit flag and quality at "Medium".
        /// </summary>
        /// <param name="doubles">The same doubles, typed, for the test to drive and read.</param>
        public static PlatformServices CreateForTests(out PlatformTestDoubles doubles)
        {
            var log = new MemoryLog();
            doubles = new PlatformTestDoubles
            {
                Log = log,
                Clock = new ManualClock(),
                Random = new SeededRandom(1),
                Device = new FixedDeviceInfo(4096),
                Network = new FixedNetworkStatus(true),
                Urls = new RecordingUrlOpener(log),
                Application = new ApplicationState(),
            };
            return new PlatformServices
            {
                Log = doubles.Log,
                Clock = doubles.Clock,
                Random = doubles.Random,
                Device = doubles.Device,
                Network = doubles.Network,
                Urls = doubles.Urls,
                Application = doubles.Application,
                Quality = new QualitySettings(),
            };
        }
    }
}
