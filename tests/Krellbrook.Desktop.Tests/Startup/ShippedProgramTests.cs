/*
 * Examines the program's assemblies by reflection, and the runtime configuration beside the tests
 * as JSON, without starting the program. The assembly tests go through the Shipped list and look
 * for types and references that belong to testing or demonstration. The last test reads the
 * garbage collector setting the program would start with.
 */
using System.Reflection;
using Krellbrook.Engine;
using Krellbrook.Game.Level;

namespace Krellbrook.Desktop.Tests.Startup;

/// <summary>What the window program ships: the game and its platform layer, without test support or a showcase of its own.</summary>
public class ShippedProgramTests
{
    /// <summary>
    /// One type stands for each assembly. An assembly missing from this list is not checked.
    /// </summary>
    static readonly Assembly[] Shipped = [typeof(GameHost).Assembly, typeof(GamePlay).Assembly, typeof(DesktopApp).Assembly];

    public static TheoryData<string> Doubles =>
    [
        "ManualClock", "MemoryLog", "LogLine", "RecordingUrlOpener", "ScriptedRandom", "PlatformTestDoubles", "FixedDeviceInfo",
        "FixedNetworkStatus", "ScriptedAdManager", "ScriptedAdMediation", "ScriptedBannerView", "ScriptedAnalytics",
    ];

    [Theory]
    [MemberData(nameof(Doubles))]
    public void No_test_double_is_compiled_into_the_program(string name)
    {
        // GetTypes also returns internal and nested types, and the simple name is compared, so a
        // double is found in whatever namespace it sits.
        foreach (var assembly in Shipped)
            Assert.DoesNotContain(assembly.GetTypes(), t => t.Name == name);
    }

    [Fact]
    public void The_program_refers_to_no_test_assembly_and_holds_no_showcase()
    {
        foreach (var assembly in Shipped)
        {
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name is "Krellbrook.Testing" or "xunit.core" or "xunit.assert");
            // A type without a namespace gives null here, which is not equal to true and so
            // passes.
            Assert.DoesNotContain(assembly.GetTypes(), t => t.Namespace?.Contains(".Demo", StringComparison.Ordinal) == true);
        }
    }

    [Fact]
    public void The_program_runs_with_a_collector_that_gives_back_the_heap_level_loads_leave_fragmented()
    {
        // Without it the window grows by megabytes on every menu and level round.
        var config = Path.Combine(AppContext.BaseDirectory, "Krellbrook.Desktop.runtimeconfig.json");
        Assert.True(File.Exists(config), $"no runtime settings at {config}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(config));
        var settings = json.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(settings.TryGetProperty("System.GC.ConserveMemory", out var conserve), "the collector keeps fragmented heap committed");
        // Zero is excluded because it turns memory conservation off; 1 to 9 are the values that
        // turn it on.
        Assert.InRange(conserve.GetInt32(), 1, 9);
    }
}
