using Krellbrook.Content.Tests.Support;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// Every level of the first mode and a sample of the others, driven to the finish through the level scene
/// by the autopilot on the player's controls, with the real physics: a level that cannot be finished, an
/// obstacle or a mine on the drivable line, or a completion that is not recorded fails here.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class AutopilotTests
{
    const int Cars = 9;

    // Allowed game time: a start and a margin, then the route at a steady 6 m/s.
    const float SpareSeconds = 40f;
    const float LeastAverageSpeed = 6f;

    /// <summary>Mode, level and car: every level of mode 1 and the first, middle and last of the others, the cars in turn.</summary>
    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        for (var level = 1; level <= 25; level++)
            data.Add(1, level, level % Cars);
        for (var mode = 2; mode <= 6; mode++)
            foreach (var level in new[] { 1, 13, 25 })
                data.Add(mode, level, (mode + level) % Cars);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_the_level_to_its_finish_without_failing_it(int mode, int level, int car)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.Car, car);
        var pilot = Autopilot.Enter(t.Host, mode, level);
        Assert.NotNull(pilot.WaitForDrivingPanel());

        var outcome = pilot.Drive(SpareSeconds + pilot.Route.Length / LeastAverageSpeed);

        var run = $"mode{mode} level {level} with car {car}: {outcome}";
        Assert.True(outcome.Ending == Autopilot.Ending.Finished, run);
        Assert.True(outcome.FarthestAside < pilot.Route.LaneWidth / 2f, $"the car left the lane; {run}");
        Assert.Empty(t.Errors());
    }

    [Fact]
    public void Two_drives_of_a_level_end_alike_to_the_last_bit()
    {
        var first = DriveOnce(3, 7, 4);
        var second = DriveOnce(3, 7, 4);

        Assert.Equal(Autopilot.Ending.Finished, first.Ending);
        Assert.Equal(first, second);
    }

    static Autopilot.Outcome DriveOnce(int mode, int level, int car)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.Car, car);
        var pilot = Autopilot.Enter(t.Host, mode, level);
        pilot.WaitForDrivingPanel();
        return pilot.Drive(SpareSeconds + pilot.Route.Length / LeastAverageSpeed);
    }
}
